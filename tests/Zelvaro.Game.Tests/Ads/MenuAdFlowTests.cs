/*
 * Runs the menu's own ad buttons against a scripted network, where the test decides when an ad
 * fills, opens, pays or closes. The constructor installs the network, the live game actions and a
 * reachable connection in static properties, so this is done before a menu is opened.
 * OpenMenuWithAds then brings the ads to a loaded state. Each test takes an ad out of its slot,
 * presses the button, raises the ad's events and reads the saved balance or the vehicle's video
 * count.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;
using Zelvaro.Game.Tests.Menu;

namespace Zelvaro.Game.Tests.Ads;

/// <summary>The real menu's free-coins and watch-video buttons, on the scripted network.</summary>
public sealed class MenuAdFlowTests
{
    readonly MenuHarness menu = new();
    readonly ScriptedAdNetwork network = new();
    /// <summary>
    /// The log is static, so the count at construction marks where this test's own lines begin.
    /// </summary>
    readonly int logStart = Debug.LineCount;

    public MenuAdFlowTests()
    {
        AdNetwork.Current = network;
        AdGameActions.Current = new LiveAdGameActions();
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    MainMenu OpenMenuWithAds()
    {
        var controller = menu.OpenMenu();
        // Time has to run first so that there is a startup to complete: with none, Count - 1 would
        // be -1.
        menu.Run(1.1f);
        network.CompleteStartupOffThread(network.Startups.Count - 1);
        menu.Step();
        network.FillAll();
        return controller;
    }

    [Fact]
    public void A_watched_free_coins_video_adds_between_100_and_499_coins_and_one_closed_early_adds_none()
    {
        PlayerPrefs.SetInt("GameScore", 1000);
        var main = OpenMenuWithAds();

        // Held before the press, because the close puts a different ad in the slot.
        var early = (ScriptedAd)GoogleAdMobController.instance!.rewardedAd1!;
        main.FreeRewardsbutton_CallAd();
        early.RaiseOpening();
        early.RaiseClosed();
        Assert.Equal(1000, PlayerPrefs.GetInt("GameScore", 0));

        network.FillAll();
        var watched = (ScriptedAd)GoogleAdMobController.instance.rewardedAd1!;
        main.FreeRewardsbutton_CallAd();
        watched.RaiseOpening();
        watched.RaiseReward();
        watched.RaiseClosed();

        Assert.InRange(PlayerPrefs.GetInt("GameScore", 0), 1100, 1499);
        Assert.Equal(PlayerPrefs.GetInt("GameScore", 0), main.gameScore);
        Assert.False(GoogleAdMobController.instance.justRewarded);
    }

    [Fact]
    public void A_free_coins_video_on_a_balance_near_the_top_leaves_the_balance_at_the_top()
    {
        // Just 47 below int.MaxValue: even the smallest gift, 100, would make 2147483700 and wrap
        // to a negative balance if added without a cap.
        PlayerPrefs.SetInt("GameScore", 2147483600);
        var main = OpenMenuWithAds();

        var watched = (ScriptedAd)GoogleAdMobController.instance!.rewardedAd1!;
        main.FreeRewardsbutton_CallAd();
        watched.RaiseOpening();
        watched.RaiseReward();
        watched.RaiseClosed();

        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("GameScore", 0));
        Assert.Equal(int.MaxValue, main.gameScore);
        Assert.All(main.menuGUI.GameScoreText, label => Assert.Equal("2147483647", label.text));
    }

    [Fact]
    public void The_garage_watch_video_button_counts_a_video_toward_the_shown_vehicle_only_when_it_is_watched()
    {
        var main = OpenMenuWithAds();
        main.CurrentPanel(1);
        main.NextVehicle();
        var vehicle = main.currentVehicleNumber;
        var needed = GameData.GetVehicle_PrizeRemainingVideos(vehicle);
        var watchButton = main.menuGUI.WatchVideoToUnlockButton.GetComponent<Button>()!;
        var ads = AdmobAdsManager.Agent!;

        var video = (ScriptedAd)ads.rewardedAd_Weapons!;
        Assert.True(watchButton.Press());
        Assert.Equal(1, video.ShowCount);
        video.RaiseReward();
        Assert.Equal(needed - 1, GameData.GetVehicle_PrizeRemainingVideos(vehicle));

        network.FillAll();
        var closedEarly = (ScriptedAd)ads.rewardedAd_Weapons!;
        Assert.True(watchButton.Press());
        closedEarly.RaiseClosed();
        // The early close left a fresh ad that was not filled, so this press shows nothing and
        // logs the line checked below.
        Assert.True(watchButton.Press());

        Assert.Equal(needed - 1, GameData.GetVehicle_PrizeRemainingVideos(vehicle));
        Assert.Equal(1, closedEarly.ShowCount);
        Assert.Contains("Rewarded ad is not ready yet", Debug.LinesSince(logStart));
    }
}
