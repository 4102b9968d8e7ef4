using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk.Tests.Support;

namespace Zelvaro.Sdk.Tests.Analytics;

public sealed class AnalyticsOutboxTests : IDisposable
{
    // Each test logs into an engine of its own.
    public AnalyticsOutboxTests() => GameEngine.Boot();

    readonly TemporaryFolder data = new();

    public void Dispose() => data.Dispose();

    static ProgressionEvent Level(int level) => new(ProgressionStatus.Start, ProgressionNames.Start(level));

    /// <summary>
    /// Entries are compared by the event name inside their JSON, because the level number in it
    /// shows which events survived and in what order.
    /// </summary>
    static string NameOf(AnalyticsOutbox.Entry entry)
    {
        using var document = JsonDocument.Parse(entry.Json);
        return document.RootElement.GetProperty("name").GetString()!;
    }

    string[] FileLines() => File.ReadAllLines(data.File(AnalyticsOutbox.FileName));

    [Fact]
    public void A_full_outbox_drops_its_oldest_events_for_the_newest_and_counts_the_drops_in_the_log()
    {
        var logStart = Debug.LineCount;
        using (var outbox = new AnalyticsOutbox(data.Path, capacity: 3))
        {
            // With room for 3, adding level 4 pushes out level 1 and adding level 5 pushes out
            // level 2, which leaves 3, 4 and 5 and a drop count of 2.
            for (var level = 1; level <= 5; level++) outbox.Add(Level(level));

            Assert.Equal(3, outbox.Count);
            Assert.Equal(2, outbox.Dropped);
            Assert.Equal(["level_start_03", "level_start_04", "level_start_05"], outbox.Peek(10).Select(NameOf));
        }

        var log = Debug.LinesSince(logStart);
        // Only the first drop gets this line; the second appears just in the closing total below,
        // so the log is read after the outbox is disposed.
        Assert.Single(log, line => line.StartsWith("Analytics outbox is full (3 events): dropped the oldest to keep the newest; 1 dropped"));
        Assert.Single(log, line => line == "Analytics outbox: 2 event(s) dropped in this run because it was full (3 events)");
        // The dropped events are gone from the file too, so a restart does not bring them back.
        Assert.Equal(3, FileLines().Length);
        using var reopened = new AnalyticsOutbox(data.Path, capacity: 3);
        Assert.Equal(["level_start_03", "level_start_04", "level_start_05"], reopened.Peek(10).Select(NameOf));
        // Dropped counts for one outbox instance, so it starts at zero again after a reopen.
        Assert.Equal(0, reopened.Dropped);
    }

    [Fact]
    public void Drops_are_counted_again_every_thousand_not_once_per_event()
    {
        var logStart = Debug.LineCount;
        using var outbox = new AnalyticsOutbox(data.Path, capacity: 1);

        // With room for one event, 2,501 adds make 2,500 drops. Lines are due at drop 1, 1,000 and
        // 2,000, hence three of them, the last ending in 2000.
        for (var i = 0; i < 2_501; i++) outbox.Add(Level(1));

        var counted = Debug.LinesSince(logStart).Where(line => line.StartsWith("Analytics outbox is full (1 events)")).ToArray();
        Assert.Equal(3, counted.Length);
        Assert.EndsWith("; 2000 dropped in this run", counted[^1]);
    }

    [Fact]
    public void A_file_left_with_more_than_the_cap_keeps_the_newest_when_it_opens()
    {
        using (var first = new AnalyticsOutbox(data.Path, capacity: 10))
            for (var level = 1; level <= 6; level++) first.Add(Level(level));

        // Six stored events meet a cap of 4, so opening alone drops levels 1 and 2 and counts them
        // in Dropped.
        using var smaller = new AnalyticsOutbox(data.Path, capacity: 4);

        Assert.Equal(["level_start_03", "level_start_04", "level_start_05", "level_start_06"], smaller.Peek(10).Select(NameOf));
        Assert.Equal(2, smaller.Dropped);
    }

