using System.Text;
using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The events not yet acknowledged by the collector, kept in memory and mirrored to a file in the
/// data folder. Every change rewrites the file atomically (temporary file, flush, rename over), so a
/// kill at any moment leaves either the old or the new list, never a torn one. Each entry is the
/// exact JSON text that will be posted, its event id included, so a resend after a restart carries
/// the same id and a collector that keeps unique ids counts the event once.
/// </summary>
public sealed class AnalyticsOutbox
{
    public const string FileName = "analytics-outbox.jsonl";

    public readonly record struct Entry(string Id, string Json);

    readonly object gate = new();
    readonly List<Entry> entries = new();
    readonly string temporaryPath;
    bool saveFailureLogged;

    public AnalyticsOutbox(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        temporaryPath = FilePath + ".tmp";
        Load();
    }

    public string FilePath { get; }

    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>Gives <paramref name="recorded"/> a new id and keeps it until it is acknowledged.</summary>
    public Entry Add(AnalyticsEvent recorded)
    {
        var id = Guid.NewGuid().ToString("N");
        var entry = new Entry(id, Serialize(id, recorded));
        lock (gate)
        {
            entries.Add(entry);
            Save();
        }
        return entry;
    }

    /// <summary>The oldest entries, at most <paramref name="max"/>.</summary>
    public IReadOnlyList<Entry> Peek(int max)
    {
        lock (gate) return entries.Take(max).ToArray();
    }

    /// <summary>Forgets the acknowledged entries. Entries added since they were peeked stay.</summary>
    public void Remove(IEnumerable<Entry> acknowledged)
    {
        var ids = acknowledged.Select(entry => entry.Id).ToHashSet(StringComparer.Ordinal);
        lock (gate)
        {
            if (entries.RemoveAll(entry => ids.Contains(entry.Id)) > 0) Save();
        }
    }

    static string Serialize(string id, AnalyticsEvent recorded)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("id", id);
            recorded.WriteFields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    void Load()
    {
        // A temporary file is a save that a kill interrupted before its rename; the main file is the truth.
        TryDelete(temporaryPath);
        // Only a regular file is read, without waiting on a FIFO and within a cap.
        var read = DataFile.Read(FilePath);
        if (read.Status == DataFileStatus.Missing) return;
        if (read.Status == DataFileStatus.Refused)
        {
            Debug.Log($"Analytics outbox cannot be read ({FilePath}): {read.Problem}");
            return;
        }
        var lines = Encoding.UTF8.GetString(read.Bytes).Split('\n').Select(line => line.TrimEnd('\r'));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var skipped = 0;
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            if (ReadId(line) is { } id && seen.Add(id)) entries.Add(new Entry(id, line));
            else skipped++;
        }
        if (skipped > 0) Debug.Log($"Analytics outbox: skipped {skipped} unreadable line(s) in {FilePath}");
    }

    static string? ReadId(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("id", out var id)
                && id.ValueKind == JsonValueKind.String
                && id.GetString() is { Length: > 0 } text ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Made afresh, never opened through whatever (a link) may stand at the name.
            TryDelete(temporaryPath);
            using (var file = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var text = new StringBuilder();
                foreach (var entry in entries) text.Append(entry.Json).Append('\n');
                file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                file.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, FilePath, overwrite: true);
            saveFailureLogged = false;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // The entries stay in memory and the next change tries the file again.
            if (saveFailureLogged) return;
            saveFailureLogged = true;
            Debug.Log($"Analytics outbox cannot be written ({FilePath}): {failure.Message}");
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException) { }
    }
}
