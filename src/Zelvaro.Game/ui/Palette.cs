namespace Zelvaro.Game;

/// <summary>
/// The game's colours and corner sizes, for the menu, the race and the service popups alike, and
/// for the renderer's own sliders and switches: dark rounded surfaces, white bold type and one
/// amber accent. The race's surfaces are translucent, so the track shows through them.
/// </summary>
public static class Palette
{
    public static readonly Color Accent = new(1f, 0.76f, 0.1f);
    /// <summary>Type and icons on an accent-coloured surface (white would wash out on the amber).</summary>
    public static readonly Color AccentInk = new(0.12f, 0.1f, 0.06f);
    /// <summary>A hold-to-drive button while a finger is on it.</summary>
    public static readonly Color AccentPressed = new(1f, 0.86f, 0.42f);
    public static readonly Color Ink = Color.white;
    /// <summary>Nothing at all: a surface that only holds others, a glyph's own background.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    // The menu and the popups over it.
    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.11f);
    public static readonly Color BackdropBottom = new(0.11f, 0.13f, 0.2f);
    public static readonly Color Panel = new(0.11f, 0.13f, 0.19f, 0.94f);
    public static readonly Color Card = new(0.16f, 0.19f, 0.27f);
    public static readonly Color CardBottom = new(0.13f, 0.15f, 0.22f);
    public static readonly Color Track = new(0.24f, 0.27f, 0.36f);
    public static readonly Color Muted = new(0.64f, 0.69f, 0.8f);
    public static readonly Color UnlitStar = new(0.3f, 0.33f, 0.42f);
    public static readonly Color LockShade = new(0.04f, 0.05f, 0.08f, 0.72f);
    /// <summary>The solid face under a padlock or a requirement on a shaded card, so nothing shows through it.</summary>
    public static readonly Color LockDisc = new(0.09f, 0.1f, 0.15f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Danger = new(0.9f, 0.25f, 0.22f);
    /// <summary>The faint rim of a popup's panel and the dark rim of a star badge.</summary>
    public static readonly Color PopupRim = new(1f, 1f, 1f, 0.08f);
    public static readonly Color StarRim = new(0f, 0f, 0f, 0.35f);

    /// <summary>A star that is lit, as the level lists and the finish panel mark it (their stars are white when earned).</summary>
    public static readonly Color LitStar = new(1f, 1f, 1f);
    /// <summary>A picture shown in its own colours.</summary>
    public static readonly Color Untinted = new(1f, 1f, 1f);
    /// <summary>The fades into and out of a scene.</summary>
    public static readonly Color Fade = new(0f, 0f, 0f);

    // The race's heads-up display and its panels.
    public static readonly Color HudCard = new(0.07f, 0.09f, 0.16f, 0.78f);
    public static readonly Color HudCardSolid = new(0.1f, 0.12f, 0.2f, 0.97f);
    public static readonly Color HudCardRaised = new(0.18f, 0.21f, 0.32f, 1f);
    public static readonly Color HudBackdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color HudMuted = new(0.68f, 0.72f, 0.84f);
    public static readonly Color HudDanger = new(0.88f, 0.16f, 0.16f);
    /// <summary>Ahead of the ghost: a green that reads on the dark cards.</summary>
    public static readonly Color HudAhead = new(0.3f, 0.9f, 0.45f);
    public static readonly Color HudTrack = new(0.2f, 0.22f, 0.3f, 0.9f);
    /// <summary>The minimap's rim and the arrow that marks the player's car on it.</summary>
    public static readonly Color MapRim = new(1f, 1f, 1f, 0.9f);
    public static readonly Color MapArrow = new(1f, 0.85f, 0.2f);
    public static readonly Color SwitchOff = new(0.32f, 0.34f, 0.44f);
    public static readonly Color LoadingBackground = new(0.05f, 0.06f, 0.11f);
    public static readonly Color LoadingBackgroundBottom = Fade;
    /// <summary>The finish panel's stars: the disc of one not earned, and its faint star.</summary>
    public static readonly Color HudUnlitStar = new(0.22f, 0.25f, 0.36f);
    public static readonly Color HudFaintStar = new(0.45f, 0.48f, 0.6f);
    /// <summary>A star marker on the lap bar before it is earned.</summary>
    public static readonly Color HudStarMarkerDim = new(1f, 1f, 1f, 0.35f);
    /// <summary>The drift meter: the wheel printed on its back, and the shade of the wheel that fills it.</summary>
    public static readonly Color HudMeterPrint = new(1f, 1f, 1f, 0.22f);
    public static readonly Color HudMeterShade = new(0f, 0f, 0f, 0.3f);
    /// <summary>The rim of a held-to-drive button.</summary>
    public static readonly Color HudButtonRim = new(1f, 1f, 1f, 0.25f);

    // The stand-in services' screens: the ads on screen and the toasts.
    /// <summary>Behind a full-screen ad: almost black, so the ad reads as the one thing on screen.</summary>
    public static readonly Color AdBackdrop = new(0.02f, 0.03f, 0.06f, 0.88f);
    /// <summary>The "AD" badge every ad carries, and the type on it.</summary>
    public static readonly Color AdBadge = new(1f, 0.8f, 0.1f);
    public static readonly Color AdBadgeInk = new(0f, 0f, 0f);
    /// <summary>The disc under an ad's close cross, dark enough on any advertiser's colours.</summary>
    public static readonly Color AdCloseDisc = new(0f, 0f, 0f, 0.55f);
    /// <summary>How much of an ad card's colour is left at the bottom of its gradient.</summary>
    public const float AdCardShade = 0.55f;
    /// <summary>The toast pill at the bottom of the screen (a copied invitation, a save that failed).</summary>
    public static readonly Color Toast = new(0.08f, 0.09f, 0.13f, 0.94f);
    /// <summary>A promotion tile's car while its picture is still on the way.</summary>
    public static readonly Color PicturePlaceholderIcon = new(1f, 1f, 1f, 0.85f);

    // What the renderer adds itself: the shade of a pressed or disabled button, and the sliders and
    // switches it draws when a widget brings no pictures of its own.
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f, 1f);
    public static readonly Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.55f);
    public static readonly Color SliderTrack = new(0f, 0f, 0f, 0.35f);
    public static readonly Color KnobShadow = new(0f, 0f, 0f, 0.25f);
    public static readonly Color Knob = Ink;
    public static readonly Color PlainSwitchOff = new(0.55f, 0.58f, 0.62f, 1f);

    public const float Radius = 18f;
    public const float ButtonRadius = 14f;

    /// <summary>The bottom of a surface's gradient: the same colour a little darker.</summary>
    public static Color Darker(Color c) => Shade(c, 0.82f);

    /// <summary>The colour with red, green and blue scaled by <paramref name="factor"/>, alpha kept.</summary>
    public static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);
}
