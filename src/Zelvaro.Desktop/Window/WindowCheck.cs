namespace Zelvaro.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all: on Windows and macOS a desktop is always there; elsewhere an
/// X11 or Wayland display must be named in the environment.
/// </summary>
public static class WindowCheck
{
    public static bool DisplayAvailable() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
