namespace Zelvaro.Desktop.Window;

/// <summary>Whether a window can be opened at all: an X11 or Wayland display is named in the environment.</summary>
public static class WindowCheck
{
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
