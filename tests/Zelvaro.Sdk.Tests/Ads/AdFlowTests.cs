/*
 * Runs the ad controller against the simulated network and checks which game operations follow
 * from showing, closing or failing to show an ad. The constructor installs the network, a
 * recording game and in-memory analytics as the current ones, and each test then places a
 * controller. From there a test asks for ads, steps the engine, closes ads through the driver view
 * and compares the recorded calls. Closing an ad and the game's reaction are separate steps, so
 * frames must be stepped between them.
 */
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk.Tests.Ads;

/// <summary>The ad controller as the scenes place it, on the simulated network, with the game's operations recorded.</summary>
public sealed class AdFlowTests : SimulatedAdNetworkTestBed
{
    /// <summary>
    /// Each operation notes its name in Calls and returns true, so tests can check the order and
    /// number of operations as well as which ones ran.
    /// </summary>
    sealed class RecordedGame : IAdGameActions
    {
        public readonly List<string> Calls = new();
        public bool MainMenu() => Add(nameof(MainMenu));
        public bool RestartGame() => Add(nameof(RestartGame));
        public bool Watched_DoubleGold() => Add(nameof(Watched_DoubleGold));
        public bool UnlockCurrentLevel() => Add(nameof(UnlockCurrentLevel));
        public bool VideoWatchReward() => Add(nameof(VideoWatchReward));
        public bool WatchedVideo() => Add(nameof(WatchedVideo));
        bool Add(string call) { Calls.Add(call); return true; }
    }

    readonly RecordedGame game = new();
    /// <summary>
    /// The lambda looks up the current engine when it is called, so event times follow the stepped,
    /// unscaled engine clock.
    /// </summary>
    readonly InMemoryAnalytics analytics = new(() => Zelvaro.Engine.GameEngine.Current.Clock.unscaledTimeAsDouble);
    IDriverAds Driver => network;

    /// <summary>
    /// The base constructor has already booted the engine and created the network, so both exist
    /// when they are installed here.
    /// </summary>
    public AdFlowTests()
    {
        AdNetwork.Current = network;
        AdGameActions.Current = game;
        Zelvaro.Game.Analytics.Current = analytics;
    }

    /// <summary>
    /// Returns a controller whose two interstitial slots and first rewarded slot are loaded. The
    /// 2.2 s leave a small margin over the 2 s the start-up takes. It needs a reachable network, so
    /// the offline test places its controller itself.
    /// </summary>
    GoogleAdMobController StartedController()
    {
        var controller = AdScenes.PlaceAdController();
        // First sample at 1 s, start-up answer 0.5 s later, loads 0.5 s after that.
        Seconds(2.2);
        Assert.True(controller.isInterstitalAdReady(1) && controller.isInterstitalAdReady(2) && controller.isRewardedAdReady(1));
        return controller;
    }

