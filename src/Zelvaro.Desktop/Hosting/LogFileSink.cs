using System.Globalization;
using System.Text;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Copies the game's log to zelvaro.log in the data folder, each line with its local time, one flush a
/// line so that the last lines
/// before a crash are on the disk. Each run starts a fresh file and keeps the previous run's beside
/// it; a runaway log stops at a size cap instead of filling the disk.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const string FileName = "zelvaro.log";
    public const string PreviousFileName = "zelvaro.previous.log";
    public const long DefaultMaxBytes = 32L * 1024 * 1024;

    readonly object gate = new();
    readonly FileStream file;
    readonly long maxBytes;
    bool full;
    bool disposed;

    LogFileSink(FileStream file, long maxBytes)
    {
        this.file = file;
        this.maxBytes = maxBytes;
    }

    public string FilePath => file.Name;

    /// <summary>
    /// Opens a fresh log in <paramref name="folder"/>, or null with the reason when it cannot be written.
    /// Whatever has the log's name is moved to the previous run's name first, by name (a FIFO is never
    /// opened, a link is never written through); what cannot be moved out of the way is not written to.
    /// </summary>
    public static LogFileSink? Open(string folder, out string? error, long maxBytes = DefaultMaxBytes)
    {
        error = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            if (DataFile.KindOf(path) != EntryKind.Missing)
            {
                try { File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true); }
                catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && DataFile.KindOf(path) == EntryKind.Regular)
                {
                    // The previous run's log cannot be kept (a folder has its name): this run's replaces it.
                }
            }
            DataFile.EnsureWritable(path);
            // Unbuffered: each line goes to the OS at once, and a write that fails leaves nothing
            // behind in a buffer for the final close to fail on again.
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            return new LogFileSink(stream, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the log file {path} cannot be written: {e.Message}";
            return null;
        }
    }

    /// <summary>Writes one log line (it may hold line breaks of its own); safe from any thread.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            if (disposed || full) return;
            try
            {
                var bytes = Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line + "\n");
                if (file.Length + bytes.Length > maxBytes)
                {
                    full = true;
                    bytes = Encoding.UTF8.GetBytes($"(log file reached {maxBytes} bytes; later lines go to standard error only)\n");
                }
                file.Write(bytes);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the lines still reach standard error.
                full = true;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            try { file.Dispose(); }
            catch (IOException) { /* a full disk at the last moment: the lines went to standard error too */ }
        }
    }
}
