namespace Zelvaro.Game;

/// <summary>
/// The mobile ad network as the game uses it: start-up, request configuration, and the four kinds of
/// advertisement. Everything is called on the main thread; the start-up completion may come back on
/// any thread (the game moves it with <see cref="ExecuteInUpdate"/>), and the ad objects raise their
/// events on the main thread. Loads are accepted before <see cref="Initialize"/> has run or finished.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> reports each adapter's state, possibly off the main thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of a later frame; safe from any thread.</summary>
    void ExecuteInUpdate(Action action);

    /// <summary>Whether the app is paused while a full-screen ad covers it.</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    RequestConfiguration RequestConfiguration { get; }

    /// <summary>The network's published test ad unit id for a kind; it always fills and never earns.</summary>
    string TestAdUnitId(AdKind kind);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>Loads an app-open ad; <paramref name="onLoaded"/> receives the ad, or null and the reason.</summary>
    void LoadAppOpenAd(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);
}
