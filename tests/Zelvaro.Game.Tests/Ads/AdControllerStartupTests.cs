/*
 * Covers the ad controller from launch to quit: when the SDK starts, what it requests first, how
 * it follows the network, and how banners, test mode and request settings behave. The tests create
 * a controller through the test bed, advance simulated time with Seconds and Frames, and read what
 * the scripted network, the analytics and the log recorded. SDK start-up is answered by hand
 * through CompleteStartupOffThread, and the loads that follow need one more frame.
 * StartedController is used where a test needs slots that are already loaded.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;
using EngineHost = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Ads;

public sealed class AdControllerStartupTests : AdTestBed
{
    [Fact]
    public void Online_at_launch_the_sdk_starts_about_a_second_after_creation_and_loads_the_shared_slots_on_the_main_thread()
    {
        CreateController();
        // 0.9 seconds falls just short of the start and 1.05 just past it, so the two checks
        // bracket the one-second delay.
        Seconds(0.9);
        Assert.Empty(network.Startups);

        Seconds(0.15);
        Assert.Single(network.Startups);
        Assert.Equal(true, network.PauseAppWhileShowing);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, network.RequestConfiguration.TagForChildDirectedTreatment);
        Assert.Equal(new[] { "SIMULATOR" }.Concat(GameSettings.GetStrings("adTestDeviceIds")), network.RequestConfiguration.TestDeviceIds);
        // The comparison above would also hold for an empty setting, so the number of configured
        // ids is pinned separately.
        Assert.Equal(3, GameSettings.GetStrings("adTestDeviceIds").Length);
        Assert.Empty(network.Ads);

        // The answer comes off the main thread; the loads it leads to wait for the next frame.
        network.CompleteStartupOffThread(0, ("Simulated", AdapterState.Ready), ("Mediation", AdapterState.NotReady));
        Assert.Empty(network.Ads);
        Frames(1);

        Assert.Equal(new[] { InterstitialId(1), InterstitialId(2), RewardedId(1) }, network.Ads.Select(a => a.AdUnitId));
        // The test's own thread steps the frames, so a matching id shows the ads were created
        // there although the SDK answered on another thread.
        Assert.All(network.CreationThreads, thread => Assert.Equal(Environment.CurrentManagedThreadId, thread));
        Assert.Contains("Adapter: Simulated is initialized.", Log);
        Assert.Contains("Adapter: Mediation not ready.", Log);
        // The loads go out before the adapter states are logged, so a request does not wait for
        // that report.
        Assert.True(Log.ToList().IndexOf("Requesting Rewarded Ad.") < Log.ToList().IndexOf("Adapter: Simulated is initialized."));
    }

    [Fact]
    public void Offline_at_launch_nothing_is_requested_until_the_sample_after_the_network_returns()
    {
        Network.internetReachability = NetworkReachability.NotReachable;
        var controller = CreateController();
        Seconds(2);
        Assert.False(controller.isInternetActive);

        Network.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // Takes the clock to 100 seconds after creation. The network has been back for 98 of them,
        // but it is only noticed at the next sample, which falls between 100 and 101.5 seconds.
        Seconds(98);
        Assert.Empty(network.Startups);

        Seconds(1.5);
        Assert.True(controller.isInternetActive);
        Assert.Single(network.Startups);
    }

    [Fact]
    public void Losing_and_regaining_the_network_starts_the_sdk_again_and_requests_only_what_is_not_loaded()
    {
        var controller = StartedController();
        var loadedInterstitial = controller.interstitialAd1!;
        var shownRewarded = controller.rewardedAd1!;
        // Puts the slots in three different states before the network drops: interstitial one
        // loaded, the rewarded ad on screen, and interstitial two destroyed, so only the last is
        // due for a new request.
        controller.ShowRewardedAd(1);
        ((ScriptedAd)controller.interstitialAd2!).Destroy();

        Network.internetReachability = NetworkReachability.NotReachable;
        // Long enough for one network sample to fall inside the wait, and the same holds for the
        // wait after the network returns.
        Seconds(100);
        Assert.False(controller.isInternetActive);
        Assert.Same(loadedInterstitial, controller.interstitialAd1);

        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Seconds(100);
        Assert.Equal(2, network.Startups.Count);
        // Index 1 is the second start-up; the first was answered when the controller was set up.
        network.CompleteStartupOffThread(1);
        Frames(1);

        Assert.Same(loadedInterstitial, controller.interstitialAd1);
        // The rewarded ad on screen is neither replaced nor destroyed under the player's eyes.
        Assert.Same(shownRewarded, controller.rewardedAd1);
        Assert.False(((ScriptedAd)shownRewarded).Destroyed);
        // One request from the first start and one from the second.
        Assert.Equal(2, network.Ads.Count(a => a.AdUnitId == InterstitialId(2)));
    }

    [Fact]
    public void A_second_controller_removes_itself_but_still_writes_AppOpen_counts_its_arrays_and_initialises_analytics()
    {
        var first = CreateController();
        // Cleared after the first controller is up, so a true value later can only come from the
        // second.
        Preferences.AppOpen = false;

        // The second controller removes itself, yet its set-up still runs far enough to count
        // these arrays, so the totals can be read from the destroyed object.
        var second = CreateController(interstitials: 7, rewarded: 5);

        Assert.Same(first, GoogleAdMobController.instance);
        Assert.True(second.isDestroyed);
        Assert.True(Preferences.AppOpen);
        Assert.Equal(7, second.TotalNoofInterstitialAds);
        Assert.Equal(5, second.TotalNoofRewardedAds);
        Assert.Equal(5, second.TotalNoofBannerAds);
        Assert.Equal(2, analytics.InitializeCount);

        // The surviving controller must also outlive a scene change, which would destroy an
        // ordinary object.
        EngineHost.Current.LoadNow(new SceneDefinition(3, "Level", () => { }));
        Assert.Same(first, GoogleAdMobController.instance);
        Assert.False(first.isDestroyed);
    }

    [Theory]
    [InlineData(false, "  device-42  ")]
    [InlineData(true, "  device-42  ")]
    public void A_development_build_lists_this_device_for_test_ads_and_a_release_build_the_configured_three(bool development, string deviceId)
    {
        EngineHost.Current.Platform.deviceUniqueIdentifier = deviceId;
        GameSettings.Override("adDevelopmentBuild", development ? "true" : "false");
        try
        {
            // Init is called by hand, so the configuration can be read without waiting out the
            // start delay.
            CreateController().Init();
        }
        finally
        {
            // Restored even when Init throws, so the development setting does not outlast this
            // test.
            GameSettings.Override("adDevelopmentBuild", "false");
        }

        // The id in the list is trimmed, while the log line checked below keeps its spaces.
        var expected = development ? new[] { "SIMULATOR", "device-42" } : new[] { "SIMULATOR" }.Concat(GameSettings.GetStrings("adTestDeviceIds")).ToArray();
        Assert.Equal(expected, network.RequestConfiguration.TestDeviceIds);
        Assert.Equal(development, Log.Contains("DEVICE ID S = " + deviceId));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Banners_are_shown_for_slots_one_to_five_with_a_plain_request(int index, bool requested)
    {
        var controller = CreateController();

        controller.ShowBanner(index, AdSize.Banner, AdPosition.Bottom);

        var banner = network.Ads.SingleOrDefault(a => a.Kind == AdKind.Banner);
        Assert.Equal(requested, banner != null);
        Assert.Equal(requested, Log.Contains("Requesting Banner Ad."));
        // Slots 0 and 6 do not exist, so there is no banner left to examine.
        if (banner == null) return;
        Assert.Equal("banner-" + index, banner.AdUnitId);
        Assert.Equal((AdSize.Banner, AdPosition.Bottom), (banner.Size, banner.Position));
        Assert.Empty(banner.LastRequest!.Keywords);
        Assert.Empty(banner.LastRequest.Extras);
    }

    [Fact]
    public void A_banner_shown_again_replaces_the_earlier_view_and_DestroyBanner_reaches_every_slot_it_holds()
    {
        var controller = CreateController();
        // Nothing has been shown yet, so this call checks that empty slots are tolerated.
        controller.DestroyBanner();

        controller.ShowBanner(2, AdSize.Banner, AdPosition.Top);
        var earlier = (ScriptedAd)controller.bannerAd2!;
        controller.ShowBanner(2, AdSize.LargeBanner, AdPosition.Top);
        controller.ShowBanner(4, AdSize.Banner, AdPosition.Bottom);
        Assert.True(earlier.Destroyed);

        controller.DestroyBanner();
        Assert.All(network.Ads, ad => Assert.True(ad.Destroyed));
        // The slot keeps its reference to the destroyed view, so a filled field does not mean that
        // a banner is on screen.
        Assert.NotNull(controller.bannerAd2);
    }

    [Fact]
    public void Test_mode_requests_the_network_test_ids_and_placement_ids_are_trimmed()
    {
        var controller = CreateController(isTest: true);
        controller.RequestAndLoadInterstitialAd1();
        controller.RequestAndLoadRewardedAd1();
        controller.ShowBanner(1, AdSize.Banner, AdPosition.Top);
        Assert.Equal(new[] { "test-Interstitial", "test-Rewarded", "test-Banner" }, network.Ads.Select(a => a.AdUnitId));

        // The flag is read at each request, so switching it off after creation is enough to reach
        // the placement's own id.
        controller.isTest = false;
        controller.InterstitialAds[0].ANDROID = "  padded-id \t";
        controller.RequestAndLoadInterstitialAd1();
        Assert.Equal("padded-id", controller.interstitialAd1!.AdUnitId);
        Assert.Equal("padded-id", controller.interstitialAdUnitId);
    }

    [Fact]
    public void Requests_carry_the_targeting_keyword_and_the_background_extra()
    {
        var controller = StartedController();

        // Unlike a banner, whose request goes out plain, a rewarded ad's request carries one
        // keyword and the colour extra.
        var request = ((ScriptedAd)controller.rewardedAd1!).LastRequest!;

        Assert.Equal(new[] { GameSettings.GetString("adTargetingKeyword") }, request.Keywords);
        Assert.Equal("9B30FF", request.Extras["color_bg"]);
    }

    [Fact]
    public void Pausing_the_app_pauses_the_rewarded_viewing_timer_and_quitting_clears_AppOpenAdShown()
    {
        var controller = StartedController();
        controller.AppOpenAdShown = true;
        var ad = (ScriptedAd)controller.rewardedAd1!;
        controller.ShowRewardedAd(1);
        ad.RaiseOpening();
        Seconds(2);
        EngineHost.Current.SetPause(true);
        Seconds(30);
        EngineHost.Current.SetPause(false);
        Seconds(1);
        ad.RaiseClosed();

        var shown = AdEvents.Single(e => e.Action == AdAction.Show);
        // Two seconds before the pause and one after it count, and the thirty between do not,
        // which gives about 3; the range leaves room for whole frames.
        Assert.InRange(shown.DurationSeconds!.Value, 2.9, 3.2);

        EngineHost.Current.RunQuit();
        Assert.False(controller.AppOpenAdShown);
    }
}
