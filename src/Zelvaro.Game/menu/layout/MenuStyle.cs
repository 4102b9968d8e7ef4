namespace Zelvaro.Game;

/// <summary>The menu's palette and sizes: dark rounded panels, white bold text and one amber accent (the same as the renderer's sliders and switches).</summary>
public static class MenuStyle
{
    public static readonly Color Accent = new(1f, 0.76f, 0.1f);
    public static readonly Color Backdrop = new(0.06f, 0.07f, 0.11f);
    public static readonly Color BackdropBottom = new(0.11f, 0.13f, 0.2f);
    public static readonly Color Panel = new(0.11f, 0.13f, 0.19f, 0.94f);
    public static readonly Color Card = new(0.16f, 0.19f, 0.27f);
    public static readonly Color CardBottom = new(0.13f, 0.15f, 0.22f);
    public static readonly Color Track = new(0.24f, 0.27f, 0.36f);
    public static readonly Color TextColor = Color.white;
    /// <summary>Type and icons on an accent-coloured surface (white would wash out on the amber).</summary>
    public static readonly Color AccentInk = new(0.12f, 0.1f, 0.06f);
    public static readonly Color Muted = new(0.64f, 0.69f, 0.8f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color UnlitStar = new(0.3f, 0.33f, 0.42f);
    public static readonly Color LockShade = new(0.04f, 0.05f, 0.08f, 0.72f);
    /// <summary>The solid face under a padlock or a requirement on a shaded card, so nothing shows through it.</summary>
    public static readonly Color LockDisc = new(0.09f, 0.1f, 0.15f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Danger = new(0.9f, 0.25f, 0.22f);

    public const float Radius = 18f;
    public const float ButtonRadius = 14f;
}
