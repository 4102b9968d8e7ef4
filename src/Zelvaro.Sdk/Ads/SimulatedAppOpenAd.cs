/*
 * Turns the network's calls about one app-open ad into its owner's completion and events.
 * LoadAppOpenAd creates it and starts the load, Show asks the network to present it, and TryClose
 * leads to the dismissal. Each notification is queued through Deliver, so handlers run after the
 * network has updated its state.
 */
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>An app-open ad of the simulated network; it reaches its owner through the load's completion, already loaded.</summary>
public sealed class SimulatedAppOpenAd : SimulatedAd, IAppOpenAd
{
    /// <summary>
    /// Receives either the ad and no error, or no ad and the error.
    /// </summary>
    readonly Action<IAppOpenAd?, AdError?> onLoaded;

    internal SimulatedAppOpenAd(SimulatedAdNetwork network, string adUnitId, Action<IAppOpenAd?, AdError?> onLoaded)
        : base(network, AdKind.AppOpen, adUnitId)
    {
        this.onLoaded = onLoaded;
    }

    public event EventHandler<EventArgs>? OnAdDismissed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent;
    public event EventHandler<EventArgs>? OnAdPresented;
    public event EventHandler<EventArgs>? OnAdImpressionRecorded;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;

    public void Show() => Network.Present(this);

    internal override void RaiseLoaded() => Deliver(() => onLoaded(this, null));

    internal override void RaiseLoadFailed(AdError error) => Deliver(() => onLoaded(null, error));

    /// <summary>
    /// Three separate deliveries: destroying the ad in an earlier handler drops the later ones.
    /// </summary>
    internal override void RaisePresented()
    {
        Deliver(() => OnAdPresented?.Invoke(this, EventArgs.Empty));
        Deliver(() => OnAdImpressionRecorded?.Invoke(this, EventArgs.Empty));
        var earned = Network.ImpressionValue(this);
        Deliver(() => OnPaidEvent?.Invoke(this, new AdValueEventArgs(earned)));
    }

    internal override void RaiseFailedToShow(AdError error) => Deliver(() => OnAdFailedToPresent?.Invoke(this, new AdErrorEventArgs(error)));

    internal override void RaiseDismissed() => Deliver(() => OnAdDismissed?.Invoke(this, EventArgs.Empty));
}
