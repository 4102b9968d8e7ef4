using System.IO.Enumeration;

namespace Zelvaro.Engine;

/// <summary>
/// Every file the game reads from its data folder, by name or by pattern relative to the folder. The
/// readers take their names from here and read through <see cref="DataFile"/>; a file added later
/// joins this list, so that the tests that plant FIFOs, devices, directories and huge files at every
/// name find it too.
/// </summary>
public static class DataFolderFiles
{
    public const string Store = "prefs.json";
    public const string Settings = "settings.json";
    public const string DeviceId = "device-id";
    /// <summary>The player's id and secret for the shared records.</summary>
    public const string PlayerId = "player-id";
    public const string Lock = "zelvaro.lock";
    public const string Outbox = "analytics-outbox.jsonl";
    public const string GhostFolder = "ghosts";
    public const string CacheFolder = "cache";

    /// <summary>A level's ghost lap: ghosts/level-01.ghost to ghosts/level-24.ghost.</summary>
    public const string Ghosts = GhostFolder + "/level-??.ghost";

    /// <summary>
    /// The window's font atlases, each named by a hash of what it is made from: here for a game on a
    /// folder of its own (--data-dir); the player's own folder keeps them in the user's cache folder
    /// instead, under the same names and read the same way.
    /// </summary>
    public const string FontAtlases = CacheFolder + "/font-*.atlas";

    /// <summary>Every name or pattern, with '/' between folders and '*' or '?' for the parts that vary.</summary>
    public static IReadOnlyList<string> Read { get; } = [Store, Settings, DeviceId, PlayerId, Lock, Outbox, Ghosts, FontAtlases];

    /// <summary>Whether <paramref name="relativePath"/> (to the data folder, '/' or the system's separator) is one of <see cref="Read"/>.</summary>
    public static bool IsListed(string relativePath)
    {
        var path = relativePath.Replace(Path.DirectorySeparatorChar, '/');
        return Read.Any(pattern => pattern.Contains('*') || pattern.Contains('?')
            ? FileSystemName.MatchesSimpleExpression(pattern, path, ignoreCase: false) && pattern.Count(c => c == '/') == path.Count(c => c == '/')
            : pattern == path);
    }
}
