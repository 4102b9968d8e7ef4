/*
 * Draws simulated banner ads as strips on a canvas of their own. Create builds that canvas once
 * under a given parent; Show then asks Placement for a rectangle, builds the strip's objects there
 * and records the strip under its banner, and Remove uses that record to destroy it. Size,
 * position and creative are read only during Show, so a banner that changes later needs another
 * Show.
 */
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>The loaded banners, each drawn as a strip at its anchored position, under the full-screen overlay and above the game.</summary>
public sealed class AdBannerStrips : MonoBehaviour
{
    public const int SortingOrder = AdOverlay.SortingOrder - 1;

    /// <summary>
    /// Keyed by object identity, so two banners with equal contents still keep separate strips.
    /// </summary>
    readonly Dictionary<SimulatedBannerView, GameObject> strips = new(ReferenceEqualityComparer.Instance);

    internal static AdBannerStrips Create(Transform parent)
    {
        var root = new GameObject("AdBanners");
        root.transform.SetParent(parent);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        return root.AddComponent<AdBannerStrips>();
    }

    /// <summary>Where a banner of this size sits on the 1280×720 canvas for its anchor.</summary>
    public static Rect Placement(AdSize size, AdPosition position)
    {
        // A 320×50 banner at BottomRight lands at x = 1280 - 320 = 960, y = 720 - 50 = 670.
        float width = size.IsFullWidth ? Canvas.ReferenceWidth : Math.Min(size.Width, Canvas.ReferenceWidth);
        float height = Math.Min(Math.Max(size.Height, 1), Canvas.ReferenceHeight);
        float left = 0, centre = (Canvas.ReferenceWidth - width) / 2, right = Canvas.ReferenceWidth - width;
        float top = 0, middle = (Canvas.ReferenceHeight - height) / 2, bottom = Canvas.ReferenceHeight - height;
        // Any position without a case of its own is centred both ways.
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
        // Without this, showing a banner twice would overwrite its entry and leave the old strip
        // on screen with nothing to remove it.
        Remove(banner);
        // A banner without a creative borrows the first advertiser, so that list must not be empty
        // then.
        var creative = banner.Creative ?? new AdCreative(AdCreatives.Advertisers[0], AdCreatives.Advertisers[0].Background, false);
        var rect = Placement(banner.Size, banner.Position);

        var stripObject = new GameObject("Banner");
        stripObject.transform.SetParent(transform);
        var strip = stripObject.AddComponent<Image>();
        strip.rect = rect;
        strip.color = creative.Background;
        strip.outlineColor = creative.Advertiser.Accent;

        var badge = Child<Image>(strip, "AdBadge", new Rect(6, (rect.height - 22) / 2, 34, 22));
        badge.color = new Color(1f, 0.8f, 0.1f);
        badge.cornerRadius = 5;
        var badgeLabel = Child<Text>(badge, "Label", new Rect(0, 0, 34, 22));
        badgeLabel.text = "AD";
        badgeLabel.fontSize = 14;
        badgeLabel.bold = true;
        badgeLabel.color = Color.black;

        // Starts 8 units after the badge's right edge (6 + 34 = 40) and stops 8 short of the
        // strip's.
        var text = Child<Text>(strip, "Text", new Rect(48, 0, rect.width - 56, rect.height));
        text.text = creative.Advertiser.Name + " · " + creative.Advertiser.Tagline + (creative.IsTest ? " (Test Ad)" : "");
        // A 50-high strip gets size 20; the limits take over below 30 and above 75.
        text.fontSize = (int)Math.Clamp(rect.height * 0.4f, 12, 30);
        text.alignment = TextAnchor.MiddleLeft;
        text.color = Color.white;

        strips[banner] = stripObject;
    }

    internal void Remove(SimulatedBannerView banner)
    {
        // An unknown banner is ignored, which lets Show call this unconditionally.
        if (strips.Remove(banner, out var strip)) Destroy(strip);
    }

    static T Child<T>(UIElement parent, string name, Rect rect) where T : UIElement, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        var element = go.AddComponent<T>();
        element.rect = rect;
        element.raycastTarget = false;
        return element;
    }
}
