namespace Zelvaro.Game;

/// <summary>
/// A full-screen advertisement object: created for one ad unit id, loaded once, shown once. Events come
/// on the main thread with the ad object as the sender; a destroyed object raises nothing more.
/// </summary>
public interface IFullScreenAd
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<AdValueEventArgs>? OnPaidEvent;

    void LoadAd(AdRequest request);

    /// <summary>Loaded and not yet shown.</summary>
    bool IsLoaded();

    void Show();

    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Raised once the player has watched long enough to earn the reward, before the ad closes.</summary>
    event EventHandler<AdReward>? OnUserEarnedReward;
}

/// <summary>An app-open ad, handed over already loaded; shown once.</summary>
public interface IAppOpenAd
{
    string AdUnitId { get; }

    event EventHandler<EventArgs>? OnAdDismissed;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent;
    event EventHandler<EventArgs>? OnAdPresented;
    event EventHandler<EventArgs>? OnAdImpressionRecorded;
    event EventHandler<AdValueEventArgs>? OnPaidEvent;

    void Show();

    void Destroy();
}

/// <summary>A banner strip anchored on the screen; it shows itself once loaded, until destroyed.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    AdSize Size { get; }

    AdPosition Position { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Destroy();
}
