using System.Globalization;
using System.Text;
using Zelvaro.Hosting;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// What an unhandled exception leaves behind: crash-&lt;time&gt;.txt in the data folder with the version,
/// the commit, the exception and the last lines of the log, one line on standard error naming that
/// file, and a non-zero exit. It covers every thread: the main thread's loop reports through
/// <see cref="Report"/>, any other thread through the runtime's unhandled-exception event.
/// </summary>
/// <remarks>
/// The runtime's unhandled-exception event is one per process, so what the report needs (the folder
/// and the running game's log) is kept here once, set by the game's start.
/// </remarks>
public static class CrashReport
{
    /// <summary>The exit code of a run that ended on an unhandled exception (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    const int LastLogLines = 200;

    static readonly object Gate = new();
    static Func<string?> folder = () => null;
    static Zelvaro.Engine.GameLog? log;
    static bool reported;
    static bool installed;

    /// <summary>Reports an exception escaping any thread from now on; <paramref name="dataFolder"/> names where the report goes.</summary>
    public static void Install(Func<string?> dataFolder)
    {
        lock (Gate)
        {
            folder = dataFolder;
            if (installed) return;
            installed = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Report(e.ExceptionObject as Exception ?? new InvalidOperationException($"a non-exception was thrown: {e.ExceptionObject}"));
            // Out before the runtime prints its own pages about it: the report has said it all.
            Environment.Exit(ExitCode);
        };
    }

    /// <summary>The game's log, whose last lines go into a report; set when the game has started.</summary>
    public static void Attach(Zelvaro.Engine.GameLog gameLog)
    {
        lock (Gate) log = gameLog;
    }

    /// <summary>
    /// Writes the report and says where it is on <paramref name="errors"/> (standard error by default).
    /// Only the first crash of a run is reported; returns the report's path, or null when none was written.
    /// </summary>
    public static string? Report(Exception exception, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        string? target;
        Zelvaro.Engine.GameLog? gameLog;
        lock (Gate)
        {
            if (reported) return null;
            reported = true;
            gameLog = log;
            try { target = folder(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException) { target = null; }
        }
        var now = DateTime.Now;
        var text = Compose(exception, now, gameLog);
        foreach (var candidate in new[] { target, Path.GetTempPath() })
        {
            if (string.IsNullOrEmpty(candidate)) continue;
            var path = Path.Combine(candidate, $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt");
            try
            {
                Directory.CreateDirectory(candidate);
                // A new file only: never through a link or over something planted under that name.
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
                using (var writer = new StreamWriter(file, new UTF8Encoding(false)))
                    writer.Write(text);
                errors.WriteLine($"zelvaro: the game crashed ({exception.GetType().Name}); the report is in {path}");
                errors.Flush();
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next folder.
            }
        }
        errors.WriteLine($"zelvaro: the game crashed ({exception.GetType().Name}: {exception.Message}); no report could be written");
        errors.Flush();
        return null;
    }

    static string Compose(Exception exception, DateTime now, Zelvaro.Engine.GameLog? gameLog)
    {
        var text = new StringBuilder();
        text.AppendLine($"Zelvaro {BuildVersion.Text} crashed at {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        text.AppendLine($"on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}), thread {Environment.CurrentManagedThreadId} ({Thread.CurrentThread.Name ?? "unnamed"})");
        text.AppendLine();
        text.AppendLine(exception.ToString());
        text.AppendLine();
        if (gameLog == null)
        {
            text.AppendLine("The game had not started its log yet.");
            return text.ToString();
        }
        var lines = gameLog.LinesSince(System.Math.Max(0, gameLog.LineCount - LastLogLines));
        text.AppendLine($"The last {lines.Count} lines of the log:");
        foreach (var line in lines) text.AppendLine("  " + line);
        return text.ToString();
    }
}