    [Fact]
    public void A_watched_double_coins_video_credits_once_then_home_skips_the_interstitial_and_the_next_home_press_shows_one()
    {
        var controller = StartedController();

        controller.ShowRewardedAd(3);
        Assert.Equal("rewarded", Driver.Showing!.Kind);
        // Just past the 5 s of viewing, so the reward is earned before the ad is closed.
        Seconds(5.1);
        Assert.True(Driver.TryClose(out _));
        Frames(2);
        Assert.Equal(new[] { "Watched_DoubleGold" }, game.Calls);
        Assert.True(controller.justRewarded);

        // With justRewarded set, the home press goes straight to MainMenu and no ad appears.
        controller.ShowInterstitial(2);
        Assert.Null(Driver.Showing);
        Assert.Equal(new[] { "Watched_DoubleGold", "MainMenu" }, game.Calls);

        Seconds(0.6);
        controller.ShowInterstitial(2);
        Assert.Equal("interstitial", Driver.Showing!.Kind);
        // MainMenu waits for this interstitial to close, so the count stays at two until then.
        Assert.Equal(2, game.Calls.Count);
        Seconds(2);
        Assert.True(Driver.TryClose(out _));
        Frames(1);
        Assert.Equal("MainMenu", game.Calls.Last());
        Assert.Equal(3, game.Calls.Count);

        var rewardedShow = Assert.Single(analytics.Events.OfType<AdEvent>(), e => e.Action == AdAction.Show && e.Type == AdType.RewardedVideo);
        // The ad was up for 5.1 s plus at most a few frames, which the upper bound of 5.3 allows
        // for.
        Assert.InRange(rewardedShow.DurationSeconds!.Value, 5.0, 5.3);
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_slot_is_ready_again_after_the_latency()
    {
        var controller = StartedController();

        controller.ShowRewardedAd(1);
        Seconds(3);
        // Three of the five seconds were watched: the ad may be closed, but no reward is due.
        Driver.TryClose(out _);
        Frames(1);
        Assert.False(controller.isRewardedAdReady(1));
        // Showing used the slot up. The controller asks for the next ad by itself, and 0.6 s
        // covers the 0.5 s of load latency.
        Seconds(0.6);

        Assert.Empty(game.Calls);
        Assert.True(controller.isRewardedAdReady(1));
        Assert.DoesNotContain(analytics.Events.OfType<AdEvent>(), e => e.Action == AdAction.RewardReceived);
    }

    [Fact]
    public void A_restart_shows_the_interstitial_of_slot_two_and_restarts_after_it_closes()
    {
        var controller = StartedController();

        controller.ShowInterstitial(3);
        // At 1 s the interstitial cannot be closed yet, as that takes 2 s, and the restart must
        // wait with it. The further 1.1 s pass the limit.
        Seconds(1);
        Assert.False(Driver.TryClose(out _));
        Assert.Empty(game.Calls);
        Seconds(1.1);
        Driver.TryClose(out _);
        Frames(1);

        Assert.Equal(new[] { "RestartGame" }, game.Calls);
    }

    [Fact]
    public void Offline_the_race_goes_on_without_ads_and_online_again_the_ads_come_back()
    {
        Network.internetReachability = NetworkReachability.NotReachable;
        var controller = AdScenes.PlaceAdController();
        Seconds(3);
        // Without a connection the home press runs MainMenu directly, while the video request
        // grants nothing and shows nothing.
        controller.ShowInterstitial(2);
        controller.ShowRewardedAd(3);
        Seconds(1);
        Assert.Equal(new[] { "MainMenu" }, game.Calls);
        Assert.Null(Driver.Showing);

        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        controller.ShowRewardedAd(3);
        Seconds(0.6);
        Assert.True(controller.isRewardedAdReady(1));
    }

    [Fact]
    public void Connectivity_that_flaps_while_ads_load_and_show_never_strands_the_player()
    {
        var controller = StartedController();
        // Even rounds are offline and odd ones online. The first close, 0.3 s after the home
        // press, is too early for an interstitial, and the second, at 2.4 s, is late enough. The
        // video gets 0.3 s of its 5 s, so it must not unlock the level.
        for (var round = 0; round < 6; round++)
        {
            Network.internetReachability = round % 2 == 0 ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaCarrierDataNetwork;
            controller.ShowInterstitial(2);
            Seconds(0.3);
            Driver.TryClose(out _);
            Seconds(2.1);
            Driver.TryClose(out _);
            controller.ShowRewardedAd(2);
            Seconds(0.3);
            Driver.TryClose(out _);
            Frames(2);
        }

        Assert.Null(Driver.Showing);
        Assert.False(Input.blocked);
        // One MainMenu per round, whether it ran at once or after an ad: a lost or doubled
        // continuation would change the six.
        Assert.Equal(6, game.Calls.Count(c => c == "MainMenu"));
        Assert.DoesNotContain("UnlockCurrentLevel", game.Calls);
    }

    [Fact]
    public void The_app_open_ad_on_a_later_launch_shows_once_over_the_menu_and_a_later_show_request_of_the_game_fails_over_it()
    {
        // Set before the manager is placed, so that it sees a later launch and not the first one.
        Preferences.AppFirstOpen = true;
        var controller = StartedController();
        AdScenes.PlaceAppOpenAdManager();
        Seconds(3.7);
        Assert.Equal("appopen", Driver.Showing!.Kind);
        Assert.Contains("Displayed app open ad", Log);

        // The screen is taken, so this show fails. The controller must then run MainMenu at once,
        // as no close of its own ad will follow.
        controller.ShowInterstitial(2);
        Frames(1);
        Assert.Equal("appopen", Driver.Showing!.Kind);
        Assert.Equal(new[] { "MainMenu" }, game.Calls);

        Driver.TryClose(out _);
        Frames(1);
        Assert.Contains("Closed app open ad", Log);
        Assert.Null(Driver.Showing);
    }

    [Fact]
    public void A_video_asked_for_over_an_interstitial_fails_grants_nothing_and_a_network_restart_leaves_the_interstitial_up()
    {
        var controller = StartedController();
        controller.ShowInterstitial(2);
        // The failed show does not use up the rewarded ad, so its slot is still ready afterwards.
        controller.ShowRewardedAd(3);
        Frames(1);
        Assert.Equal("interstitial", Driver.Showing!.Kind);
        Assert.True(controller.isRewardedAdReady(1));

        // The outage and the wait after it are long enough for a second network start-up, seen as
        // a second adapter line in the log. The interstitial shown before it must survive and
        // still lead to MainMenu when closed.
        Network.internetReachability = NetworkReachability.NotReachable;
        Seconds(100);
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Seconds(101);
        Assert.Equal(2, Log.Count(line => line == "Adapter: " + SimulatedAdNetwork.SimulatedAdapter + " is initialized."));
        Assert.Equal("interstitial", Driver.Showing!.Kind);

        Assert.True(Driver.TryClose(out _));
        Frames(1);
        Assert.Equal(new[] { "MainMenu" }, game.Calls);
    }
}
