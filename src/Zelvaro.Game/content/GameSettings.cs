using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvaro.Engine;

namespace Zelvaro.Game;

/// <summary>
/// Settings given at build time (ad unit ids, store links, the feed address, leaderboard ids,
/// test-device ids, ...). They come from content/settings.json beside the game; a settings.json in
/// the data folder overrides single keys, and command-line flags override both. They belong to the
/// running engine, so each boot loads them afresh.
/// </summary>
public static class GameSettings
{
    const long MaxFileBytes = 1024 * 1024;

    static Dictionary<string, JsonNode?> values => GameContext.Current.Settings;
    static bool loaded { get => GameContext.Current.SettingsLoaded; set => GameContext.Current.SettingsLoaded = value; }

    /// <summary>The content folder the game ships with (content/ next to the executable).</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the shipped settings, then the data-folder overrides; bad files are logged and skipped.</summary>
    public static void Load(string? dataFolder)
    {
        values.Clear();
        Merge(Path.Combine(ContentFolder, "settings.json"), required: true);
        if (dataFolder != null) Merge(Path.Combine(dataFolder, "settings.json"), required: false);
        loaded = true;
    }

    static void Merge(string path, bool required)
    {
        // The data folder's copy may be anything (a FIFO, a link to a device): only a regular file of
        // sane size is read, and the open never waits.
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.Status == DataFileStatus.Missing)
        {
            if (required) Debug.Log($"Settings file missing: {path}");
            return;
        }
        if (read.Status == DataFileStatus.Refused)
        {
            Debug.Log($"Settings file {path} could not be read ({read.Problem}); ignored");
            return;
        }
        try
        {
            using var bytes = new MemoryStream(read.Bytes);
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is not JsonObject obj) { Debug.Log($"Settings file {path} is not a JSON object; ignored"); return; }
            foreach (var (k, v) in obj) values[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Settings file {path} could not be read ({e.Message}); ignored");
        }
    }

    static void EnsureLoaded() { if (!loaded) Load(null); }

    /// <summary>Sets one key, as a command-line flag does.</summary>
    public static void Override(string key, string value) { EnsureLoaded(); values[key] = JsonValue.Create(value); }
    public static void Override(string key, JsonNode? value) { EnsureLoaded(); values[key] = value; }

    public static string GetString(string key, string fallback = "")
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : fallback;
    }

    public static float GetFloat(string key, float fallback)
    {
        EnsureLoaded();
        if (values.TryGetValue(key, out var v) && v is JsonValue jv)
        {
            if (jv.TryGetValue<double>(out var d)) return (float)d;
            if (jv.TryGetValue<string>(out var s) && float.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out var f)) return f;
        }
        return fallback;
    }

    public static bool GetBool(string key, bool fallback)
    {
        EnsureLoaded();
        if (values.TryGetValue(key, out var v) && v is JsonValue jv)
        {
            if (jv.TryGetValue<bool>(out var b)) return b;
            if (jv.TryGetValue<string>(out var s) && bool.TryParse(s, out var p)) return p;
        }
        return fallback;
    }

    public static string[] GetStrings(string key)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out var v) && v is JsonArray arr
            ? arr.Select(n => n is JsonValue j && j.TryGetValue<string>(out var s) ? s : null).Where(s => s != null).Select(s => s!).ToArray()
            : Array.Empty<string>();
    }

    public static JsonNode? GetNode(string key) { EnsureLoaded(); return values.GetValueOrDefault(key); }
}
