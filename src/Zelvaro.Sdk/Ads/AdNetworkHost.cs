namespace Zelvaro.Sdk;

/// <summary>
/// The simulated network's presence in the running engine: an object that survives scene loads, gives
/// the network its frame tick and holds the overlay and the banner strips on screen.
/// </summary>
public sealed class AdNetworkHost : MonoBehaviour
{
    internal SimulatedAdNetwork network = null!;
    AdOverlay? overlay;
    AdBannerStrips? banners;

    protected override void Update() => network.Tick();

    internal void OpenOverlay(AdPresentation presentation)
    {
        CloseOverlay();
        overlay = AdOverlay.Create(transform, network, presentation);
    }

    internal void CloseOverlay()
    {
        if (overlay != null) Destroy(overlay.gameObject);
        overlay = null;
    }

    internal void ShowBanner(SimulatedBannerView banner)
    {
        if (!IsAlive(banners)) banners = AdBannerStrips.Create(transform);
        banners!.Show(banner);
    }

    internal void RemoveBanner(SimulatedBannerView banner)
    {
        if (IsAlive(banners)) banners!.Remove(banner);
    }
}
