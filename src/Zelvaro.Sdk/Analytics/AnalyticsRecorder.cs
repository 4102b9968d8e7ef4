using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// The desktop's analytics service: keeps every event in memory for the driver, appends each as one
/// JSON line to analytics.jsonl in the data folder, and hands it to the uploader when a collector is
/// set. A folder that cannot be written is said once in the log; the game and the in-memory record
/// go on without it.
/// </summary>
public sealed class AnalyticsRecorder : InMemoryAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly AnalyticsUploader? uploader;
    bool writeFailureLogged;

    public AnalyticsRecorder(string dataFolder, Func<double>? clockSeconds = null, AnalyticsUploader? uploader = null)
        : base(clockSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        this.uploader = uploader;
    }

    public string FilePath { get; }

    protected override void OnRecorded(AnalyticsEvent recorded)
    {
        uploader?.Enqueue(recorded);
        AppendLine(recorded.ToJson());
    }

    void AppendLine(string json)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Appending goes only into a regular file of our own: never through a link, never into a FIFO.
            if (DataFile.KindOf(FilePath) is var kind and not (EntryKind.Missing or EntryKind.Regular))
                throw new IOException($"it is {DataFile.Describe(kind)}, not a regular file");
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
