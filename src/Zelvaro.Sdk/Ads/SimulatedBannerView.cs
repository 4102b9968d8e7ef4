using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>A banner of the simulated network: once loaded it is drawn as a strip at its anchored position until destroyed.</summary>
public sealed class SimulatedBannerView : SimulatedAd, IBannerView
{
    internal SimulatedBannerView(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(network, AdKind.Banner, adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public void LoadAd(AdRequest request) => Network.BeginLoad(this, request);

    // The game subscribes nothing on a banner; showing it is the network's own business.
    internal override void RaiseLoaded() => Network.ShowBanner(this);

    internal override void RaiseLoadFailed(AdError error) { }
}
