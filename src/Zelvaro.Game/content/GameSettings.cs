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

    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    static Dictionary<string, JsonNode?> values => GameContext.Current.Settings;
    static bool loaded { get => GameContext.Current.SettingsLoaded; set => GameContext.Current.SettingsLoaded = value; }

    /// <summary>The content folder the game ships with (content/ next to the executable).</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads the shipped settings, then the data-folder overrides; bad files are logged and skipped.</summary>
    public static void Load(string? dataFolder)
    {
        values.Clear();
        Merge(Path.Combine(ContentFolder, "settings.json"), required: true);
        if (dataFolder != null) Merge(Path.Combine(dataFolder, DataFolderFiles.Settings), required: false);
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
        JsonDocument document;
        try
        {
            // Names given twice are let through here and refused one key at a time below.
            document = JsonDocument.Parse(read.Bytes, ReadOptions);
        }
        catch (JsonException e)
        {
            Debug.Log($"Settings file {path} could not be read ({e.Message}); ignored");
            return;
        }
        using (document)
        {
            try { MergeObject(document.RootElement, path, required); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or JsonException or FormatException)
            {
                // A name that does not decode (a lone surrogate in an escape) fails only when it is read.
                Debug.Log($"Settings file {path} could not be read ({e.Message}); the keys before the fault were taken");
            }
        }
    }

    static void MergeObject(JsonElement root, string path, bool required)
    {
        if (root.ValueKind != JsonValueKind.Object) { Debug.Log($"Settings file {path} is not a JSON object; ignored"); return; }
        var shipped = required ? null : new Dictionary<string, JsonNode?>(values, StringComparer.Ordinal);
        var repeated = root.EnumerateObject().GroupBy(p => p.Name, StringComparer.Ordinal)
            .Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet(StringComparer.Ordinal);
        var said = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (repeated.Contains(property.Name))
            {
                // Which copy was meant cannot be known: the key keeps the value it had.
                if (said.Add(property.Name)) Debug.Log($"Settings file {path}: \"{property.Name}\" is given more than once; it keeps {Origin(required)} value");
                continue;
            }
            if (Unusable(property.Value, shipped?.GetValueOrDefault(property.Name)) is { } problem)
            {
                Debug.Log($"Settings file {path}: \"{property.Name}\" {problem}; it keeps {Origin(required)} value");
                continue;
            }
            values[property.Name] = JsonNode.Parse(property.Value.GetRawText(), documentOptions: ReadOptions);
        }
    }

    static string Origin(bool shipped) => shipped ? "no" : "the build's";

    /// <summary>Why an override cannot stand in for the build's value, or null when it can.</summary>
    static string? Unusable(JsonElement value, JsonNode? shipped)
    {
        if (HasRepeatedName(value)) return "holds a name given more than once";
        if (shipped == null) return null;
        var expected = shipped.GetValueKind();
        var found = value.ValueKind;
        bool sameKind = expected == found || (expected is JsonValueKind.True or JsonValueKind.False && found is JsonValueKind.True or JsonValueKind.False);
        if (!sameKind) return $"is {KindName(found)} where the build has {KindName(expected)}";
        if (shipped is JsonArray list && list.Count > 0 && list.All(n => n?.GetValueKind() == JsonValueKind.String)
            && value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            return "is a list holding something other than text, where the build has a list of texts";
        return null;
    }

    static bool HasRepeatedName(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => value.EnumerateObject().GroupBy(p => p.Name, StringComparer.Ordinal).Any(g => g.Count() > 1)
            || value.EnumerateObject().Any(p => HasRepeatedName(p.Value)),
        JsonValueKind.Array => value.EnumerateArray().Any(HasRepeatedName),
        _ => false,
    };

    static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "something else",
    };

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
