namespace Zelvaro.Game;

/// <summary>The race's colours: dark translucent cards, white type and the game's one amber accent (the menu's and the renderer's too).</summary>
public static class HudPalette
{
    public static readonly Color Accent = new(1f, 0.76f, 0.1f);
    /// <summary>Type on an accent-coloured surface.</summary>
    public static readonly Color AccentInk = new(0.12f, 0.1f, 0.06f);
    public static readonly Color AccentPressed = new(1f, 0.86f, 0.42f);
    public static readonly Color Card = new(0.07f, 0.09f, 0.16f, 0.78f);
    public static readonly Color CardSolid = new(0.1f, 0.12f, 0.2f, 0.97f);
    public static readonly Color CardRaised = new(0.18f, 0.21f, 0.32f, 1f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Ink = Color.white;
    public static readonly Color MutedInk = new(0.68f, 0.72f, 0.84f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Danger = new(0.88f, 0.16f, 0.16f);
    public static readonly Color Track = new(0.2f, 0.22f, 0.3f, 0.9f);
    public static readonly Color Off = new(0.32f, 0.34f, 0.44f);
    public static readonly Color LoadingBackground = new(0.05f, 0.06f, 0.11f);
}
