using System.Globalization;
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The desktop's ad network. Loads answer after a latency of real time and fail while the network is
/// unreachable; the start-up answers from a thread-pool thread, as a phone's SDK does; every ad event
/// comes back through the engine's main-thread queue. A shown ad is a full-screen overlay built from
/// the UI model, so the player and the driver both see and close it, and while it is up the game
/// under it takes no input. One ad is on screen at a time.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork, IDriverAds
{
    public static readonly AdError NoConnection = new(2, "Network error: the internet is not reachable");
    public static readonly AdError NotReady = new(3, "The ad has not been loaded, or has already been shown");
    public static readonly AdError AnotherAdShowing = new(4, "Another ad is already on screen");

    public const string SimulatedAdapter = "Zelvaro.SimulatedAds";
    public const string MediationAdapter = "Zelvaro.SimulatedMediation";

    // Long enough for any thread pool to get round to the hand-off; it is normally microseconds.
    static readonly TimeSpan StartupHandOffWait = TimeSpan.FromSeconds(5);

    static readonly IReadOnlyDictionary<AdKind, string> TestUnits = new Dictionary<AdKind, string>
    {
        [AdKind.Banner] = "ca-app-pub-0000000000000000/0000000001",
        [AdKind.Interstitial] = "ca-app-pub-0000000000000000/0000000002",
        [AdKind.Rewarded] = "ca-app-pub-0000000000000000/0000000003",
        [AdKind.AppOpen] = "ca-app-pub-0000000000000000/0000000004",
    };

    readonly List<SimulatedAd> live = new();
    readonly List<ScheduledWork> scheduled = new();
    readonly AdCreatives creatives = new();
    AdNetworkHost? host;
    long scheduledCount;
    bool pauseAppWhileShowing;
    bool audioPausedBeforeAd;
    int startupsCompleted;

    public SimulatedAdNetwork(SimulatedAdOptions? options = null)
    {
        Options = options ?? new SimulatedAdOptions();
    }

    /// <summary>Makes a network from the settings the game's ad network and the driver's view of it.</summary>
    public static SimulatedAdNetwork Install(SimulatedAdOptions? options = null)
    {
        var network = new SimulatedAdNetwork(options ?? SimulatedAdOptions.FromSettings());
        AdNetwork.Current = network;
        DriverHooks.Ads = network;
        return network;
    }

    public SimulatedAdOptions Options { get; }

    public RequestConfiguration RequestConfiguration { get; private set; } = RequestConfiguration.Default;

    /// <summary>The ad on screen, with its clock; null when none is.</summary>
    public AdPresentation? OnScreen { get; private set; }

    /// <summary>Ads loaded and ready to show (banners: drawn).</summary>
    public IReadOnlyList<SimulatedAd> LoadedAds => live.Where(ad => ad.State == SimulatedAdState.Loaded).ToArray();

    public int StartupsCompleted => Volatile.Read(ref startupsCompleted);

    // The engine whose main thread the network answers on, bound when the game starts the network or
    // its host is made (both on the main thread): start-up completions run on the thread pool and
    // post through it rather than through whatever engine that thread would find.
    Zelvaro.Engine.GameEngine? bound;
    Zelvaro.Engine.GameEngine Game => bound ?? Zelvaro.Engine.GameEngine.Current;

    double Now => Game.Clock.unscaledTimeAsDouble;

    public static string TestUnitFor(AdKind kind) => TestUnits[kind];

    // ---- IAdNetwork ----

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        bound = Zelvaro.Engine.GameEngine.Current;
        Schedule(Options.LoadLatencySeconds, () => CompleteStartup(onComplete));
    }

    public void ExecuteInUpdate(Action action) => Game.Post(action);

    public void SetiOSAppPauseOnBackground(bool pause) => pauseAppWhileShowing = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) =>
        RequestConfiguration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    public string TestAdUnitId(AdKind kind) => TestUnitFor(kind);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new SimulatedBannerView(this, adUnitId, size, position);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new SimulatedInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new SimulatedRewardedAd(this, adUnitId);

    public void LoadAppOpenAd(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        BeginLoad(new SimulatedAppOpenAd(this, adUnitId, onLoaded), request);
    }

    // ---- IDriverAds ----

    DriverAdView? IDriverAds.Showing => OnScreen is { } presentation ? View(presentation.Ad) : null;

    IReadOnlyList<DriverAdView> IDriverAds.Loaded => LoadedAds.Select(View).ToArray();

    /// <summary>Presses the close button of the ad on screen, as the player would.</summary>
    public bool TryClose(out string error)
    {
        var presentation = OnScreen;
        if (presentation == null)
        {
            error = "no ad is on screen";
            return false;
        }
        var now = Now;
        if (now < presentation.ClosableAt)
        {
            error = string.Format(CultureInfo.InvariantCulture, "the ad cannot be closed yet ({0:0.0} s left)", presentation.ClosableAt - now);
            return false;
        }
        // A video watched to its end earns its reward even when the close comes in the same frame.
        GrantRewardIfWatched(presentation, now);
        EndPresentation();
        presentation.Ad.State = SimulatedAdState.Closed;
        live.Remove(presentation.Ad);
        presentation.Ad.RaiseDismissed();
        error = "";
        return true;
    }

    static DriverAdView View(SimulatedAd ad) => new(KindName(ad.Kind), ad.AdUnitId);

    public static string KindName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "appopen",
    };

    // ---- what the ad objects ask of the network ----

    internal void BeginLoad(SimulatedAd ad, AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (ad.IsDestroyed || ad.State == SimulatedAdState.Showing) return;
        EnsureHost();
        ad.State = SimulatedAdState.Loading;
        var load = ++ad.LoadNumber;
        if (!live.Contains(ad)) live.Add(ad);
        var offlineWhenAsked = !Network.isReachable;
        // Whether it is a test ad is settled by the configuration in force when the request is made.
        var testAd = IsTestAd(ad.AdUnitId);
        Schedule(Options.LoadLatencySeconds, () => FinishLoad(ad, load, request, offlineWhenAsked, testAd));
    }

    void FinishLoad(SimulatedAd ad, int load, AdRequest request, bool offlineWhenAsked, bool testAd)
    {
        // A later load of the same object, or its destruction, makes this answer moot.
        if (ad.IsDestroyed || load != ad.LoadNumber || ad.State != SimulatedAdState.Loading) return;
        if (offlineWhenAsked || !Network.isReachable)
        {
            ad.State = SimulatedAdState.FailedToLoad;
            live.Remove(ad);
            ad.RaiseLoadFailed(NoConnection);
            return;
        }
        ad.Creative = creatives.Next(request, testAd);
        ad.State = SimulatedAdState.Loaded;
        ad.RaiseLoaded();
    }

    internal void Present(SimulatedAd ad)
    {
        if (ad.IsDestroyed) return;
        if (ad.State != SimulatedAdState.Loaded)
        {
            ad.RaiseFailedToShow(NotReady);
            return;
        }
        if (OnScreen != null)
        {
            ad.RaiseFailedToShow(AnotherAdShowing);
            return;
        }
        var view = EnsureHost();
        var now = Now;
        ad.State = SimulatedAdState.Showing;
        var presentation = new AdPresentation(
            ad,
            closableAt: ad.Kind == AdKind.Interstitial ? now + Options.InterstitialClosableAfterSeconds : now,
            rewardAt: ad.Kind == AdKind.Rewarded ? now + Options.RewardedViewSeconds : null);
        OnScreen = presentation;
        view.OpenOverlay(presentation);
        Game.InputState.blocked = true;
        if (pauseAppWhileShowing)
        {
            audioPausedBeforeAd = AudioListener.pause;
            AudioListener.pause = true;
        }
        ad.RaisePresented();
    }

    internal void Destroy(SimulatedAd ad)
    {
        if (ad.IsDestroyed) return;
        if (OnScreen?.Ad == ad) EndPresentation();
        if (ad is SimulatedBannerView banner && Object.IsAlive(host)) host!.RemoveBanner(banner);
        ad.State = SimulatedAdState.Destroyed;
        live.Remove(ad);
    }

    internal void ShowBanner(SimulatedBannerView banner) => EnsureHost().ShowBanner(banner);

    internal void Deliver(SimulatedAd ad, Action raise) => Game.Post(() =>
    {
        if (!ad.IsDestroyed) raise();
    });

    /// <summary>What one impression earns; test ads earn nothing.</summary>
    internal AdValue ImpressionValue(SimulatedAd ad)
    {
        long micros = ad.Creative?.IsTest == true ? 0 : ad.Kind switch
        {
            AdKind.Banner => 200,
            AdKind.Interstitial => 4_500,
            AdKind.Rewarded => 9_000,
            _ => 3_000,
        };
        return new AdValue("USD", micros, AdValuePrecision.Estimated);
    }

    bool IsTestAd(string adUnitId)
    {
        if (TestUnits.Values.Contains(adUnitId)) return true;
        var device = SystemInfo.deviceUniqueIdentifier.Trim();
        return device.Length > 0 && RequestConfiguration.TestDeviceIds.Contains(device);
    }

    // ---- the clock ----

    /// <summary>Runs what has come due; called once a frame by the network's host object.</summary>
    internal void Tick()
    {
        var now = Now;
        while (NextDue(now) is { } work)
        {
            scheduled.Remove(work);
            work.Run();
        }
        if (OnScreen is { } presentation) GrantRewardIfWatched(presentation, now);
    }

    ScheduledWork? NextDue(double now)
    {
        ScheduledWork? next = null;
        foreach (var work in scheduled)
            if (work.DueAt <= now && (next == null || work.DueAt < next.DueAt || (work.DueAt == next.DueAt && work.Order < next.Order)))
                next = work;
        return next;
    }

    void Schedule(double delaySeconds, Action work)
    {
        EnsureHost();
        scheduled.Add(new ScheduledWork(Now + delaySeconds, scheduledCount++, work));
    }

    static void GrantRewardIfWatched(AdPresentation presentation, double now)
    {
        if (presentation.RewardAt is not { } due || presentation.RewardGranted || now < due) return;
        presentation.RewardGranted = true;
        ((SimulatedRewardedAd)presentation.Ad).RaiseRewardEarned();
    }

    void EndPresentation()
    {
        if (Object.IsAlive(host)) host!.CloseOverlay();
        OnScreen = null;
        Game.InputState.blocked = false;
        if (pauseAppWhileShowing) AudioListener.pause = audioPausedBeforeAd;
    }

    // The start-up answers from a thread-pool thread, but the frame waits for that answer to have been
    // handed over, so the hand-off always lands in the main-thread queue before the next frame and a
    // headless run is the same run every time.
    void CompleteStartup(Action<InitializationStatus> onComplete)
    {
        var reachable = Network.isReachable;
        var status = new InitializationStatus(new[]
        {
            KeyValuePair.Create(SimulatedAdapter, new AdapterStatus(reachable ? AdapterState.Ready : AdapterState.NotReady,
                reachable ? "Serving simulated ads" : "The internet is not reachable", (int)(Options.LoadLatencySeconds * 1000))),
            KeyValuePair.Create(MediationAdapter, new AdapterStatus(AdapterState.NotReady, "No mediation partner is configured", 0)),
        });
        Exception? failure = null;
        var handedOver = new ManualResetEventSlim();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { onComplete(status); }
            catch (Exception e) { failure = e; }
            finally
            {
                Interlocked.Increment(ref startupsCompleted);
                handedOver.Set();
            }
        });
        if (!handedOver.Wait(StartupHandOffWait)) Debug.Log("Ad network start-up: the completion has not returned yet; going on without it");
        if (failure != null) throw new InvalidOperationException("the ad network's start-up completion failed", failure);
    }

    AdNetworkHost EnsureHost()
    {
        if (Object.IsAlive(host)) return host!;
        if (host != null) ForgetPreviousEngine();
        bound = Zelvaro.Engine.GameEngine.Current;
        var holder = new GameObject("AdNetwork");
        Object.DontDestroyOnLoad(holder);
        host = holder.AddComponent<AdNetworkHost>(h => h.network = this);
        return host;
    }

    // The engine was rebooted: its screen, its clock and its queue went with it, and so did every
    // answer still to come from this network.
    void ForgetPreviousEngine()
    {
        scheduled.Clear();
        OnScreen = null;
        foreach (var ad in live) ad.State = SimulatedAdState.Created;
        live.Clear();
    }

    sealed record ScheduledWork(double DueAt, long Order, Action Run);
}
