/*
 * Feeds WindowPlacement.Fit a window size, a remembered position and a list of screens, and
 * compares the rectangle it returns. The cases are plain numbers, so no window or display is
 * needed.
 */
using Zelvaro.Desktop.Window;

namespace Zelvaro.EndToEnd.Tests.Window;

public sealed class WindowPlacementTests
{
    static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    // A second screen to the left of the main one, a little lower.
    static readonly ScreenArea Left = new(-1280, 200, 1280, 1024);

    /// <summary>
    /// Columns are the reason, the wanted size, the remembered position or null, the screens, and
    /// the expected x, y, width and height. Centring halves the spare space: (1920 - 1280) / 2 =
    /// 320 and (1080 - 720) / 2 = 180. At x = 1700 a strip of 220 pixels is still on screen and the
    /// place is kept; at 1870 only 50 remain and the window is centred again.
    /// </summary>
    public static TheoryData<string, (int, int), (int, int)?, ScreenArea[], (int, int, int, int)> Cases => new()
    {
        { "nothing remembered: centred on the main screen", (1280, 720), null, [Main], (320, 180, 1280, 720) },
        { "remembered place on the main screen is kept", (1280, 720), (100, 50), [Main], (100, 50, 1280, 720) },
        { "remembered place on the second screen is kept", (1024, 600), (-1200, 300), [Main, Left], (-1200, 300, 1024, 600) },
        { "the second screen is gone: back on the main one", (1024, 600), (-1200, 300), [Main], (448, 240, 1024, 600) },
        { "hanging off the right edge with its top still grabbable", (1280, 720), (1700, 400), [Main], (1700, 400, 1280, 720) },
        { "only a sliver left on screen: moved back", (1280, 720), (1870, 400), [Main], (320, 180, 1280, 720) },
        { "title bar above the screen: moved back", (1280, 720), (200, -30), [Main], (320, 180, 1280, 720) },
        { "title bar below the screen's bottom: moved back", (800, 600), (200, 1060), [Main], (560, 240, 800, 600) },
        { "larger than the screen it opens on: shrunk to it", (2560, 1440), null, [Main], (0, 0, 1920, 1080) },
        { "kept on a smaller second screen, shrunk to that one", (1600, 1200), (-1280, 200), [Main, Left], (-1280, 200, 1280, 1024) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_opens_on_a_screen_that_exists(string why, (int, int) size, (int, int)? position, ScreenArea[] screens,
        (int, int, int, int) expected)
    {
        // The reason sits on both sides so that a failure message names the case.
        Assert.Equal((why, expected), (why, WindowPlacement.Fit(size, position, screens)));
    }
}
