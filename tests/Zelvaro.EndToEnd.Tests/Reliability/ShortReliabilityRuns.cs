/*
 * Runs short forms of the reliability runs, each ending in a report that must have passed. The
 * soak and kill runs build and return their own report; the other tests create a RunReport first,
 * hand it to the run to fill, and check it afterwards. Where a run takes a factory, the run
 * decides when a game starts and on which folder, and the factory starts it inside the test
 * process. Seeds and counts are fixed here, so the size of each run is set by its call.
 */
using Xunit.Abstractions;
using Zelvaro.Tools.Reliability;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Reliability;

/// <summary>
/// The reliability runs of tools/soak, tools/faults and tools/fuzz in short forms: a few rounds, a
/// few kills, a short fuzz. Each runs the whole game, so each takes seconds, not minutes.
/// </summary>
public sealed class ShortReliabilityRuns(ITestOutputHelper output)
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the lines go to the output of the
    /// test that is running. The writer passes text on only when a line ends.
    /// </summary>
    readonly TextWriter log = new TestOutputWriter(output);

    /// <summary>
    /// Joins the failures into the assertion message, so a failed run names everything it recorded
    /// and not just that it failed.
    /// </summary>
    static void AssertPassed(RunReport report) => Assert.True(report.Passed, string.Join("\n", report.Failures));

    [Fact]
    public void Three_soak_rounds_leave_the_store_with_what_they_earned()
    {
        // Round 3 is a skip-level round; 1 and 2 finish and double their coins.
        AssertPassed(SoakRun.Run(3, log, inProcess: true));
    }

    [Fact]
    public void Killed_at_random_moments_the_game_keeps_every_acknowledged_write()
    {
        AssertPassed(KillRun.Run(kills: 6, seed: 20261222, log));
    }

    [Fact]
    public void Random_taps_keys_touches_and_requests_get_replies_and_no_exception()
    {
        var report = new RunReport("fuzz", log);
        InputFuzz.Run(report, commands: 400, seed: 7, folder => new InProcessGame(folder));
        AssertPassed(report);
    }

    [Fact]
    public void Damaged_preference_files_are_set_aside_or_read_and_the_game_starts_on_them()
    {
        var report = new RunReport("prefs", log);
        PrefsFuzz.Run(report, files: 60, gameStarts: 3, seed: 11, folder => new InProcessGame(folder));
        AssertPassed(report);
    }

    [Fact]
    public void Special_files_and_links_in_the_data_folder_neither_hang_nor_crash_the_game_and_are_said_once()
    {
        var report = new RunReport("special files", log);
        // This factory also takes options, which lets the run choose how each game is started as
        // well as its folder.
        NonRegularFileStarts.Run(report, (folder, options) => new InProcessGame(folder, options));
        AssertPassed(report);
    }

    [Fact]
    public void Damaged_and_hostile_feeds_are_refused_without_an_exception_or_an_external_fetch()
    {
        var report = new RunReport("feeds", log);
        FeedFuzz.Run(report, documents: 12, seed: 5, (folder, options) => new InProcessGame(folder, options));
        AssertPassed(report);
    }

    // The game's flushes fail as a failing disk's (EIO) and a full disk's (ENOSPC) do.
    [Fact]
    public void A_data_folder_that_refuses_writes_keeps_what_it_had_and_the_game_plays_on()
    {
        var report = new RunReport("read-only", log);
        StoreFaults.ReadOnlyFolder(report);
        AssertPassed(report);
    }

    [Fact]
    public void A_folder_flush_failing_after_the_rename_is_answered_as_saved_but_not_yet_durable_and_nothing_is_lost()
    {
        var report = new RunReport("folder flush", log);
        // The rename has already put the new content under the file's name; flushing the folder is
        // what makes that rename survive a power loss. Hence an answer of saved but not yet
        // durable, rather than a refusal.
        StoreFaults.FolderFlushFailing(report, writes: 6);
        AssertPassed(report);
    }

    [Fact]
    public void Blank_lines_names_given_twice_empty_keys_a_store_filled_to_its_cap_and_bad_numbers_are_each_refused_with_a_reason()
    {
        var report = new RunReport("protocol", log);
        ProtocolEdges.Run(report, writes: 14, seed: 3, folder => new InProcessGame(folder));
        AssertPassed(report);
    }

    [Fact]
    public void On_a_full_disk_the_game_plays_on_quits_cleanly_and_keeps_what_it_had()
    {
        var report = new RunReport("full disk", log);
        StoreFaults.FullDisk(report);
        AssertPassed(report);
    }
}
