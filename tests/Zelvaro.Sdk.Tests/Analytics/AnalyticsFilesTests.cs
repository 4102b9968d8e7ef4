/*
 * Puts FIFOs and symbolic links where the analytics recorder and outbox expect their own files,
 * and checks that neither blocks, loses events in memory or writes through a link. Each test
 * plants the odd file in a temporary folder, opens the recorder or outbox on it, and then looks at
 * the event counts, the log or the link's target. The planting comes before the step under test,
 * since that step is what meets the file. The tests need a system with mkfifo and /dev/zero.
 */
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk.Tests.Support;

namespace Zelvaro.Sdk.Tests.Analytics;

/// <summary>The analytics files when something other than a plain file has their name.</summary>
public sealed class AnalyticsFilesTests : IDisposable
{
    readonly TemporaryFolder data = new();

    public AnalyticsFilesTests() => Zelvaro.Engine.GameEngine.Boot();

    public void Dispose() => data.Dispose();

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Opening a FIFO can wait for a peer that never comes, so the constructor runs on another
    /// thread and the test fails after 10 seconds instead of hanging the whole run.
    /// </summary>
    static AnalyticsOutbox OpenWithin(string folder)
    {
        var open = Task.Run(() => new AnalyticsOutbox(folder));
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "opening the outbox blocked");
        return open.Result;
    }

    [Fact]
    public void Events_on_a_FIFO_in_place_of_the_event_file_are_refused_once_and_kept_in_memory()
    {
        MakeFifo(data.File(AnalyticsRecorder.FileName));
        var recorder = new AnalyticsRecorder(data.Path);
        var logFrom = Debug.LineCount;

        // Five events against one expected log line show that the refusal is reported once and not
        // per event, while all five stay in Events.
        for (var level = 1; level <= 5; level++) recorder.SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(level));
        recorder.Flush();

        Assert.Equal(5, recorder.Events.Count);
        var line = Assert.Single(Debug.LinesSince(logFrom));
        Assert.Contains("FIFO", line);
    }

    [Fact]
    public void An_outbox_that_is_a_FIFO_or_a_link_to_a_device_opens_empty_without_waiting()
    {
        MakeFifo(data.File(AnalyticsOutbox.FileName));
        var logFrom = Debug.LineCount;

        Assert.Equal(0, OpenWithin(data.Path).Count);
        Assert.Contains(Debug.LinesSince(logFrom), l => l.Contains("FIFO", StringComparison.Ordinal));

        File.Delete(data.File(AnalyticsOutbox.FileName));
        // /dev/zero yields bytes without end, so an outbox that tried to read it through to the
        // end would not return within the limit of OpenWithin.
        File.CreateSymbolicLink(data.File(AnalyticsOutbox.FileName), "/dev/zero");
        Assert.Equal(0, OpenWithin(data.Path).Count);
    }

    [Fact]
    public void A_link_planted_at_the_outbox_temporary_name_never_has_its_target_written()
    {
        using var elsewhere = new TemporaryFolder();
        var victim = elsewhere.File("precious");
        File.WriteAllText(victim, "keep me");
        var outbox = new AnalyticsOutbox(data.Path);
        // Planted after the outbox is open but before anything is added, so the link is in place
        // when the outbox saves.
        File.CreateSymbolicLink(data.File(AnalyticsOutbox.FileName + ".tmp"), victim);

        outbox.Add(new ProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(1)));
        outbox.Dispose();

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Reopening proves that the event still reached the real outbox file although the
        // temporary name was taken.
        Assert.Equal(1, new AnalyticsOutbox(data.Path).Count);
    }
}
