namespace Zelvaro.Game;

/// <summary>
/// What the desktop window is showing right now, filled in by the window every frame (a headless run
/// has none): the settings panel reads it to show what applies, scripts read it through the driver.
/// </summary>
public sealed class DisplayStatus
{
    static readonly PerEngine<DisplayStatus> Slot = new(static _ => new DisplayStatus());

    /// <summary>The running engine's.</summary>
    public static DisplayStatus Current => Slot.Current;

    /// <summary><paramref name="engine"/>'s, for the window that drives it.</summary>
    public static DisplayStatus For(Zelvaro.Engine.GameEngine engine) => Slot.For(engine);

    /// <summary>False until a window reports, and always in a headless run.</summary>
    public bool hasWindow;
    public bool fullScreen;
    public int width, height, x, y;
    /// <summary>The monitor the window is on, in pixels (0 without a window).</summary>
    public int monitorWidth, monitorHeight;
    public bool vsync;
    /// <summary>The frame cap in force, 0 for none; it differs from the stored one while the command line overrides it.</summary>
    public int frameCap;
    /// <summary>The frame rate the command line asked for, which holds for this run instead of the stored cap; null when none.</summary>
    public int? commandLineFrameCap;
    public int renderScale = DisplayPreferences.MaxRenderScale;
}
