/*
 * Starts the built game as a separate process and checks what it leaves behind: a crash report, a
 * log file and its version line. The tests write driver commands to its standard input, close the
 * stream, wait for the exit and then read the files in the data folder. The expected version comes
 * from BuildVersion in the test process, so the tests and the game must come from the same build.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Hosting;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>The built game crashed on purpose (the driver's test-only "crash" command) leaves a report in its data folder.</summary>
public sealed partial class CrashReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each gets its own folder and finds only
    /// its own report and log.
    /// </summary>
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-crash-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Cleanup is best effort. The version test never creates the folder, and the resulting
    /// DirectoryNotFoundException is an IOException, so it is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The pattern includes the space after the milliseconds, so removing a match leaves the bare
    /// message.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} ")]
    private static partial Regex TimeStamp();

    [Theory]
    [InlineData("main")]
    [InlineData("worker")]
    public async Task A_crash_on_any_thread_writes_a_report_says_where_in_one_line_and_exits_non_zero(string thread)
    {
        using var process = Process.Start(GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder))!;
        // Both streams are drained from the start; otherwise a full pipe could block the game
        // before it exits.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // The log line is written just before the crash so that the report's ending can be checked
        // against it. With the $$ prefix only {{thread}} is filled in, and the single braces stay
        // JSON.
        process.StandardInput.Write(
            """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":10}""" + "\n" +
            """{"cmd":"call","path":"Debug.Log","args":["the last line before the crash"]}""" + "\n" +
            $$"""{"cmd":"crash","thread":"{{thread}}"}""" + "\n" +
            """{"cmd":"step","frames":5}""" + "\n");
        process.StandardInput.Close();
        // A crash that leaves the process hanging would stall the test run, so after 60 seconds
        // the game and its child processes are killed and the test fails.
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the crashed game did not exit");
        }
        await output;

        Assert.Equal(CrashReport.ExitCode, process.ExitCode);
        // Exactly one report is allowed: a crash handled twice would leave two files and fail
        // here.
        var report = Assert.Single(Directory.GetFiles(dataFolder, "crash-*.txt"));
        // Standard error ends with the one line that names the report, and nothing of the runtime's own dump.
        var said = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"zelvaro: the game crashed (DriverCrashTestException); the report is in {report}", said[^1]);
        Assert.DoesNotContain(said, line => line.StartsWith("Unhandled exception", StringComparison.Ordinal) || line.TrimStart().StartsWith("at ", StringComparison.Ordinal));

        var text = File.ReadAllText(report);
        Assert.StartsWith($"Zelvaro {BuildVersion.Text} crashed at ", text);
        Assert.Matches(@"\(commit [0-9a-f]{7,}\)", text);
        // The thread's name in the message proves that the crash came from the thread this case
        // asked for.
        Assert.Contains($"DriverCrashTestException: a crash asked for by the driver on the {thread} thread", text);
        // The game's own log up to the crash ends it.
        Assert.EndsWith("  the last line before the crash", text.TrimEnd());
    }

    [Fact]
    public void The_log_file_starts_with_the_version_and_every_line_carries_its_time()
    {
        using var process = Process.Start(GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder))!;
        process.StandardInput.Write(
            """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":10}""" + "\n" +
            """{"cmd":"call","path":"Debug.Log","args":["a line of the game's"]}""" + "\n" + """{"cmd":"quit"}""" + "\n");
        process.StandardInput.Close();
        // Reading to the end returns once the game closes its output, so the wait that follows is
        // normally short.
        _ = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));

        var lines = File.ReadAllLines(Path.Combine(dataFolder, LogFileSink.FileName));
        // The text must appear in one line only and end it, so a message logged twice or with
        // something appended fails.
        Assert.EndsWith(" a line of the game's", Assert.Single(lines, line => line.Contains("a line of the game's", StringComparison.Ordinal)));
        // The stamp is cut off first because its value changes with each run; the version must
        // follow directly.
        Assert.StartsWith($"Zelvaro {BuildVersion.Text}, ", TimeStamp().Replace(lines[0], ""));
        Assert.All(lines, line => Assert.Matches(TimeStamp(), line));
    }

    [Fact]
    public void The_version_names_the_commit()
    {
        using var process = Process.Start(GameProcess.Headless("--version"))!;
        var said = process.StandardOutput.ReadToEnd().Trim();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(0, process.ExitCode);
        Assert.Equal($"zelvaro {BuildVersion.Text}", said);
        // The comparison above would also pass if both sides lacked a commit, so the shape is
        // checked separately: three numbers and at least seven hex digits.
        Assert.Matches(@"^zelvaro \d+\.\d+\.\d+ \(commit [0-9a-f]{7,}\)$", said);
    }
}
