namespace Zelvaro.Engine;

/// <summary>Where the player's data lives: the preference store, the log, the analytics file.</summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "zelvaro";

    /// <summary>
    /// The folder given by <paramref name="overrideDir"/> (the --data-dir option) when there is one,
    /// else $XDG_DATA_HOME/zelvaro, else ~/.local/share/zelvaro; created when missing. As the XDG rules
    /// ask, a relative $XDG_DATA_HOME is ignored.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            folder = Path.GetFullPath(overrideDir);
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

    static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home)
            ? throw new InvalidOperationException("no home folder is known; pass a data folder explicitly")
            : home;
    }
}
