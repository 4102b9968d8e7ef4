/*
 * Lets a test play the ad SDK's side of every exchange. The code under test calls the network,
 * which only records what it is given: start-up callbacks, app-open loads and one ScriptedAd per
 * created ad. LoadAd marks an ad as waiting; the test then settles it with Fill or
 * RaiseFailedToLoad and moves it on with the other Raise methods, which run the handlers
 * synchronously on the calling thread. The flags on an ad follow its calls, but they do not
 * restrict which events can be raised.
 */
namespace Zelvaro.Game.Tests.Ads.Support;

/// <summary>
/// An ad network a test drives by hand: loads wait until the test fills them, and the test raises
/// each ad event itself, in whatever order (and as often) it wants, to play a misbehaving SDK.
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    readonly List<ScriptedAd> ads = new();
    /// <summary>
    /// One entry per Initialize call, in call order; the position is the index
    /// CompleteStartupOffThread takes.
    /// </summary>
    readonly List<Action<InitializationStatus>> startups = new();
    /// <summary>
    /// Nothing here answers these loads; a test invokes the entry's OnLoaded itself.
    /// </summary>
    readonly List<AppOpenLoad> appOpenLoads = new();

    public IReadOnlyList<ScriptedAd> Ads => ads;
    public IReadOnlyList<Action<InitializationStatus>> Startups => startups;
    public IReadOnlyList<AppOpenLoad> AppOpenLoads => appOpenLoads;
    public RequestConfiguration RequestConfiguration { get; private set; } = RequestConfiguration.Default;
    /// <summary>
    /// Stays null until the setting is first made, so a test can tell "not set" from an explicit
    /// false.
    /// </summary>
    public bool? PauseAppWhileShowing { get; private set; }

    public void Initialize(Action<InitializationStatus> onComplete) => startups.Add(onComplete);

    /// <summary>
    /// Goes to whichever engine is current at the time of the call, so one must have been booted.
    /// </summary>
    public void ExecuteInUpdate(Action action) => Zelvaro.Engine.GameEngine.Current.Post(action);

    public void SetiOSAppPauseOnBackground(bool pause) => PauseAppWhileShowing = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>
    /// The kind's name becomes the suffix: AdKind.Rewarded gives "test-Rewarded".
    /// </summary>
    public string TestAdUnitId(AdKind kind) => "test-" + kind;

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => Add(new ScriptedAd(AdKind.Banner, adUnitId) { Size = size, Position = position });

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => Add(new ScriptedAd(AdKind.Interstitial, adUnitId));

    public IRewardedAd CreateRewardedAd(string adUnitId) => Add(new ScriptedAd(AdKind.Rewarded, adUnitId));

    public void LoadAppOpenAd(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        appOpenLoads.Add(new AppOpenLoad(adUnitId, orientation, request, onLoaded));

    /// <summary>The managed thread each ad object was created on.</summary>
    public List<int> CreationThreads { get; } = new();

    /// <summary>
    /// The three create methods all come through here, so CreationThreads[i] belongs to Ads[i].
    /// </summary>
    ScriptedAd Add(ScriptedAd ad)
    {
        CreationThreads.Add(Environment.CurrentManagedThreadId);
        ads.Add(ad);
        return ad;
    }

    /// <summary>The start-up answers from a thread-pool thread, as a phone's SDK may.</summary>
    public void CompleteStartupOffThread(int startup, params (string name, AdapterState state)[] adapters)
    {
        var status = new InitializationStatus(adapters.Select(a => KeyValuePair.Create(a.name, new AdapterStatus(a.state, "", 0))));
        // Wait holds the test until the callback has returned, so its effects can be checked next.
        // An exception from the callback, or from an index with no start-up, comes out wrapped in
        // an AggregateException.
        Task.Run(() => startups[startup](status)).Wait();
    }

    /// <summary>Every ad whose load is outstanding is now loaded.</summary>
    public void FillAll()
    {
        // The filter is tested as the loop reaches each ad, so one destroyed by an earlier ad's
        // handler is skipped. Fill clears Loading, so a second call touches only ads that have
        // asked again.
        foreach (var ad in ads.Where(a => a.Loading && !a.Destroyed)) ad.Fill();
    }

    /// <summary>
    /// Evaluated afresh on each enumeration: an ad destroyed later drops out of a result the test
    /// already holds.
    /// </summary>
    public IEnumerable<ScriptedAd> Live(AdKind kind, string adUnitId) => ads.Where(a => a.Kind == kind && a.AdUnitId == adUnitId && !a.Destroyed);

    /// <summary>
    /// Ads are kept in creation order, so the last match is the newest. Destroyed ads count too,
    /// and having no match throws.
    /// </summary>
    public ScriptedAd Latest(AdKind kind, string adUnitId) => ads.Last(a => a.Kind == kind && a.AdUnitId == adUnitId);

    public sealed record AppOpenLoad(string AdUnitId, AdOrientation Orientation, AdRequest Request, Action<IAppOpenAd?, AdError?> OnLoaded);
}

/// <summary>One ad object of the scripted network: every kind in one, with its events raised on demand.</summary>
public sealed class ScriptedAd : IInterstitialAd, IRewardedAd, IAppOpenAd, IBannerView
{
    public ScriptedAd(AdKind kind, string adUnitId)
    {
        Kind = kind;
        AdUnitId = adUnitId;
    }

