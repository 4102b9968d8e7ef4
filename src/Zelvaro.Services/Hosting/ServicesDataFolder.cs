namespace Zelvaro.Services.Hosting;

/// <summary>
/// The folder the services keep their database in when --db names none: the one the game keeps its
/// data in ($XDG_DATA_HOME/zelvaro, else ~/.local/share/zelvaro), or the one --data-dir names.
/// </summary>
public static class ServicesDataFolder
{
    const string ApplicationFolderName = "zelvaro";

    /// <summary>The folder, made when missing.</summary>
    /// <exception cref="InvalidOperationException">No folder is given and no home folder is known.</exception>
    public static string Resolve(string? overrideDir)
    {
        string folder;
        if (overrideDir != null) folder = Path.GetFullPath(overrideDir);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) folder = Path.Combine(xdg, ApplicationFolderName);
            else
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("no home folder is known; name the database with --db or its folder with --data-dir");
                folder = Path.Combine(home, ".local", "share", ApplicationFolderName);
            }
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
