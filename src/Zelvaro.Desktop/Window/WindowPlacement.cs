namespace Zelvaro.Desktop.Window;

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct ScreenArea(int x, int y, int width, int height)
{
    public int right => x + width;
    public int bottom => y + height;
}

/// <summary>
/// Where a remembered window opens: at its remembered place when that is still on a screen, else
/// centred on the main screen (the first); never larger than the screen it lands on.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top edge must lie on a screen for the player to grab it there.</summary>
    public const int GrabWidth = 100, GrabHeight = 40;

    /// <summary>
    /// The window's place and size. <paramref name="position"/> is null when none is remembered;
    /// <paramref name="screens"/> lists the screens there are now, the main one first.
    /// </summary>
    public static (int x, int y, int width, int height) Fit((int width, int height) size, (int x, int y)? position, IReadOnlyList<ScreenArea> screens)
    {
        if (screens.Count == 0) return (position?.x ?? 0, position?.y ?? 0, size.width, size.height);
        if (position is { } p && HoldingScreen(p, size, screens) is { } screen)
        {
            int width = Math.Min(size.width, screen.width), height = Math.Min(size.height, screen.height);
            return (p.x, p.y, width, height);
        }
        var main = screens[0];
        int w = Math.Min(size.width, main.width), h = Math.Min(size.height, main.height);
        return (main.x + (main.width - w) / 2, main.y + (main.height - h) / 2, w, h);
    }

    /// <summary>
    /// The screen that holds the most of the window's top edge, when that is a strip the player can
    /// grab; null when no screen does.
    /// </summary>
    static ScreenArea? HoldingScreen((int x, int y) position, (int width, int height) size, IReadOnlyList<ScreenArea> screens)
    {
        int grabWidth = Math.Min(GrabWidth, size.width), grabHeight = Math.Min(GrabHeight, size.height);
        ScreenArea? best = null;
        int bestWidth = grabWidth - 1;
        foreach (var screen in screens)
        {
            if (position.y < screen.y || position.y + grabHeight > screen.bottom) continue;
            int left = Math.Max(position.x, screen.x), right = Math.Min(position.x + size.width, screen.right);
            if (right - left <= bestWidth) continue;
            best = screen;
            bestWidth = right - left;
        }
        return best;
    }
}