    public AdKind Kind { get; }
    public string AdUnitId { get; }
    public AdSize Size { get; init; }
    public AdPosition Position { get; init; }
    public AdRequest? LastRequest { get; private set; }
    /// <summary>
    /// True from LoadAd until Fill or RaiseFailedToLoad. Destroy leaves it as it was, which is why
    /// FillAll checks Destroyed as well.
    /// </summary>
    public bool Loading { get; private set; }
    /// <summary>
    /// Set by Fill and cleared by LoadAd and Show.
    /// </summary>
    public bool Loaded { get; private set; }
    public bool Destroyed { get; private set; }
    /// <summary>
    /// Counts every call, whether or not the ad was loaded, so a needless show is visible to the
    /// test.
    /// </summary>
    public int ShowCount { get; private set; }
    /// <summary>Subscription order of the ad's events, by event name.</summary>
    public List<string> Subscriptions { get; } = new();

    /// <summary>
    /// Each field is null while it has no subscriber, hence the null-conditional calls in the Raise
    /// methods.
    /// </summary>
    EventHandler<EventArgs>? loaded, opening, closed, dismissed, presented, impression;
    EventHandler<AdErrorEventArgs>? failedToLoad, failedToShow, failedToPresent;
    EventHandler<AdValueEventArgs>? paid;
    EventHandler<AdReward>? reward;

    /// <summary>
    /// Every add is logged, repeats included, and a remove leaves the log alone. Subscriptions is
    /// therefore a history: subscribing twice gives "loaded" twice even after one is removed.
    /// </summary>
    public event EventHandler<EventArgs>? OnAdLoaded { add { loaded += value; Subscriptions.Add("loaded"); } remove { loaded -= value; } }
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad { add { failedToLoad += value; Subscriptions.Add("failedToLoad"); } remove { failedToLoad -= value; } }
    public event EventHandler<EventArgs>? OnAdOpening { add { opening += value; Subscriptions.Add("opening"); } remove { opening -= value; } }
    public event EventHandler<EventArgs>? OnAdClosed { add { closed += value; Subscriptions.Add("closed"); } remove { closed -= value; } }
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow { add { failedToShow += value; Subscriptions.Add("failedToShow"); } remove { failedToShow -= value; } }
    public event EventHandler<AdValueEventArgs>? OnPaidEvent { add { paid += value; Subscriptions.Add("paid"); } remove { paid -= value; } }
    public event EventHandler<AdReward>? OnUserEarnedReward { add { reward += value; Subscriptions.Add("reward"); } remove { reward -= value; } }
    public event EventHandler<EventArgs>? OnAdDismissed { add { dismissed += value; Subscriptions.Add("dismissed"); } remove { dismissed -= value; } }
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent { add { failedToPresent += value; Subscriptions.Add("failedToPresent"); } remove { failedToPresent -= value; } }
    public event EventHandler<EventArgs>? OnAdPresented { add { presented += value; Subscriptions.Add("presented"); } remove { presented -= value; } }
    public event EventHandler<EventArgs>? OnAdImpressionRecorded { add { impression += value; Subscriptions.Add("impression"); } remove { impression -= value; } }

    public void LoadAd(AdRequest request)
    {
        LastRequest = request;
        Loading = true;
        Loaded = false;
    }

    /// <summary>
    /// The flags change before the event, so a handler that asks IsLoaded gets true, and one that
    /// calls LoadAd again leaves the ad waiting.
    /// </summary>
    public void Fill()
    {
        Loading = false;
        Loaded = true;
        loaded?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// Destroy does not clear Loaded, so the destroyed state has to be checked here.
    /// </summary>
    public bool IsLoaded() => Loaded && !Destroyed;

    /// <summary>
    /// One load serves one show. No event follows by itself; the test raises opening, reward and
    /// closed.
    /// </summary>
    public void Show()
    {
        ShowCount++;
        Loaded = false;
    }

    /// <summary>
    /// Handlers stay attached, so a test can still raise events on a destroyed ad.
    /// </summary>
    public void Destroy() => Destroyed = true;

    public void RaiseOpening() => opening?.Invoke(this, EventArgs.Empty);
    public void RaiseReward() => reward?.Invoke(this, new AdReward("coins", 1));
    public void RaiseClosed() => closed?.Invoke(this, EventArgs.Empty);
    /// <summary>
    /// Loading is cleared before the handlers run; the other way round, a handler that retries with
    /// LoadAd would have its new request wiped out.
    /// </summary>
    public void RaiseFailedToLoad(string message = "Network error: the internet is not reachable")
    {
        Loading = false;
        failedToLoad?.Invoke(this, new AdErrorEventArgs(new AdError(2, message)));
    }
    public void RaiseFailedToShow(string message = "cannot show") => failedToShow?.Invoke(this, new AdErrorEventArgs(new AdError(4, message)));
    public void RaisePresented() => presented?.Invoke(this, EventArgs.Empty);
    public void RaiseImpression() => impression?.Invoke(this, EventArgs.Empty);
    public void RaisePaid(AdValue value) => paid?.Invoke(this, new AdValueEventArgs(value));
    public void RaiseDismissed() => dismissed?.Invoke(this, EventArgs.Empty);
    public void RaiseFailedToPresent(string message) => failedToPresent?.Invoke(this, new AdErrorEventArgs(new AdError(4, message)));
}
