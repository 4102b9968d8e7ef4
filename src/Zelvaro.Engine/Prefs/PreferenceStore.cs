using System.Globalization;

namespace Zelvaro.Engine;

/// <summary>
/// The persistent map from string keys to one int, float or string each. Backed by a file, every
/// change is on the disk (atomically) before the setter returns, or, when the disk refuses it, kept
/// in memory, reported once through <see cref="SaveFailed"/> and written with the next change or
/// <see cref="Flush"/>; in memory only, it is a plain map
/// that tests can make and throw away. A key read as another kind than it holds yields the
/// reader's default.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = DataFolderFiles.Store;

    /// <summary>A store the game wrote is a few kilobytes; anything past this is not one.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    readonly object gate = new();
    readonly Dictionary<string, PreferenceValue> entries;
    readonly bool diskRefused;
    bool memoryAheadOfDisk;
    string? saveProblem;
    // The file holds every change, but flushing its folder after the rename failed: a power cut could
    // still bring the old file back. Retried with the next write and at the quit.
    string? folderFlushProblem;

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

    /// <summary>Every change so far is on the disk. False for an in-memory store.</summary>
    public bool Saved
    {
        get { lock (gate) return WritesToDisk && !memoryAheadOfDisk; }
    }

    /// <summary>
    /// Saved, and the rename that put the file in place is flushed too, so not even a power cut can undo
    /// it. False while a folder flush that failed has not yet been made again.
    /// </summary>
    public bool Durable
    {
        get { lock (gate) return WritesToDisk && !memoryAheadOfDisk && folderFlushProblem == null; }
    }

    /// <summary>Why the file, though written, may not survive a power cut (its folder's flush failed); null otherwise.</summary>
    public string? DurabilityProblem
    {
        get { lock (gate) return folderFlushProblem; }
    }

    /// <summary>Why the latest write did not reach the disk, in a few words a player can read; null while saved.</summary>
    public string? SaveProblem
    {
        get { lock (gate) return saveProblem; }
    }

    /// <summary>
    /// A change could not be saved, after the store was last in step with the disk (so once per run of
    /// failures), with the reason in a few words. Raised on the thread that made the change.
    /// </summary>
    public event Action<string>? SaveFailed;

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

        // Temporary files of writers that were killed; never one of a live writer.
        DurableFile.RemoveLeftovers(path);

        // Whatever is at the name is read only if it is a regular file (or a link to one) of sane
        // size: a FIFO, a device or a link to /dev/zero is set aside like any unreadable file.
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.Status == DataFileStatus.Missing) return new PreferenceStore(path, empty, diskRefused: false);
        if (read.Status == DataFileStatus.Refused) return SetAside(path, read.Problem);

        try
        {
            return new PreferenceStore(path, PreferenceFile.Parse(read.Bytes), diskRefused: false);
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
            // Renaming moves the name only: a link moves as a link, a FIFO is never opened.
            if (DataFile.KindOf(path) == EntryKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: false);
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

    /// <summary>
    /// Sets <paramref name="key"/> unless the store could not give it back at the next start: an empty
    /// key, a value that does not read back as it was written, or a change that would take the file
    /// past <see cref="MaxFileBytes"/> (which the next start would refuse, losing every key). Returns
    /// why it was refused, or null when the store took it (whether the disk did says <see cref="Saved"/>).
    /// </summary>
    public string? TrySet(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) return "an empty key is not stored";
        lock (gate)
        {
            // The game rewrites many keys with the values they already hold (every menu start does);
            // those cost no disk write as long as the disk is known to match the memory.
            var had = entries.TryGetValue(key, out var old);
            if (!memoryAheadOfDisk && had && old == value) return null;
            if (!PreferenceFile.RoundTrips(key, value)) return "the store could not read this value back as it was given";
            entries[key] = value;
            if (FilePath == null) return null;
            var contents = PreferenceFile.Serialize(entries);
            if (contents.Length > MaxFileBytes)
            {
                if (had) entries[key] = old;
                else entries.Remove(key);
                return $"the store would grow to {contents.Length} bytes, past the {MaxFileBytes} it can read back; nothing was changed";
            }
            Persist(contents);
            return null;
        }
    }

    /// <summary>Sets <paramref name="key"/>, or logs why the store would not take it (see <see cref="TrySet"/>).</summary>
    public void Set(string key, PreferenceValue value)
    {
        if (TrySet(key, value) is { } refusal) Debug.Log($"Preference \"{(key.Length > 64 ? key[..64] + "..." : key)}\" not set: {refusal}");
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

    /// <summary>
    /// Writes what the disk is still missing (a quit does this), and flushes the folder again when that
    /// failed after the last write; true when everything is saved (see <see cref="Durable"/> for the folder).
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            if (memoryAheadOfDisk || (FilePath != null && diskRefused)) Persist();
            else if (folderFlushProblem != null && FilePath != null)
            {
                try
                {
                    DurableFile.FlushFolderOf(FilePath, followLink: true);
                    FolderFlushed();
                }
                catch (DurableWriteException e)
                {
                    folderFlushProblem = e.Reason;
                }
            }
            return WritesToDisk && !memoryAheadOfDisk;
        }
    }

    void Persist() => Persist(FilePath == null ? [] : PreferenceFile.Serialize(entries));

    void Persist(byte[] contents)
    {
        if (FilePath == null) return;
        if (diskRefused)
        {
            Failed("the old preference file can be neither read nor moved aside", "it could be neither read nor moved aside at the start");
            return;
        }
        try
        {
            // A store that is a link to a save elsewhere is written beside that save, so the link stays.
            DurableFile.Replace(FilePath, contents, followLink: true);
        }
        catch (FolderFlushException e)
        {
            // The new file is in place and flushed; only the rename's own durability is in doubt.
            Written();
            if (folderFlushProblem == null)
                Debug.Log($"Preference file {FilePath} written, but flushing its folder failed ({e.Reason}): the change is in the file, though a power cut could still undo it; the flush is made again with the next write");
            folderFlushProblem = e.Reason;
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on with the value in memory; each later change (and the quit) tries the disk
            // again, and the first one that gets through carries every change made in between.
            Failed(e is DurableWriteException d ? d.Reason : e.Message, e.Message);
            return;
        }
        Written();
        FolderFlushed();
    }

    void Written()
    {
        if (memoryAheadOfDisk) Debug.Log($"Preference file {FilePath} written again; every change is saved");
        memoryAheadOfDisk = false;
        saveProblem = null;
    }

    void FolderFlushed()
    {
        if (folderFlushProblem != null) Debug.Log($"Preference file {FilePath}: its folder is flushed again; every change is safe");
        folderFlushProblem = null;
    }

    void Failed(string reason, string detail)
    {
        memoryAheadOfDisk = true;
        if (saveProblem != null) return;
        saveProblem = reason;
        Debug.Log($"Preference file {FilePath} cannot be written ({detail}); changes are kept in memory");
        SaveFailed?.Invoke(reason);
    }
}
