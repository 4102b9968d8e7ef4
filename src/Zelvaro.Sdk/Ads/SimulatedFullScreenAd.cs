/*
 * Turns the progress of a simulated full-screen ad into events for its subscribers. LoadAd and
 * Show only pass the ad to the network and return nothing; outcomes are reported through the
 * internal Raise methods, which hand each event to Deliver. These classes keep no loaded or shown
 * state, so they do not check the order of calls themselves.
 */
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>An interstitial or rewarded ad of the simulated network: loaded once, shown once as a full-screen overlay.</summary>
public abstract class SimulatedFullScreenAd : SimulatedAd, IFullScreenAd
{
    protected SimulatedFullScreenAd(SimulatedAdNetwork network, AdKind kind, string adUnitId) : base(network, kind, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    public void Show() => Network.Present(this);

    /// <summary>
    /// The handler list is read when the delegate runs, not when it is handed to Deliver; with no
    /// subscribers the call does nothing.
    /// </summary>
    internal override void RaiseLoaded() => Deliver(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));

    internal override void RaiseLoadFailed(AdError error) => Deliver(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(error)));

    /// <summary>
    /// Hands over the opening event before the paid one. The value is computed once, outside the
    /// delegate, even when nobody subscribes to OnPaidEvent.
    /// </summary>
    internal override void RaisePresented()
    {
        Deliver(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        var earned = Network.ImpressionValue(this);
        Deliver(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(earned)));
    }

    internal override void RaiseFailedToShow(AdError error) => Deliver(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(error)));

    internal override void RaiseDismissed() => Deliver(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
}

public sealed class SimulatedInterstitialAd : SimulatedFullScreenAd, IInterstitialAd
{
    internal SimulatedInterstitialAd(SimulatedAdNetwork network, string adUnitId) : base(network, AdKind.Interstitial, adUnitId) { }
}

/// <summary>A rewarded ad: it reports its reward once the viewing time has passed on screen, before it closes.</summary>
public sealed class SimulatedRewardedAd : SimulatedFullScreenAd, IRewardedAd
{
    /// <summary>
    /// Static, so each rewarded ad reports the same reward whatever its ad unit id.
    /// </summary>
    public static readonly AdReward Reward = new("coins", 1);

    internal SimulatedRewardedAd(SimulatedAdNetwork network, string adUnitId) : base(network, AdKind.Rewarded, adUnitId) { }

    public event EventHandler<AdReward>? OnUserEarnedReward;

    /// <summary>
    /// Declared only here, not on the base class, so a caller needs the ad typed as
    /// SimulatedRewardedAd.
    /// </summary>
    internal void RaiseRewardEarned() => Deliver(() => OnUserEarnedReward?.Invoke(this, Reward));
}
