using System.Globalization;

namespace Zelvaro.Engine;

/// <summary>
/// The persistent map from string keys to one int, float or string each. Backed by a file, every
/// change is on the disk (atomically) before the setter returns; in memory only, it is a plain map
/// that tests can make and throw away. A key read as another kind than it holds yields the
/// reader's default.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "prefs.json";

    readonly object gate = new();
    readonly Dictionary<string, PreferenceValue> entries;
    readonly bool diskRefused;
    bool memoryAheadOfDisk;
    bool writeFailureLogged;

    PreferenceStore(string? filePath, Dictionary<string, PreferenceValue> entries, bool diskRefused)
    {
        FilePath = filePath;
        this.entries = entries;
        this.diskRefused = diskRefused;
    }

    /// <summary>The backing file, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>False for an in-memory store, and for a file store whose file could be neither read nor set aside.</summary>
    public bool WritesToDisk => FilePath != null && !diskRefused;

    public static PreferenceStore InMemory() => new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), diskRefused: false);

    /// <summary>
    /// Opens (or starts) the store file <paramref name="fileName"/> in <paramref name="folder"/>. A file
    /// that cannot be read is renamed aside and the store starts empty; when even that fails, the file
    /// is left untouched and the store keeps its changes in memory for this run.
    /// </summary>
    public static PreferenceStore Open(string folder, string fileName = DefaultFileName)
    {
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first write will fail too and say so; until then the store works from memory.
        }

        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new PreferenceStore(path, empty, diskRefused: false);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SetAside(path, e.Message);
        }

        try
        {
            return new PreferenceStore(path, PreferenceFile.Parse(bytes), diskRefused: false);
        }
        catch (FormatException e)
        {
            return SetAside(path, e.Message);
        }
    }

    static PreferenceStore SetAside(string path, string reason)
    {
        var empty = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var aside = FreeAsidePath(path);
        try
        {
            File.Move(path, aside, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Preference file {path} cannot be read ({reason}) nor moved aside ({e.Message}); it is left as it is and this run keeps preferences in memory only");
            return new PreferenceStore(path, empty, diskRefused: true);
        }
        Debug.Log($"Preference file {path} cannot be read ({reason}); moved it aside to {aside} and started with empty preferences");
        return new PreferenceStore(path, empty, diskRefused: false);
    }

    static string FreeAsidePath(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        return aside;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.StringValue : defaultValue;

    public bool TryGet(string key, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.TryGetValue(key, out value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.OfString(value));

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // The game rewrites many keys with the values they already hold (every menu start does);
            // those cost no disk write as long as the disk is known to match the memory.
            if (!memoryAheadOfDisk && entries.TryGetValue(key, out var old) && old == value) return;
            entries[key] = value;
            Persist();
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!entries.Remove(key) && !memoryAheadOfDisk) return;
            Persist();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (entries.Count == 0 && !memoryAheadOfDisk) return;
            entries.Clear();
            Persist();
        }
    }

    /// <summary>Every key with its kind and value, in ordinal key order.</summary>
    public IReadOnlyList<KeyValuePair<string, PreferenceValue>> Snapshot()
    {
        lock (gate) return entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>The whole store as one JSON object: {"GameScore":{"int":500},"Sensitivity":{"float":1.0},...}.</summary>
    public string SnapshotJson() => PreferenceSnapshotJson.Format(Snapshot());

    void Persist()
    {
        if (!WritesToDisk) return;
        try
        {
            DurableFile.Replace(FilePath!, PreferenceFile.Serialize(entries));
            memoryAheadOfDisk = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the value in memory; each later change tries the disk again, and
            // the first one that gets through carries every change made in between.
            memoryAheadOfDisk = true;
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            Debug.Log($"Preference file {FilePath} cannot be written ({e.Message}); changes are kept in memory");
        }
    }
}
