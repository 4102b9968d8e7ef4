using System.Collections.Concurrent;
using System.Text;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The desktop's analytics service: keeps every event in memory for the driver, appends each as one
/// JSON line to analytics.jsonl in the data folder, and hands it to the uploader when a collector is
/// set. Recording only queues: the file is written off the caller's thread, in batches, so an event
/// costs the game's frame the same however much is waiting. <see cref="Flush"/> waits for the file;
/// disposing writes what is left. A folder that cannot be written is said once in the log; the game
/// and the in-memory record go on without it.
/// </summary>
public sealed class AnalyticsRecorder : InMemoryAnalytics, IDisposable
{
    public const string FileName = "analytics.jsonl";

    readonly AnalyticsUploader? uploader;
    readonly ConcurrentQueue<AnalyticsEvent> unwritten = new();
    readonly BackgroundWrites writes;
    bool writeFailureLogged;

    public AnalyticsRecorder(string dataFolder, Func<double>? clockSeconds = null, AnalyticsUploader? uploader = null)
        : base(clockSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        this.uploader = uploader;
        writes = new BackgroundWrites(WriteUnwritten, "Analytics file");
    }

    public string FilePath { get; }

    /// <summary>Waits until every event recorded so far is in the file (and, with a collector, in the outbox file).</summary>
    public bool Flush() => writes.Flush() & (uploader?.Flush() ?? true);

    /// <summary>Writes what is still queued. Events recorded afterwards are written at once, on the caller's thread.</summary>
    public void Dispose() => writes.Dispose();

    protected override void OnRecorded(AnalyticsEvent recorded)
    {
        uploader?.Enqueue(recorded);
        unwritten.Enqueue(recorded);
        writes.Wake();
    }

    // One append (and one flush to disk) for everything queued since the last step, in recorded order.
    void WriteUnwritten()
    {
        if (unwritten.IsEmpty) return;
        var lines = new StringBuilder();
        while (unwritten.TryDequeue(out var recorded))
        {
            if (lines.Length > 0) lines.Append('\n');
            lines.Append(recorded.ToJson());
        }
        AppendLine(lines.ToString());
    }

    /// <summary>Appends <paramref name="json"/> (one line, or several joined by line ends) and its final line end.</summary>
    void AppendLine(string json)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Appending goes only into a regular file of our own: never through a link, never into a FIFO.
            DataFile.EnsureWritable(FilePath);
            using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A kill in the middle of an earlier append can leave a line without its end; start on a
            // fresh line so that the torn piece stays one unreadable line and this event stays whole.
            var startsFresh = file.Length == 0 || EndsWithNewline(file);
            file.Seek(0, SeekOrigin.End);
            var line = System.Text.Encoding.UTF8.GetBytes((startsFresh ? "" : "\n") + json + "\n");
            file.Write(line);
            file.Flush(flushToDisk: true);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            if (writeFailureLogged) return;
            writeFailureLogged = true;
            Debug.Log($"Analytics file cannot be written ({FilePath}): {failure.Message}");
        }
    }

    static bool EndsWithNewline(FileStream file)
    {
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() == '\n';
    }
}
