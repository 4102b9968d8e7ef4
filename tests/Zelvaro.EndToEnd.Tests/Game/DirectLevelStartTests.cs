/*
 * Starts the game straight in level 5 and uses the two race buttons that pay out after a rewarded
 * video. Each test waits for the video to load, clicks, watches it long enough to earn the reward,
 * closes it and reads the result from the preferences.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Sdk;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>A run started straight into a level (--level N) has everything its race's buttons need.</summary>
public sealed class DirectLevelStartTests : IDisposable
{
    readonly DriverHarness game = new(new CommandLineOptions { Level = 5 });

    public void Dispose() => game.Dispose();

    [Fact]
    public void Skip_level_works_through_its_video()
    {
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        game.WaitUntil(game.RewardedVideoReady, 10, "the skip-level video loading");

        game.Call("GameUI.manage.PauseGame");
        game.Click("SKIP LEVEL");
        Assert.Equal("rewarded", game.AdShowing());
        // The extra 0.1 s carries the viewing safely past the time the reward needs.
        game.Wait(SimulatedAdOptions.FromSettings().RewardedViewSeconds + 0.1);
        game.CloseAdWhenClosable();
        game.OpenMenu();

        // These keys count from zero, level 1 being careerlevels_0, so careerlevels_5 is level 6,
        // the one after the skipped level.
        Assert.Equal(1, Int(game.Prefs(), "careerlevels_5"));
    }

    [Fact]
    public void Double_coins_works_through_its_video()
    {
        DriveToFinish(game, 5);
        var prize = game.Value("GameUI.manage.totalPrize").GetInt32();
        // Read after the finish but before the video, so the final check measures only what the
        // video adds: one more prize.
        var coins = Int(game.Prefs(), "GameScore");
        game.WaitUntil(game.RewardedVideoReady, 10, "the double-coins video loading");

        game.Click("DOUBLE COINS");
        Assert.Equal("rewarded", game.AdShowing());
        game.Wait(SimulatedAdOptions.FromSettings().RewardedViewSeconds + 0.1);
        game.CloseAdWhenClosable();
        game.Step();

        Assert.Equal(coins + prize, Int(game.Prefs(), "GameScore"));
    }
}
