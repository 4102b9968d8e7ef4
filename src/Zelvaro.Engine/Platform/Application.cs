namespace Zelvaro.Engine;

/// <summary>Opens a link with the system's handler. The host installs the real one; tests record.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Process-level state of the running game that the host fills in.</summary>
public sealed class PlatformState
{
    public IUrlOpener? urlOpener;
    public string persistentDataPath = Path.Combine(Path.GetTempPath(), "zelvaro");
    public string deviceUniqueIdentifier = "";
    public bool isFocused = true;
    public readonly List<string> openedUrls = new();
    internal string[] qualityNames = { "Low", "Medium", "High", "Ultra" };
    internal int qualityLevel = 3;
    internal Action<int>? qualityChanged;
}

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android }

public static class Application
{
    static PlatformState P => GameEngine.Current.Platform;

    public static string persistentDataPath => P.persistentDataPath;
    public static RuntimePlatform platform => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
    public static NetworkReachability internetReachability => Network.internetReachability;
    public static bool isFocused => P.isFocused;
    public static string version => "1.0";
    public static string productName => "Zelvaro";

    /// <summary>Asks the host to end the game; the quit callbacks run at the end of the frame.</summary>
    public static void Quit() => GameEngine.Current.RequestQuit();

    /// <summary>Hands a link to the system's opener. Only http and https links are opened.</summary>
    public static void OpenURL(string? url)
    {
        if (!UrlSafety.IsWebLink(url))
        {
            Debug.Log($"Refused to open link: {url}");
            return;
        }
        P.openedUrls.Add(url!);
        try { P.urlOpener?.Open(url!); }
        catch (Exception e) { Debug.Log($"Could not open link {url}: {e.Message}"); }
    }
}

public static class UrlSafety
{
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);
}

public static class SystemInfo
{
    public static string deviceUniqueIdentifier => GameEngine.Current.Platform.deviceUniqueIdentifier;
}
