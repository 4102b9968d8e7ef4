/*
 * Boots an engine and a simulated ad network for each test and gives derived classes the means to
 * drive them. Engine time moves when Frames or Seconds steps it, so a test decides when latencies
 * run out and queued events are raised. LoadedAd and Record turn an ad's events into a list of
 * short names that can be compared in order, while Tap, Overlay and VisibleTexts act as the
 * player's finger and eyes.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game;
using Object = Zelvaro.Engine.Object;
using EngineHost = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Sdk.Tests.Ads;

/// <summary>A fresh engine and a simulated network answering in 0.5 s, with interstitials closable after 2 s and rewards after 5 s of viewing.</summary>
public abstract class SimulatedAdNetworkTestBed : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected readonly SimulatedAdNetwork network;
    readonly int logStart;
    /// <summary>
    /// Kept so that Dispose shuts down the engine booted here, even if a test has since booted
    /// another.
    /// </summary>
    readonly EngineHost engine;

    protected SimulatedAdNetworkTestBed()
    {
        engine = EngineHost.Boot(new EngineOptions { RethrowExceptions = true });
        network = new SimulatedAdNetwork(new SimulatedAdOptions { LoadLatencySeconds = 0.5, InterstitialClosableAfterSeconds = 2, RewardedViewSeconds = 5 });
        // Marks the end of the log so far, so Log leaves out lines written before this test.
        logStart = Debug.LineCount;
    }

    public void Dispose() => engine.Shutdown();

    protected IReadOnlyList<string> Log => Debug.LinesSince(logStart);

    /// <summary>
    /// Goes through the current engine, as Frames does, so both follow a test that boots a new one.
    /// </summary>
    protected static InputState Input => EngineHost.Current.InputState;

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++) EngineHost.Current.Step(Frame);
    }

    /// <summary>
    /// Rounds up to whole frames, so 0.55 s becomes 33 frames of 1/60 s. Zero or a negative time
    /// steps none.
    /// </summary>
    protected static void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Frame));

    /// <summary>A loaded ad of the kind, its events recorded in <paramref name="events"/> by name.</summary>
    protected SimulatedFullScreenAd LoadedAd(AdKind kind, List<string> events, string unit = "unit-1")
    {
        // Any kind other than Rewarded yields an interstitial; app open ads are loaded by a
        // separate call.
        SimulatedFullScreenAd ad = kind == AdKind.Rewarded ? (SimulatedRewardedAd)network.CreateRewardedAd(unit) : (SimulatedInterstitialAd)network.CreateInterstitialAd(unit);
        Record(ad, events);
        ad.LoadAd(new AdRequest.Builder().Build());
        Seconds(0.55);
        Assert.True(ad.IsLoaded());
        // Drops the "loaded" entry, so a test's list begins with what happens after loading.
        events.Clear();
        return ad;
    }

    protected static void Record(SimulatedFullScreenAd ad, List<string> events)
    {
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => events.Add("failedToLoad: " + e.Error.Message);
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        ad.OnAdFailedToShow += (_, e) => events.Add("failedToShow: " + e.Error.Message);
        ad.OnPaidEvent += (_, e) => events.Add("paid " + e.AdValue.CurrencyCode);
        if (ad is SimulatedRewardedAd rewarded) rewarded.OnUserEarnedReward += (_, r) => events.Add($"reward {r.Amount} {r.Type}");
    }

    /// <summary>A finger down on <paramref name="point"/> for one frame, then up: a tap as the host reports it.</summary>
    protected static void Tap(Vector2 point)
    {
        // Press and release each get a frame of their own, because input is seen when the engine
        // steps.
        Input.SetTouches(new[] { (0, point) });
        Frames(1);
        Input.SetTouches(Array.Empty<(int, Vector2)>());
        Frames(1);
    }

    protected AdOverlay Overlay =>
        Object.FindObjectOfType<AdOverlay>() ?? throw new InvalidOperationException("no ad overlay on screen");

    protected static IEnumerable<string> VisibleTexts() =>
        EngineHost.Current.AllObjects().Where(g => g.activeInHierarchy).Select(g => g.GetComponent<Text>()).Where(t => t != null).Select(t => t!.PlainText);
}
