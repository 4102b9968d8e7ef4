using Zelvaro.Game;

namespace Zelvaro.Sdk;

public enum SimulatedAdState
{
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Closed,
    Destroyed,
}

/// <summary>
/// What every ad object of the simulated network shares: its unit id, where it is in its life, the
/// creative it loaded, and a number per load so that an answer to a load that was superseded is
/// dropped. Its events go through the network, which delivers them on the main thread unless the ad
/// has been destroyed by then.
/// </summary>
public abstract class SimulatedAd
{
    protected SimulatedAd(SimulatedAdNetwork network, AdKind kind, string adUnitId)
    {
        Network = network;
        Kind = kind;
        AdUnitId = adUnitId;
    }

    protected SimulatedAdNetwork Network { get; }

    public AdKind Kind { get; }

    public string AdUnitId { get; }

    public SimulatedAdState State { get; internal set; }

    public bool IsDestroyed => State == SimulatedAdState.Destroyed;

    /// <summary>What the ad shows; set when a load succeeds.</summary>
    public AdCreative? Creative { get; internal set; }

    internal int LoadNumber { get; set; }

    public bool IsLoaded() => State == SimulatedAdState.Loaded;

    public void Destroy() => Network.Destroy(this);

    internal abstract void RaiseLoaded();

    internal abstract void RaiseLoadFailed(AdError error);

    /// <summary>The ad is on screen now.</summary>
    internal virtual void RaisePresented() { }

    internal virtual void RaiseFailedToShow(AdError error) { }

    /// <summary>The player closed the ad.</summary>
    internal virtual void RaiseDismissed() { }

    /// <summary>Queues <paramref name="raise"/> for the main thread; it is dropped if this ad is destroyed first.</summary>
    protected void Deliver(Action raise) => Network.Deliver(this, raise);
}