    [Fact]
    public void An_outbox_file_grown_past_what_is_read_is_trimmed_to_its_newest_events_which_are_then_kept_and_sent()
    {
        // More bytes than the outbox reads at start: the oldest part of the file is never loaded.
        var path = data.File(AnalyticsOutbox.FileName);
        var padding = new string('p', 400);
        var count = 0;
        using (var file = new StreamWriter(path))
        {
            for (long written = 0; written <= AnalyticsOutbox.MaxFileBytes + (4 << 20); count++)
            {
                var text = $$"""{"id":"event-{{count}}","kind":"progression","status":"start","name":"level_start_01","pad":"{{padding}}"}""";
                file.Write(text + "\n");
                written += text.Length + 1;
            }
        }
        var logStart = Debug.LineCount;

        using (var outbox = new AnalyticsOutbox(data.Path))
        {
            Assert.Equal(AnalyticsOutbox.DefaultCapacity, outbox.Count);
            Assert.Equal($"event-{count - AnalyticsOutbox.DefaultCapacity}", outbox.Peek(1)[0].Id);
            Assert.True(outbox.Flush());
            // The cap holds on the disk as it does in memory, before anything is added.
            Assert.Equal(AnalyticsOutbox.DefaultCapacity, FileLines().Length);
            outbox.Remove(outbox.Peek(10));
        }

        var line = Assert.Single(Debug.LinesSince(logStart), l => l.StartsWith("Analytics outbox", StringComparison.Ordinal));
        Assert.Contains($"kept the newest {AnalyticsOutbox.DefaultCapacity} event(s)", line);
        Assert.Contains("not read", line);
        Assert.Equal(AnalyticsOutbox.DefaultCapacity - 10, FileLines().Length);
        Assert.StartsWith($$"""{"id":"event-{{count - 1}}",""", FileLines()[^1]);
    }

    [Fact]
    public void Delivered_events_leave_memory_at_once_and_the_file_by_the_close_with_the_rest_kept_under_their_ids()
    {
        string[] keptIds;
        using (var outbox = new AnalyticsOutbox(data.Path))
        {
            for (var level = 1; level <= 10; level++) outbox.Add(Level(level));
            Assert.True(outbox.Flush());
            Assert.Equal(10, FileLines().Length);

            var batch = outbox.Peek(4);
            // Added between Peek and Remove, as happens when an event arrives during an upload.
            // Remove must take out just the four peeked entries: 10 + 1 - 4 = 7 remain, levels 5
            // to 11.
            outbox.Add(Level(11));
            outbox.Remove(batch);

            Assert.Equal(7, outbox.Count);
            keptIds = outbox.Peek(10).Select(e => e.Id).ToArray();
        }

        Assert.Equal(7, FileLines().Length);
        using var reopened = new AnalyticsOutbox(data.Path);
        // Ids have to survive the rewrite of the file, since they are what lets a receiver
        // recognise an event that is sent twice.
        Assert.Equal(keptIds, reopened.Peek(10).Select(e => e.Id));
        Assert.False(File.Exists(data.File(AnalyticsOutbox.FileName + ".tmp")));
    }

    [Fact]
    public void A_drained_outbox_empties_its_file_without_waiting_for_the_close()
    {
        using var outbox = new AnalyticsOutbox(data.Path);
        for (var level = 1; level <= 3; level++) outbox.Add(Level(level));
        // Puts the three events on disk first; otherwise the empty file at the end would prove
        // nothing about removal.
        Assert.True(outbox.Flush());

        outbox.Remove(outbox.Peek(10));
        Assert.True(outbox.Flush());

        Assert.Empty(FileLines());
    }

    [Fact]
    public void An_append_after_a_line_torn_by_a_kill_starts_on_a_line_of_its_own()
    {
        // The second line has no closing newline, as after a process killed in mid-write. An
        // append that ignored this would join its event to the fragment and lose both.
        File.WriteAllText(data.File(AnalyticsOutbox.FileName),
            "{\"id\":\"kept1\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_01\"}\n{\"id\":\"tor");
        using (var outbox = new AnalyticsOutbox(data.Path))
        {
            outbox.Add(Level(2));
            Assert.True(outbox.Flush());
            // The three lines are the whole old event, the torn fragment and the new event; the
            // fragment stays in the file but is skipped on reopening.
            Assert.Equal(3, FileLines().Length);
        }

        using var reopened = new AnalyticsOutbox(data.Path);
        Assert.Equal(["level_start_01", "level_start_02"], reopened.Peek(10).Select(NameOf));
    }
}
