using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The game started twice in one process: the second start is a new run, as a relaunch is.</summary>
public sealed class SecondStartTests
{
    [Fact]
    public void A_second_start_in_the_same_process_begins_where_a_relaunch_would()
    {
        var folder = DriverHarness.NewDataFolder();
        try
        {
            Zelvaro.Engine.GameEngine firstEngine;
            IDriverAds? firstAds;
            using (var first = new DriverHarness(dataFolder: folder))
            {
                first.OpenMenu();
                Assert.True(first.Value("GameData.GameRunning").GetBoolean());
                first.Ok("""{"cmd":"network","online":false}""");
                Debug.Log("said in the first run");
                firstEngine = first.Host.Engine;
                firstAds = DriverHooks.Ads;
                Assert.NotNull(firstAds);
            }
            Assert.True(firstEngine.IsShutDown);

            using var second = new DriverHarness(dataFolder: folder);
            Assert.NotSame(firstEngine, second.Host.Engine);
            Assert.Same(second.Host.Engine, Zelvaro.Engine.GameEngine.Current);
            Assert.False(second.Value("GameData.GameRunning").GetBoolean());
            Assert.True(Network.isReachable);
            Assert.False(Debug.Contains("said in the first run"));
            Assert.NotNull(DriverHooks.Ads);
            Assert.NotSame(firstAds, DriverHooks.Ads);

            // The install is the same: its store carries over, so the menu counts a second session.
            second.OpenMenu();
            Assert.Equal(2, PlayerSteps.Int(second.Prefs(), "SessionsCount"));
        }
        finally
        {
            DriverHarness.DeleteFolder(folder);
        }
    }
}
