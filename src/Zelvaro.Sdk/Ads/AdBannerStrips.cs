/*
 * Keeps one strip object per banner view, drawn from the creative that the banner loaded.
 * AdNetworkHost creates this component when it has no living one, then passes banners to Show,
 * which gets the rectangle from Placement and records the strip, and to Remove, which finds it in
 * the same dictionary and destroys it.
 */
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>The loaded banners, each drawn as a strip at its anchored position, under the full-screen overlay and above the game.</summary>
public sealed class AdBannerStrips : MonoBehaviour
{
    public const int SortingOrder = AdOverlay.SortingOrder - 1;

    /// <summary>
    /// Keyed by reference, so each view has its own strip whatever its unit, size or position.
    /// </summary>
    readonly Dictionary<SimulatedBannerView, GameObject> strips = new(ReferenceEqualityComparer.Instance);

    internal static AdBannerStrips Create(Transform parent)
    {
        var root = Widgets.Canvas("AdBanners", SortingOrder);
        root.transform.SetParent(parent);
        return root.AddComponent<AdBannerStrips>();
    }

    /// <summary>Where a banner of this size sits on the 1280×720 canvas for its anchor.</summary>
    public static Rect Placement(AdSize size, AdPosition position)
    {
        float width = size.IsFullWidth ? Canvas.ReferenceWidth : Math.Min(size.Width, Canvas.ReferenceWidth);
        // A height of zero or less becomes 1, and one taller than the canvas is cut to fit.
        float height = Math.Min(Math.Max(size.Height, 1), Canvas.ReferenceHeight);
        float left = 0, centre = (Canvas.ReferenceWidth - width) / 2, right = Canvas.ReferenceWidth - width;
        float top = 0, middle = (Canvas.ReferenceHeight - height) / 2, bottom = Canvas.ReferenceHeight - height;
        // A 320×50 banner at Bottom gets x = (1280 − 320) / 2 = 480 and y = 720 − 50 = 670.
        var (x, y) = position switch
        {
            AdPosition.Top => (centre, top),
            AdPosition.Bottom => (centre, bottom),
            AdPosition.TopLeft => (left, top),
            AdPosition.TopRight => (right, top),
            AdPosition.BottomLeft => (left, bottom),
            AdPosition.BottomRight => (right, bottom),
            _ => (centre, middle),
        };
        return new Rect(x, y, width, height);
    }

    internal void Show(SimulatedBannerView banner)
    {
        // Must come before the new strip is stored, or the old object would stay on screen with no
        // entry left to destroy it by.
        Remove(banner);
        var creative = banner.Creative ?? new AdCreative(AdCreatives.Advertisers[0], AdCreatives.Advertisers[0].Background, false);
        var rect = Placement(banner.Size, banner.Position);

        var strip = Widgets.Box(gameObject, "Banner", rect, creative.Background, catchesTaps: true);
        strip.outlineColor = creative.Advertiser.Accent;
        var stripObject = strip.gameObject;

        var badge = Widgets.Box(stripObject, "AdBadge", new Rect(6, (rect.height - 22) / 2, 34, 22), Palette.AdBadge, 5).gameObject;
        Untappable(Widgets.Label(badge, "Label", new Rect(0, 0, 34, 22), "AD", 14, Palette.AdBadgeInk, bold: true));

        var text = creative.Advertiser.Name + " · " + creative.Advertiser.Tagline + (creative.IsTest ? " (Test Ad)" : "");
        // Text starts 8 units after the badge's right edge (6 + 34) and ends 8 short of the
        // strip's. A 50-high strip gets size 20; a 90-high one is held at 30.
        Untappable(Widgets.Label(stripObject, "Text", new Rect(48, 0, rect.width - 56, rect.height), text,
            (int)Math.Clamp(rect.height * 0.4f, 12, 30), align: TextAnchor.MiddleLeft));

        strips[banner] = stripObject;
    }

    internal void Remove(SimulatedBannerView banner)
    {
        // A banner with no strip is ignored, which lets Show call this every time.
        if (strips.Remove(banner, out var strip)) Destroy(strip);
    }

    // The strip takes a tap as a whole; what is drawn on it never does.
    static void Untappable(UIElement element) => element.raycastTarget = false;
}
