namespace Zelvaro.Services.Hosting;

/// <summary>
/// Where the services find the player's game, to run it as a program of its own (headless, with the
/// driver) when they need the game's own physics: the game ships beside them in a publisher's folder,
/// or, in the source tree, is the build ./run makes. The services never load the game's code into
/// their own process.
/// </summary>
public static class GameExecutable
{
    /// <summary>Names the game's executable for the services instead of looking for it.</summary>
    public const string Variable = "ZELVARO_GAME";

    static readonly string[] Beside = ["Zelvaro.Desktop", "zelvaro", Path.Combine("lib", "Zelvaro.Desktop")];

    /// <summary>The game's executable for services started from <paramref name="baseDirectory"/>, or null when none is there.</summary>
    public static string? Find(string baseDirectory, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (environment(Variable) is { Length: > 0 } named) return File.Exists(named) ? Path.GetFullPath(named) : null;
        foreach (var name in Beside)
        {
            var candidate = Path.Combine(baseDirectory, name);
            if (File.Exists(candidate)) return candidate;
        }
        // In the source tree: the game as ./run builds it.
        for (var folder = new DirectoryInfo(baseDirectory); folder != null; folder = folder.Parent)
        {
            if (!File.Exists(Path.Combine(folder.FullName, "Zelvaro.slnx"))) continue;
            var built = Path.Combine(folder.FullName, "src", "Zelvaro.Desktop", "bin", "Release", "net10.0", "run", "Zelvaro.Desktop");
            return File.Exists(built) ? built : null;
        }
        return null;
    }
}
