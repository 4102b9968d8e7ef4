namespace Zelvaro.Engine;

/// <summary>Where the player's data lives: the preference store, the log, the analytics file.</summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "zelvaro";

    /// <summary>The folder's name under %LOCALAPPDATA% on Windows, written as Windows programs write theirs.</summary>
    public const string WindowsFolderName = "Zelvaro";

    /// <summary>
    /// The folder given by <paramref name="overrideDir"/> (the --data-dir option) when there is one,
    /// else, on Windows, %LOCALAPPDATA%\Zelvaro, elsewhere $XDG_DATA_HOME/zelvaro, else
    /// ~/.local/share/zelvaro; created when missing. As the XDG rules ask, a relative $XDG_DATA_HOME
    /// is ignored.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="overrideDir"/> is given but blank.</exception>
    public static string Resolve(string? overrideDir)
    {
        string folder;
        if (overrideDir != null)
        {
            // A blank folder given on purpose must never quietly become the player's real one.
            if (!IsUsableOverride(overrideDir)) throw new ArgumentException("a data folder must be named: the one given is blank or holds a NUL", nameof(overrideDir));
            folder = Path.GetFullPath(overrideDir);
        }
        else if (OperatingSystem.IsWindows())
        {
            folder = Path.Combine(LocalApplicationData(), WindowsFolderName);
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(HomeFolder(), ".local", "share");
            folder = Path.Combine(dataHome, ApplicationFolderName);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Whether <paramref name="dir"/> can stand for a data folder: empty or white-space text cannot,
    /// and neither can one holding a NUL. Command lines check this before anything starts.
    /// </summary>
    public static bool IsUsableOverride(string? dir) => !string.IsNullOrWhiteSpace(dir) && !dir.Contains('\0');

    /// <summary>The longest path, and the longest name in it, that Linux file systems take (in UTF-8 bytes).</summary>
    public const int MaxPathBytes = 4095;
    public const int MaxNameBytes = 255;

    /// <summary>
    /// Why <paramref name="dir"/> is too long to be a data folder (its full path, or one of its names,
    /// with room left for the files inside), or null. The reason quotes no more of it than a line holds.
    /// </summary>
    public static string? LengthProblem(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException) { return e.Message; }
        // The longest name the game puts inside: ghosts/level-01.ghost.tmp-<pid>-<n> and the like.
        const int Inside = 96;
        var bytes = System.Text.Encoding.UTF8.GetByteCount(full);
        if (bytes + Inside > MaxPathBytes) return $"the folder's path is {bytes} bytes long, and at most {MaxPathBytes - Inside} leave room for its files";
        var longest = full.Split(Path.DirectorySeparatorChar).MaxBy(System.Text.Encoding.UTF8.GetByteCount) ?? "";
        var nameBytes = System.Text.Encoding.UTF8.GetByteCount(longest);
        if (nameBytes > MaxNameBytes) return $"one of its names is {nameBytes} bytes long ({longest[..Math.Min(24, longest.Length)]}...), past the {MaxNameBytes} a folder takes";
        return null;
    }

    /// <summary>The user's local (not roaming) application data: progress and caches stay on this machine.</summary>
    static string LocalApplicationData()
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local)) local = Environment.GetEnvironmentVariable("LOCALAPPDATA");
        return string.IsNullOrEmpty(local) || !Path.IsPathFullyQualified(local)
            ? throw new InvalidOperationException("no local application data folder is known; pass a data folder explicitly")
            : local;
    }

    static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home)
            ? throw new InvalidOperationException("no home folder is known; pass a data folder explicitly")
            : home;
    }
}
