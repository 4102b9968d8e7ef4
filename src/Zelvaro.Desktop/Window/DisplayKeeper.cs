using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using Zelvaro.Game;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// Keeps the window as the player's display settings say, and the settings as the player leaves the
/// window: it opens at the remembered size and place (on a screen that still exists), in full screen
/// when that was the last state, with the stored VSync and frame cap unless the command line sets the
/// frame rate for this run. Each frame it applies what the settings panel or F11 changed, and a
/// window moved or resized by hand is stored once it has settled, and at the end.
/// </summary>
sealed class DisplayKeeper
{
    const double SettleSeconds = 0.5;

    readonly int? commandLineFrameCap;
    bool appliedFullScreen;
    bool appliedVsync;
    int appliedFrameCap = -1;
    (int width, int height) knownSize;
    (int x, int y)? knownPosition;
    (int width, int height, int x, int y) lastSeen;
    double changedAt = -1;

    public int renderScale { get; private set; } = DisplayPreferences.MaxRenderScale;

    DisplayKeeper(int? commandLineFrameCap) { this.commandLineFrameCap = commandLineFrameCap; }

    /// <summary>Places the open window as remembered and takes over its display settings (read from the game's store, so once the game is up).</summary>
    public static DisplayKeeper Open(int? commandLineFrameCap)
    {
        var keeper = new DisplayKeeper(commandLineFrameCap);
        keeper.knownSize = DisplayPreferences.WindowSize;
        keeper.knownPosition = DisplayPreferences.WindowPosition;
        var (x, y, width, height) = WindowPlacement.Fit(keeper.knownSize, keeper.knownPosition, Screens());
        SetWindowSize(width, height);
        SetWindowPosition(x, y);
        keeper.appliedVsync = DisplayPreferences.VSync;
        if (keeper.appliedVsync) SetWindowState(Rl.ConfigFlags.VSyncHint);
        else ClearWindowState(Rl.ConfigFlags.VSyncHint);
        keeper.ApplyFrameCap();
        if (DisplayPreferences.FullScreen) ToggleBorderlessWindowed();
        keeper.appliedFullScreen = DisplayPreferences.FullScreen;
        keeper.lastSeen = Current();
        keeper.Report();
        return keeper;
    }

    /// <summary>F11: the other mode, stored, so the next start comes back in it.</summary>
    public void ToggleFullScreen() => DisplayPreferences.FullScreen = !IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame: applies changed settings, stores a settled move or resize, reports the state.</summary>
    public void Update(double realTime)
    {
        bool fullScreen = DisplayPreferences.FullScreen;
        var storedSize = DisplayPreferences.WindowSize;
        if (storedSize != knownSize)
        {
            // Chosen in the settings: open the window at that size, still on its screen.
            knownSize = storedSize;
            if (!IsWindowState(Rl.ConfigFlags.BorderlessWindowMode) && !fullScreen) Resize(storedSize);
        }
        if (fullScreen != appliedFullScreen)
        {
            appliedFullScreen = fullScreen;
            if (fullScreen != IsWindowState(Rl.ConfigFlags.BorderlessWindowMode))
            {
                ToggleBorderlessWindowed();
                if (!fullScreen && (GetScreenWidth(), GetScreenHeight()) != knownSize) Resize(knownSize);
            }
        }
        bool vsync = DisplayPreferences.VSync;
        if (vsync != appliedVsync)
        {
            appliedVsync = vsync;
            if (vsync) SetWindowState(Rl.ConfigFlags.VSyncHint);
            else ClearWindowState(Rl.ConfigFlags.VSyncHint);
        }
        ApplyFrameCap();
        renderScale = DisplayPreferences.RenderScale;
        TrackHandMoves(realTime);
        Report();
    }

    /// <summary>Stores the window's size and place if they changed and have not been stored yet (the game is closing).</summary>
    public void Flush()
    {
        if (changedAt >= 0) StoreWindow();
    }

    void Resize((int width, int height) size)
    {
        var (x, y, width, height) = WindowPlacement.Fit(size, Position(), Screens());
        SetWindowSize(width, height);
        SetWindowPosition(x, y);
        // Stored like a move by hand, once the window has settled there.
    }

    void ApplyFrameCap()
    {
        int cap = commandLineFrameCap ?? DisplayPreferences.FrameCap;
        if (cap == appliedFrameCap) return;
        appliedFrameCap = cap;
        SetTargetFPS(cap);
    }

    void TrackHandMoves(double realTime)
    {
        // Full screen and maximised are states of their own, not a size to come back to.
        if (IsWindowState(Rl.ConfigFlags.BorderlessWindowMode) || IsWindowState(Rl.ConfigFlags.MaximizedWindow) || IsWindowMinimized()) return;
        var now = Current();
        if (now != lastSeen)
        {
            lastSeen = now;
            changedAt = realTime;
            return;
        }
        if (changedAt >= 0 && realTime - changedAt >= SettleSeconds) StoreWindow();
    }

    void StoreWindow()
    {
        changedAt = -1;
        var (width, height, x, y) = lastSeen;
        knownSize = (width, height);
        knownPosition = (x, y);
        if (DisplayPreferences.WindowSize != knownSize) DisplayPreferences.WindowSize = knownSize;
        if (DisplayPreferences.WindowPosition != knownPosition) DisplayPreferences.WindowPosition = knownPosition;
    }

    void Report()
    {
        var status = DisplayStatus.For(Zelvaro.Engine.GameEngine.Current);
        int monitor = GetCurrentMonitor();
        var position = Position();
        status.hasWindow = true;
        status.fullScreen = IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        status.width = GetScreenWidth();
        status.height = GetScreenHeight();
        status.x = position.x;
        status.y = position.y;
        status.monitorWidth = GetMonitorWidth(monitor);
        status.monitorHeight = GetMonitorHeight(monitor);
        status.vsync = appliedVsync;
        status.frameCap = appliedFrameCap;
        status.commandLineFrameCap = commandLineFrameCap;
        status.renderScale = renderScale;
    }

    static (int width, int height, int x, int y) Current()
    {
        var p = Position();
        return (GetScreenWidth(), GetScreenHeight(), p.x, p.y);
    }

    static (int x, int y) Position()
    {
        Vector2 p = GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        int count = GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return screens;
    }
}
