/*
 * Launches the game offline, checks that tapping the garage's watch button shows no ad, then turns
 * the network on through the driver and expects the same button to bring up a rewarded video
 * within five seconds. Watching that video to its end must bring the button's count down to 4.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Sdk;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>A menu started without the network: the garage's video works once the network is back.</summary>
public sealed class GarageOfflineStartTests : IDisposable
{
    const string WatchButton = "MenuCanvas/SelectVehicle/WatchVideoToUnlockButton";

    readonly DriverHarness game = new(new CommandLineOptions { Offline = true });

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_watch_button_plays_a_video_soon_after_the_network_returns()
    {
        game.OpenMenu();
        game.Click("CLAIM");
        game.Click("PLAY");
        game.ClickPath("MenuCanvas/SelectVehicle/NextVehicleButton");
        game.Wait(3);
        game.ClickPath(WatchButton);
        Assert.Null(game.AdShowing());

        game.Ok("""{"cmd":"network","online":true}""");
        // The tap sits inside the condition because one made before a video is ready shows
        // nothing, so it is repeated until an ad appears.
        game.WaitUntil(() =>
        {
            game.ClickPath(WatchButton);
            return game.AdShowing() == "rewarded";
        }, 5, "the garage's video after the network came back");
        game.Wait(SimulatedAdOptions.FromSettings().RewardedViewSeconds + 0.1);
        game.CloseAdWhenClosable();
        game.Step();

        Assert.Equal("WATCH 4 VIDEOS TO UNLOCK THIS VEHICLE", game.Widget(WatchButton, "Button").GetProperty("text").GetString());
    }
}
