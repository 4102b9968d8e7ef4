/*
 * Checks the simulated network up to the moment an ad is ready: start-up, load latency, connection
 * failures, destroyed or repeated loads, and the choice of creative. Ads are loaded through the
 * game's ad interfaces while the inherited helpers step engine time past the latency. A load first
 * changes the ad's state and then raises its event from a queue run by the engine's frames, so
 * several tests step an extra frame before they check events.
 */
using Zelvaro.Engine;
using Zelvaro.Game;
using EngineHost = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Sdk.Tests.Ads;

public sealed class SimulatedAdLoadingTests : SimulatedAdNetworkTestBed
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void A_load_answers_after_the_configured_latency_of_real_time_through_the_main_thread_queue(double latency)
    {
        // The inherited network has a fixed latency of 0.5 s, so this test makes its own.
        var answering = new SimulatedAdNetwork(new SimulatedAdOptions { LoadLatencySeconds = latency });
        var ad = answering.CreateInterstitialAd("unit");
        var loadedOn = new List<int>();
        ad.OnAdLoaded += (_, _) => loadedOn.Add(Environment.CurrentManagedThreadId);
        // Real time moves on while the game is paused.
        Time.timeScale = 0;

        ad.LoadAd(new AdRequest.Builder().Build());
        // For a latency of 0 this is -0.05 s, which steps no frame at all: even an immediate
        // answer must not arrive inside LoadAd.
        Seconds(latency - 0.05);
        Assert.False(ad.IsLoaded());

        Seconds(0.1);
        Assert.True(ad.IsLoaded());
        // The ad can be loaded one frame before its event is raised. The single entry expected
        // below also shows that the event came once, on the thread that steps the engine.
        Frames(1);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, loadedOn);
    }

    [Fact]
    public void Loads_fail_while_the_network_is_unreachable_also_when_it_drops_during_the_load_and_succeed_once_it_is_back()
    {
        var events = new List<string>();
        var ad = (SimulatedInterstitialAd)network.CreateInterstitialAd("unit");
        Record(ad, events);

        Network.internetReachability = NetworkReachability.NotReachable;
        ad.LoadAd(new AdRequest.Builder().Build());
        // The connection is back before the answer is due, yet the load still fails, because it
        // was already offline when requested.
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Seconds(0.6);
        Assert.False(ad.IsLoaded());

        ad.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.2);
        // Here the load starts online and the connection drops 0.2 s into the 0.5 s, which fails
        // it as well.
        Network.internetReachability = NetworkReachability.NotReachable;
        Seconds(0.4);
        Assert.False(ad.IsLoaded());

        Network.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        ad.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.6);

        Assert.True(ad.IsLoaded());
        var failure = "failedToLoad: " + SimulatedAdNetwork.NoConnection.Message;
        // Three loads give three answers in request order, so a failed load does not stop the same
        // ad from loading later.
        Assert.Equal(new[] { failure, failure, "loaded" }, events);
    }

    [Fact]
    public void A_destroyed_ad_and_a_superseded_load_answer_nothing()
    {
        var events = new List<string>();
        var destroyed = (SimulatedInterstitialAd)network.CreateInterstitialAd("a");
        Record(destroyed, events);
        destroyed.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.2);
        // Destroyed 0.2 s into its load. Another 0.9 s pass below, well beyond the latency, and it
        // must stay silent.
        destroyed.Destroy();

        var reloaded = (SimulatedRewardedAd)network.CreateRewardedAd("b");
        Record(reloaded, events);
        reloaded.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.3);
        // The second request restarts the wait. At 0.6 s the first would have answered, but the
        // second is 0.3 s old, so the ad is not loaded yet. At 0.9 s the second has answered, and
        // one event has been raised in all.
        reloaded.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.3);
        Assert.False(reloaded.IsLoaded());
        Seconds(0.3);

        Assert.Equal(new[] { "loaded" }, events);
        Assert.True(reloaded.IsLoaded());
        Assert.False(destroyed.IsLoaded());
    }

    [Fact]
    public void An_event_already_queued_when_its_ad_is_destroyed_is_dropped()
    {
        var events = new List<string>();
        var ad = (SimulatedInterstitialAd)network.CreateInterstitialAd("a");
        Record(ad, events);
        ad.LoadAd(new AdRequest.Builder().Build());
        while (!ad.IsLoaded()) Frames(1);

        // The loop stopped as soon as the ad was loaded, with its event still waiting in the
        // queue. Destroying the ad at this point must keep the event from its listeners.
        ad.Destroy();
        Frames(2);

        Assert.Empty(events);
    }

    [Fact]
    public void The_start_up_answers_from_a_thread_pool_thread_after_the_latency_and_its_hand_off_runs_on_the_next_frame()
    {
        var answeredOnPool = new List<bool>();
        var handedOffOn = new List<int>();
        IReadOnlyList<KeyValuePair<string, AdapterStatus>>? adapters = null;

        network.Initialize(status =>
        {
            answeredOnPool.Add(Thread.CurrentThread.IsThreadPoolThread);
            adapters = status.AdapterStatusMap;
            // The callback runs outside the engine's thread, so work that touches the engine has
            // to be handed over through this queue.
            network.ExecuteInUpdate(() => handedOffOn.Add(Environment.CurrentManagedThreadId));
        });
        Seconds(0.45);
        // The answer comes from another thread and is not tied to an exact frame, so the loop
        // below steps until it has arrived.
        Assert.Empty(answeredOnPool);

        while (answeredOnPool.Count == 0) Frames(1);
        Assert.Equal(new[] { true }, answeredOnPool);
        Assert.Empty(handedOffOn);
        Frames(1);

        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, handedOffOn);
        // The order counts: the network's own adapter comes first, and the offline test reads it
        // at index 0.
        Assert.Equal(new[] { SimulatedAdNetwork.SimulatedAdapter, SimulatedAdNetwork.MediationAdapter }, adapters!.Select(a => a.Key));
        Assert.Equal(new[] { AdapterState.Ready, AdapterState.NotReady }, adapters!.Select(a => a.Value.InitializationState));
        Assert.Equal(1, network.StartupsCompleted);
    }

    [Fact]
    public void Offline_start_up_still_answers_and_reports_the_network_adapter_not_ready()
    {
        Network.internetReachability = NetworkReachability.NotReachable;
        AdapterState? state = null;

        // The state starts as null, so the test also fails if the callback does not come at all
        // while offline.
        network.Initialize(status => state = status.AdapterStatusMap[0].Value.InitializationState);
        Seconds(0.6);

        Assert.Equal(AdapterState.NotReady, state);
    }

    [Fact]
    public void An_app_open_load_hands_over_the_loaded_ad_or_the_reason_it_failed()
    {
        var results = new List<(IAppOpenAd? ad, AdError? error)>();
        // There is no ad object to listen to before an app open load ends, so the result comes
        // through the callback: an ad with a null error, or an error with a null ad.
        network.LoadAppOpenAd("open", AdOrientation.LandscapeLeft, new AdRequest.Builder().Build(), (ad, error) => results.Add((ad, error)));
        Seconds(0.6);
        Network.internetReachability = NetworkReachability.NotReachable;
        network.LoadAppOpenAd("open", AdOrientation.LandscapeLeft, new AdRequest.Builder().Build(), (ad, error) => results.Add((ad, error)));
        Seconds(0.6);

        Assert.Equal(2, results.Count);
        Assert.Equal("open", results[0].ad!.AdUnitId);
        Assert.Null(results[0].error);
        Assert.Null(results[1].ad);
        Assert.Equal(SimulatedAdNetwork.NoConnection, results[1].error);
    }

    [Fact]
    public void Request_extras_colour_the_creative_and_keywords_pick_matching_advertisers()
    {
        // Keywords and extras travel with the request and take effect when the creative is picked.
        // The colour is sent as hex digits without the leading #, which the parse below adds.
        var request = new AdRequest.Builder().AddKeyword("drinks").AddExtra("color_bg", "9B30FF").Build();
        var ad = (SimulatedInterstitialAd)network.CreateInterstitialAd("unit");
        ad.LoadAd(request);
        Seconds(0.6);

        Assert.Equal("Lumen Cola", ad.Creative!.Advertiser.Name);
        Assert.True(Color.TryParse("#9B30FF", out var purple));
        Assert.Equal(purple, ad.Creative.Background);
        Assert.False(ad.Creative.IsTest);
    }

    [Fact]
    public void Test_unit_ids_and_listed_test_devices_get_test_ads_that_earn_nothing()
    {
        EngineHost.Current.Platform.deviceUniqueIdentifier = "my-device";
        var testUnit = (SimulatedInterstitialAd)network.CreateInterstitialAd(network.TestAdUnitId(AdKind.Interstitial));
        var ordinary = (SimulatedInterstitialAd)network.CreateInterstitialAd("unit");
        testUnit.LoadAd(new AdRequest.Builder().Build());
        ordinary.LoadAd(new AdRequest.Builder().Build());
        // The device is listed after the first two loads were requested. The ordinary ad still
        // comes out as no test ad, so a change made while a load is under way does not reach it,
        // and the order of these steps matters.
        network.SetRequestConfiguration(new RequestConfiguration.Builder().SetTestDeviceIds(new[] { "SIMULATOR", "my-device" }).Build());
        var onTestDevice = (SimulatedInterstitialAd)network.CreateInterstitialAd("unit");
        onTestDevice.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.6);

        Assert.Equal(new[] { true, false, true }, new[] { testUnit, ordinary, onTestDevice }.Select(a => a.Creative!.IsTest));
        // Four kinds must give four distinct ids, so a test unit also tells its kind.
        Assert.Equal(4, new[] { AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded, AdKind.AppOpen }.Select(network.TestAdUnitId).Distinct().Count());
    }

    [Fact]
    public void Installing_makes_the_network_the_game_one_and_the_driver_view_with_the_settings_options()
    {
        var installed = SimulatedAdNetwork.Install();

        Assert.Same(installed, AdNetwork.Current);
        // The game and the driver must hold the same object, or the driver would watch ads the
        // game does not show.
        Assert.Same(installed, DriverHooks.Ads);
        // Settings are read as floats and the options cast to match, which keeps the comparison
        // exact. The fallback of -1 makes a missing setting stand out.
        Assert.Equal(GameSettings.GetFloat("adLoadLatencySeconds", -1), (float)installed.Options.LoadLatencySeconds);
        Assert.Equal(GameSettings.GetFloat("adRewardedViewSeconds", -1), (float)installed.Options.RewardedViewSeconds);
    }
}
