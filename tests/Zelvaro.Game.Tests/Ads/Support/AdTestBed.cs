using Zelvaro.Engine;
using EngineHost = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Ads.Support;

/// <summary>
/// A fresh engine with the scripted ad network, recording game actions and in-memory analytics timed
/// on the engine's real-time clock; the placements name their ids "interstitial-N" and "rewarded-N" and
/// record, besides the game's own callbacks, which placement's close callback ran.
/// </summary>
public abstract class AdTestBed : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly ScriptedAdNetwork network = new();
    protected readonly RecordingGameActions game = new();
    protected readonly InMemoryAnalytics analytics;
    protected readonly List<string> callbacksRun = new();
    readonly int logStart;
    readonly EngineHost engine;

    protected AdTestBed()
    {
        engine = EngineHost.Boot(new EngineOptions { RethrowExceptions = true });
        analytics = new InMemoryAnalytics(() => EngineHost.Current.Clock.unscaledTimeAsDouble);
        Analytics.Current = analytics;
        AdNetwork.Current = network;
        AdGameActions.Current = game;
        logStart = Debug.LineCount;
    }

    public void Dispose() => engine.Shutdown();

    protected IReadOnlyList<string> Log => Debug.LinesSince(logStart);

    protected int LogCount(string line) => Log.Count(l => l == line);

    protected IReadOnlyList<AdEvent> AdEvents => analytics.Events.OfType<AdEvent>().ToArray();

    protected static string InterstitialId(int placement) => "interstitial-" + placement;

    protected static string RewardedId(int placement) => "rewarded-" + placement;

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++) EngineHost.Current.Step(Frame);
    }

    protected static void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Frame));

    /// <summary>A controller configured as the scenes do, with <paramref name="interstitials"/> and <paramref name="rewarded"/> placements.</summary>
    protected GoogleAdMobController CreateController(bool commonIDs = true, int interstitials = 3, int rewarded = 3, bool isTest = false)
    {
        var holder = new GameObject("GoogleAdMobController");
        var callbacks = holder.AddComponent<AdMobCallBack>();
        return holder.AddComponent<GoogleAdMobController>(controller =>
        {
            controller.commonIDs = commonIDs;
            controller.isTest = isTest;
            controller.BannerAds = Enumerable.Range(1, 5).Select(n => new BannerAdIds { AdPlacementName = "b" + n, ANDROID = "banner-" + n }).ToArray();
            controller.InterstitialAds = Enumerable.Range(1, interstitials).Select(n =>
            {
                var placement = new InterstitialAdIds { AdPlacementName = "i" + n, IOS = "ios-" + n, ANDROID = InterstitialId(n) };
                placement.CloseAdCallBack.AddListener(() => callbacksRun.Add("interstitial " + n));
                placement.CloseAdCallBack.AddListener(n == 1 ? callbacks.InterstialAdClosed1 : callbacks.InterstialAdClosed2);
                return placement;
            }).ToArray();
            controller.RewardedAds = Enumerable.Range(1, rewarded).Select(n =>
            {
                var placement = new RewardedAdIds { AdPlacementName = "r" + n, IOS = "ios-r" + n, ANDROID = RewardedId(n) };
                placement.CloseAdCallBack.AddListener(() => callbacksRun.Add("rewarded " + n));
                placement.CloseAdCallBack.AddListener(callbacks.RewardedAdClosed1);
                return placement;
            }).ToArray();
        });
    }

    /// <summary>A controller that has sampled the network online, started the SDK and had every requested slot filled.</summary>
    protected GoogleAdMobController StartedController(bool commonIDs = true, int interstitials = 3, int rewarded = 3, bool isTest = false)
    {
        var controller = CreateController(commonIDs, interstitials, rewarded, isTest);
        Seconds(1.05);
        network.CompleteStartupOffThread(network.Startups.Count - 1);
        Frames(1);
        // Per-placement loads are scheduled 0.1 s after the start-up's answer.
        if (!commonIDs) Seconds(0.15);
        network.FillAll();
        return controller;
    }
}
