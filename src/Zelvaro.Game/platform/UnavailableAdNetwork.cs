/*
 * Answers the ad interface with no network behind it, reporting failures through one shared error.
 * A full-screen ad's load or show returns first, and its failure event is raised later from an
 * action posted to the current engine. App-open loads fail the same way through their callback,
 * while initialization completes inside the call and banners stay silent.
 */
namespace Zelvaro.Game;

/// <summary>
/// The network in place while the host has installed none: start-up reports no adapters, every load
/// fails and every show is refused, each through the main-thread queue as a real network would answer.
/// The game's no-ad paths (a close callback at once, no reward) then carry every flow.
/// </summary>
public sealed class UnavailableAdNetwork : IAdNetwork
{
    public static readonly AdError NoNetwork = new(0, "No ad network is installed");

    public RequestConfiguration RequestConfiguration { get; private set; } = RequestConfiguration.Default;

    /// <summary>
    /// Completes before returning, on the caller's thread, so a caller must have its state ready
    /// beforehand.
    /// </summary>
    public void Initialize(Action<InitializationStatus> onComplete) =>
        onComplete(new InitializationStatus(Array.Empty<KeyValuePair<string, AdapterStatus>>()));

    public void ExecuteInUpdate(Action action) => Zelvaro.Engine.GameEngine.Current.Post(action);

    public void SetiOSAppPauseOnBackground(bool pause) { }

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    public string TestAdUnitId(AdKind kind) => "unavailable-test-" + kind.ToString().ToLowerInvariant();

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new Banner(adUnitId, size, position);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new FullScreen(adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new FullScreen(adUnitId);

    public void LoadAppOpenAd(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Zelvaro.Engine.GameEngine.Current.Post(() => onLoaded(null, NoNetwork));

    sealed class Banner(string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
        public string AdUnitId { get; } = adUnitId;
        public AdSize Size { get; } = size;
        public AdPosition Position { get; } = position;
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Destroy() { }
    }

    sealed class FullScreen(string adUnitId) : IInterstitialAd, IRewardedAd
    {
        bool destroyed;

        public string AdUnitId { get; } = adUnitId;

        /// <summary>
        /// Empty accessors drop the handler, since this event is never raised here; only the two
        /// failure events store subscribers.
        /// </summary>
        public event EventHandler<EventArgs>? OnAdLoaded { add { } remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
        public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
        public event EventHandler<AdValueEventArgs>? OnPaidEvent { add { } remove { } }
        public event EventHandler<AdReward>? OnUserEarnedReward { add { } remove { } }

        public void LoadAd(AdRequest request) => Answer(() => OnAdFailedToLoad);

        public bool IsLoaded() => false;

        public void Show() => Answer(() => OnAdFailedToShow);

        public void Destroy() => destroyed = true;

        /// <summary>
        /// Takes a function rather than the delegate itself, so subscribers are read when the
        /// posted action runs: a handler added just after LoadAd still hears the failure. The
        /// destroyed flag is also tested then, so Destroy silences answers already queued.
        /// </summary>
        void Answer(Func<EventHandler<AdErrorEventArgs>?> handlers) =>
            Zelvaro.Engine.GameEngine.Current.Post(() => { if (!destroyed) handlers()?.Invoke(this, new AdErrorEventArgs(NoNetwork)); });
    }
}
