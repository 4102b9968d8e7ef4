using System.Text;
using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The events not yet acknowledged by the collector, kept in memory and mirrored to a file in the
/// data folder. Each entry is the exact JSON text that will be posted, its event id included, so a
/// resend after a restart carries the same id and a collector that keeps unique ids counts the event
/// once.
///
/// Adding costs the same however much is waiting: the entry joins the queue in memory and its line
/// is appended to the file off the caller's thread. Delivered (or dropped) entries leave memory at
/// once; the file is rewritten without them (temporary file, flush, rename over) only when they
/// have come to outnumber the live ones, or the outbox has emptied, so a long backlog drains in
/// time proportional to its length; a clean close rewrites it too. Only after a kill may a restart
/// send a delivered event again, with its same id.
///
/// The outbox holds at most <see cref="Capacity"/> events. When it is full the oldest event is
/// dropped to make room for the new one (the newest events say most about the game as it is now),
/// and the log counts the drops.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = DataFolderFiles.Outbox;

    /// <summary>The cap when none is given: weeks of play kept while the collector is unreachable.</summary>
    public const int DefaultCapacity = 50_000;

    /// <summary>The most of the file read at start: a full outbox of the largest events the game records, with room to spare.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    // Below this many dead lines the file is not worth rewriting before the outbox empties.
    const int CompactionFloor = 1_000;
    // After the first drop of a run, every this-many drops are counted in the log again.
    const int DropLogInterval = 1_000;

    public readonly record struct Entry(string Id, string Json);

    readonly record struct Kept(long Sequence, Entry Entry);

    readonly object gate = new();
    readonly Queue<Kept> entries = new();
    // Entries added since the last write step, oldest first; always the newest of the queue.
    readonly List<Kept> unsaved = new();
    readonly string temporaryPath;
    readonly BackgroundWrites writes;
    long nextSequence;
    long savedThrough = -1;
    int deadLinesInFile;
    bool rewriteDue;
    long dropped;
    long droppedWhenLastLogged;
    bool saveFailureLogged;

    public AnalyticsOutbox(string dataFolder, int capacity = DefaultCapacity)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        FilePath = Path.Combine(dataFolder, FileName);
        temporaryPath = FilePath + ".tmp";
        writes = new BackgroundWrites(WriteStep, "Analytics outbox");
        Load();
    }

    public string FilePath { get; }

    public int Capacity { get; }

    /// <summary>This run of the game: each event posted carries it, so a collector can count sessions.</summary>
    public string Session { get; } = Guid.NewGuid().ToString("N");

    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>Events dropped in this run because the outbox was full.</summary>
    public long Dropped { get { lock (gate) return dropped; } }

    /// <summary>Gives <paramref name="recorded"/> a new id and keeps it until it is acknowledged; its line reaches the file shortly after.</summary>
    public Entry Add(AnalyticsEvent recorded)
    {
        var id = Guid.NewGuid().ToString("N");
        var entry = new Entry(id, Serialize(id, Session, DateTime.UtcNow, recorded));
        lock (gate)
        {
            if (entries.Count >= Capacity)
            {
                Forget(entries.Dequeue());
                CountDrops(1);
            }
            var kept = new Kept(nextSequence++, entry);
            entries.Enqueue(kept);
            unsaved.Add(kept);
        }
        writes.Wake();
        return entry;
    }

    /// <summary>The oldest entries, at most <paramref name="max"/>.</summary>
    public IReadOnlyList<Entry> Peek(int max)
    {
        lock (gate)
        {
            var batch = new List<Entry>(Math.Min(max, entries.Count));
            foreach (var kept in entries)
            {
                if (batch.Count >= max) break;
                batch.Add(kept.Entry);
            }
            return batch;
        }
    }

    /// <summary>Forgets the acknowledged entries. Entries added since they were peeked stay.</summary>
    public void Remove(IEnumerable<Entry> acknowledged)
    {
        var ids = acknowledged.Select(entry => entry.Id).ToHashSet(StringComparer.Ordinal);
        var removed = 0;
        lock (gate)
        {
            // A peeked batch is the front of the queue, less whatever a drop took meanwhile, so the
            // acknowledged entries leave from the front.
            while (entries.Count > 0 && ids.Contains(entries.Peek().Entry.Id))
            {
                Forget(entries.Dequeue());
                removed++;
            }
        }
        if (removed > 0) writes.Wake();
    }

    /// <summary>Waits until the file holds what the outbox holds now (or as good as: see the class notes).</summary>
    public bool Flush() => writes.Flush();

    /// <summary>
    /// Writes what is waiting, leaving the file with exactly the events still to send, and says how
    /// many events a full outbox dropped since the last count.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
            if (deadLinesInFile > 0) rewriteDue = true;
        writes.Wake();
        writes.Dispose();
        lock (gate)
            if (dropped > droppedWhenLastLogged)
                Debug.Log($"Analytics outbox: {dropped} event(s) dropped in this run because it was full ({Capacity} events)");
    }

    // Under the gate. A line already in the file becomes dead there; one not yet written is never written.
    void Forget(Kept kept)
    {
        if (kept.Sequence <= savedThrough) deadLinesInFile++;
        else if (unsaved.Count > 0 && unsaved[0].Sequence == kept.Sequence) unsaved.RemoveAt(0);
    }

    // Under the gate.
    void CountDrops(int count)
    {
        var before = dropped;
        dropped += count;
        if (before != 0 && before / DropLogInterval == dropped / DropLogInterval) return;
        droppedWhenLastLogged = dropped;
        Debug.Log($"Analytics outbox is full ({Capacity} events): dropped the oldest to keep the newest; {dropped} dropped in this run");
    }

    static string Serialize(string id, string session, DateTime recordedAt, AnalyticsEvent recorded)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("id", id);
            writer.WriteString("session", session);
            writer.WriteString("time", recordedAt.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            recorded.WriteFields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    void Load()
    {
        // A temporary file is a save that a kill interrupted before its rename; the main file is the truth.
        TryDelete(temporaryPath);
        // Only a regular file is read, without waiting on a FIFO, and only its newest part when it has
        // outgrown what a full outbox takes: the oldest events are the ones a full outbox drops anyway.
        var read = DataFile.ReadTail(FilePath, MaxFileBytes);
        if (read.Status == DataFileStatus.Missing) return;
        if (read.Status == DataFileStatus.Refused)
        {
            Debug.Log($"Analytics outbox cannot be read ({FilePath}): {read.Problem}; events wait in memory until it is a file again");
            // The writes that fail on it for the same reason have been said.
            saveFailureLogged = true;
            return;
        }
        // Line by line from the bytes: a file of any content costs no more than its lines.
        ReadOnlySpan<byte> text = read.Bytes;
        if (read.SkippedBytes > 0)
        {
            // The cut fell inside a line (or on its end): that line goes with the unread part.
            var firstEnd = text.IndexOf((byte)'\n');
            text = firstEnd < 0 ? [] : text[(firstEnd + 1)..];
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var skipped = 0;
        while (!text.IsEmpty)
        {
            var end = text.IndexOf((byte)'\n');
            var line = end < 0 ? text : text[..end];
            text = end < 0 ? [] : text[(end + 1)..];
            if (!line.IsEmpty && line[^1] == (byte)'\r') line = line[..^1];
            if (line.IsEmpty) continue;
            // An event line starts as the game writes it; anything else (a run of NULs, a torn piece) is not decoded at all.
            var lineText = line[0] == (byte)'{' ? Encoding.UTF8.GetString(line) : null;
            if (lineText != null && ReadId(lineText) is { } id && seen.Add(id)) entries.Enqueue(new Kept(nextSequence++, new Entry(id, lineText)));
            else skipped++;
        }
        savedThrough = nextSequence - 1;
        deadLinesInFile = skipped;
        var over = Math.Max(0, entries.Count - Capacity);
        for (var i = 0; i < over; i++) Forget(entries.Dequeue());
        if (over > 0 || read.SkippedBytes > 0)
        {
            // The file is made to match at once, so that the cap holds on the disk too and what is
            // kept is sent from here on. The unread part is not counted line by line (it may be of
            // any size): its events are reckoned from the length of those that were read.
            rewriteDue = true;
            var kept = entries.Count;
            var unread = read.SkippedBytes == 0 ? ""
                : kept + over > 0 ? $" and about {read.SkippedBytes / Math.Max(1, read.Bytes.Length / (kept + over))} in its first {read.SkippedBytes} bytes, which were not read"
                : $" and whatever its first {read.SkippedBytes} bytes held, which were not read";
            dropped += over;
            droppedWhenLastLogged = dropped;
            Debug.Log($"Analytics outbox {FilePath} held more than it may ({Capacity} events, {MaxFileBytes} bytes): kept the newest {kept} event(s), dropped {over} older one(s){unread}"
                + (skipped > 0 ? $"; {skipped} unreadable line(s) skipped" : ""));
            writes.Wake();
        }
        else if (skipped > 0) Debug.Log($"Analytics outbox: skipped {skipped} unreadable line(s) in {FilePath}");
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

    // One step of the background writer: either append the new lines, or rewrite the file from the
    // entries kept when the dead lines have come to outnumber them.
    void WriteStep()
    {
        Kept[] lines;
        bool rewrite;
        lock (gate)
        {
            rewrite = rewriteDue
                || (deadLinesInFile > 0 && (entries.Count == 0 || deadLinesInFile >= Math.Max(entries.Count, CompactionFloor)));
            if (!rewrite && unsaved.Count == 0) return;
            lines = rewrite ? entries.ToArray() : unsaved.ToArray();
            unsaved.Clear();
            savedThrough = nextSequence - 1;
            if (rewrite)
            {
                deadLinesInFile = 0;
                rewriteDue = false;
            }
        }
        bool written = rewrite ? Rewrite(lines) : Append(lines);
        if (written) return;
        // The file no longer matches the memory; the next step writes it whole again.
        lock (gate) rewriteDue = true;
    }

    bool Append(Kept[] lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Only a plain file takes the lines: a FIFO or a device at the name would block or swallow them.
            DataFile.EnsureWritable(FilePath);
            using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A kill in the middle of an earlier append can leave a line without its end: start on a
            // fresh line, so the torn piece stays one unreadable line and these stay whole.
            var text = new StringBuilder();
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') text.Append('\n');
            }
            foreach (var kept in lines) text.Append(kept.Entry.Json).Append('\n');
            file.Seek(0, SeekOrigin.End);
            file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            file.Flush(flushToDisk: true);
            return Saved();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return SaveFailed(failure);
        }
    }

    bool Rewrite(Kept[] lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (DataFile.RefusalOf(FilePath) is { } refusal) throw new IOException(refusal);
            // Made afresh, never opened through whatever (a link) may stand at the name.
            TryDelete(temporaryPath);
            using (var file = new FileStream(temporaryPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var text = new StringBuilder();
                foreach (var kept in lines) text.Append(kept.Entry.Json).Append('\n');
                file.Write(Encoding.UTF8.GetBytes(text.ToString()));
                file.Flush(flushToDisk: true);
            }
            File.Move(temporaryPath, FilePath, overwrite: true);
            return Saved();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return SaveFailed(failure);
        }
    }

    bool Saved()
    {
        saveFailureLogged = false;
        return true;
    }

    // The entries stay in memory and the next change tries the file again.
    bool SaveFailed(Exception failure)
    {
        if (!saveFailureLogged)
        {
            saveFailureLogged = true;
            Debug.Log($"Analytics outbox cannot be written ({FilePath}): {failure.Message}");
        }
        return false;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException) { }
    }
}
