/*
 * Runs the game against data folders that are shared, failing or filled with the wrong kind of
 * entry, and checks what is saved, what is reported and how the game exits. Tests that need a
 * second process, an exit code or an injected environment variable start the game as a child
 * process; others drive it in this process through DriverHarness, where a static field can switch
 * the disk error on and off. Results are often checked twice, in the game's replies and by opening
 * the store from the test, because a reply alone does not prove what reached the disk.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using Zelvaro.Sdk;

namespace Zelvaro.EndToEnd.Tests.Reliability;

/// <summary>
/// The whole game on a data folder that someone is working against: a second game on it, a disk that
/// refuses to flush, special files and links where the game's files should be.
/// </summary>
public sealed class DataFolderAdversaryTests : IDisposable
{
    /// <summary>
    /// The errno value whose system message is "Input/output error", the text the assertions look
    /// for.
    /// </summary>
    const int EIO = 5;
    /// <summary>
    /// Sent before other commands, so that they run with the menu scene already active.
    /// </summary>
    const string OpenMenu = """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":10}""";

    readonly string dataFolder = DriverHarness.NewDataFolder();

    /// <summary>
    /// xunit builds a new instance for every test case, so this runs again for each row of a
    /// theory.
    /// </summary>
    public DataFolderAdversaryTests() => Directory.CreateDirectory(dataFolder);

    public void Dispose()
    {
        // The field is static and outlives the test. Were an assertion to fail while it is set,
        // later saves in this process would fail too without this reset.
        DurableFile.InjectedSyncError = 0;
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Feeds the whole input, closes it and waits up to 60 seconds for the exit. The start info
    /// must redirect all three streams. Both outputs are drained while the game runs, since a full
    /// pipe would block it and look like a hang; standard output is then dropped.
    /// </summary>
    static (int ExitCode, string Errors) RunToEnd(ProcessStartInfo start, string input = "")
    {
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit");
        }
        return (process.ExitCode, errors.Result);
    }

    /// <summary>Starts the game in this process, failing the test instead of hanging it when the start blocks.</summary>
    DriverHarness StartWithin(TimeSpan limit, CommandLineOptions options, string failure)
    {
        // The constructor runs on a pool thread so that the wait can give up on it. A blocked
        // start is not cancelled by this, only abandoned; a start that throws surfaces here as an
        // AggregateException.
        var start = Task.Run(() => new DriverHarness(options, dataFolder));
        Assert.True(start.Wait(limit), failure);
        return start.Result;
    }

    /// <summary>
    /// Stored entries are wrapped by type, as in {"int":3000}, so the number lies one level below
    /// the key.
    /// </summary>
    static int StoredInt(JsonElement prefs, string key) => prefs.GetProperty(key).GetProperty("int").GetInt32();

    [Fact]
    public void A_second_game_on_the_same_folder_says_it_is_running_there_and_leaves_the_first_ones_progress()
    {
        using var first = new GameProcess(GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder));
        first.Ok(OpenMenu);
        // The saved reply matters to what follows: 3000 has to be in the file before the second
        // game tries the folder.
        Assert.True(first.Ok("""{"cmd":"setpref","key":"GameScore","int":3000}""").GetProperty("saved").GetBoolean());
        first.Ok("""{"cmd":"setpref","key":"HighestLevel","int":2}""");

        // The second game is handed a command that would set the score to 0. Had it got as far as
        // obeying, the checks for 3000 below would fail.
        var second = RunToEnd(GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder), """{"cmd":"setpref","key":"GameScore","int":0}""" + "\n");

        Assert.NotEqual(0, second.ExitCode);
        var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running there", line);
        Assert.Contains(dataFolder, line);
        // The first game's log was not rotated away and its store is whole.
        Assert.False(File.Exists(Path.Combine(dataFolder, LogFileSink.PreviousFileName)));
        // Two views of the same score: first the file, opened from the test, then the running
        // game's own memory.
        Assert.Equal(3000, PreferenceStore.Open(dataFolder).GetInt("GameScore"));
        Assert.Equal(3000, StoredInt(first.Ok("""{"cmd":"prefs"}""").GetProperty("prefs"), "GameScore"));
        // The first game must still be able to save after the intrusion; the last assertion of
        // this test finds 3100 in the file.
        first.Ok("""{"cmd":"setpref","key":"GameScore","int":3100}""");
        Assert.Equal(0, first.Finish(TimeSpan.FromSeconds(30)));

        // Once the first has gone, the folder is free.
        var after = RunToEnd(GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder), OpenMenu + "\n" + """{"cmd":"quit"}""" + "\n");
        Assert.True(after.ExitCode == 0, after.Errors);
        Assert.Equal(3100, PreferenceStore.Open(dataFolder).GetInt("GameScore"));
    }

    [Fact]
    public void When_every_flush_fails_the_player_is_told_the_replies_say_unsaved_and_the_old_progress_stays()
    {
        // Written by the test process, which does not have the injected error, so 4321 is really
        // on disk before the failing game starts. The variable below goes only into the child's
        // environment.
        var before = PreferenceStore.Open(dataFolder);
        before.SetInt("GameScore", 4321);
        before.SetInt("careerlevels_1", 1);
        var start = GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder);
        start.Environment[DurableFile.InjectedSyncErrorVariable] = EIO.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var game = new GameProcess(start);
        game.Ok(OpenMenu);
        game.Ok("""{"cmd":"step","frames":2}""");

        Assert.False(game.Ok("""{"cmd":"setpref","key":"GameScore","int":9999}""").GetProperty("saved").GetBoolean());
        Assert.False(game.Ok("""{"cmd":"setpref","key":"Probe","int":1}""").GetProperty("saved").GetBoolean());
        game.Ok("""{"cmd":"step","frames":2}""");

        var texts = game.Ok("""{"cmd":"widgets"}""").GetProperty("widgets").EnumerateArray().Select(w => w.GetProperty("text").GetString()).ToList();
        Assert.Contains(SaveProblemNotice.Prefix + "Input/output error", texts);
        var log = game.Ok("""{"cmd":"log"}""").GetProperty("lines").EnumerateArray().Select(l => l.GetString()!).ToList();
        // Two changes have failed by now, yet a single log line is expected: the problem is logged
        // once and not per write.
        Assert.Single(log, l => l.StartsWith("Preference file", StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        // The game itself plays on with what it has in memory.
        Assert.Equal(9999, StoredInt(game.Ok("""{"cmd":"prefs"}""").GetProperty("prefs"), "GameScore"));

        // The quit's last try fails too, and the reply and the exit code say so.
        var quit = game.Ok("""{"cmd":"quit"}""");
        // Quitting still succeeds as a command; the loss is carried by the saved field, the
        // problem text, the exit code and the error output.
        Assert.False(quit.GetProperty("saved").GetBoolean());
        Assert.Contains("Input/output error", quit.GetProperty("problem").GetString());
        Assert.Equal(ExitCodes.NotSaved, game.Finish(TimeSpan.FromSeconds(30)));
        Assert.Contains("zelvaro: the last changes were not saved: Input/output error", game.Errors);
        var after = PreferenceStore.Open(dataFolder);
        // The value from before the run, not the 9999 the game held in memory: a failed save must
        // leave the earlier file intact.
        Assert.Equal(4321, after.GetInt("GameScore"));
        Assert.Equal(1, after.GetInt("careerlevels_1"));
        // Failed saves must not leave temporary files behind in the folder.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dataFolder), e => e.Contains(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void When_only_the_folder_flush_fails_the_replies_say_the_change_is_in_the_file_but_not_yet_safe_from_a_power_cut()
    {
        var start = GameProcess.Headless("--headless", "--drive", "--data-dir", dataFolder);
        // A different variable from the previous test's: here the file's own flush works and only
        // that of its folder fails. That is why saved is true while durable is false.
        start.Environment[DurableFile.InjectedFolderSyncErrorVariable] = EIO.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using (var game = new GameProcess(start))
        {
            game.Ok(OpenMenu);
            var reply = game.Ok("""{"cmd":"setpref","key":"GameScore","int":777}""");
            Assert.True(reply.GetProperty("saved").GetBoolean());
            Assert.False(reply.GetProperty("durable").GetBoolean());
            Assert.Contains("flushing its folder failed (Input/output error)", reply.GetProperty("warning").GetString());
            // No "cannot be saved" notice: the progress is there.
            var texts = game.Ok("""{"cmd":"widgets"}""").GetProperty("widgets").EnumerateArray().Select(w => w.GetProperty("text").GetString() ?? "");
            Assert.DoesNotContain(texts, t => t.StartsWith(SaveProblemNotice.Prefix, StringComparison.Ordinal));
            var quit = game.Ok("""{"cmd":"quit"}""");
            Assert.True(quit.GetProperty("saved").GetBoolean());
            Assert.False(quit.GetProperty("durable").GetBoolean());
            // A change that is saved but not durable counts as a normal exit, in contrast to
            // NotSaved when the file itself could not be flushed.
            Assert.Equal(ExitCodes.Ok, game.Finish(TimeSpan.FromSeconds(30)));
        }
        Assert.Equal(777, PreferenceStore.Open(dataFolder).GetInt("GameScore"));
    }

    [Fact]
    public void A_write_the_disk_refused_is_made_by_the_next_change_and_then_says_saved()
    {
        // Driven in this process, because the error has to be lifted midway and an environment
        // variable is fixed when a child starts.
        using var game = new DriverHarness(dataFolder: dataFolder);
        game.OpenMenu();

        DurableFile.InjectedSyncError = EIO;
        Assert.False(game.Ok("""{"cmd":"setpref","key":"GameScore","int":700}""").GetProperty("saved").GetBoolean());
        DurableFile.InjectedSyncError = 0;
        // The same value again: the store knows the disk is behind.
        Assert.True(game.Ok("""{"cmd":"setpref","key":"GameScore","int":700}""").GetProperty("saved").GetBoolean());

        // Reads the file with a fresh store, so the score cannot come from the game's memory.
        Assert.Equal(700, PreferenceStore.Open(dataFolder).GetInt("GameScore"));
    }

    /// <summary>
    /// Pairs a data file's name with what is put in its place. Opening a FIFO can wait for another
    /// process at its far end, and /dev/zero can be read without reaching an end, so the one tests
    /// for hanging and the other for flooding.
    /// </summary>
    public static TheoryData<string, string> NonRegularFiles => new()
    {
        { PreferenceStore.DefaultFileName, "fifo" },
        { PreferenceStore.DefaultFileName, "/dev/zero" },
        { "settings.json", "fifo" },
        { "settings.json", "/dev/zero" },
        { DeviceIdentity.FileName, "fifo" },
        { DeviceIdentity.FileName, "/dev/zero" },
        { "analytics-outbox.jsonl", "fifo" },
        { "analytics-outbox.jsonl", "/dev/zero" },
        { AnalyticsRecorder.FileName, "fifo" },
    };

    [Theory]
    [MemberData(nameof(NonRegularFiles))]
    public void A_special_file_in_place_of_a_data_file_neither_hangs_nor_floods_the_start(string name, string what)
    {
        var path = Path.Combine(dataFolder, name);
        // Only "fifo" is a keyword here; any other value is taken as the path the link points to.
        if (what == "fifo") Fifo.Make(path);
        else File.CreateSymbolicLink(path, what);
        // The outbox is read only when events are to be sent; the collector never answers.
        var options = new CommandLineOptions { CollectorUrl = "http://127.0.0.1:9/collect", Offline = true };

        using var game = StartWithin(TimeSpan.FromSeconds(30), options, $"the game did not start with {what} as {name}");
        game.OpenMenu();
        game.Step(30);

        // The game has to be able to save even when the special entry sits at the store's own
        // name.
        Assert.True(game.Ok("""{"cmd":"setpref","key":"GameScore","int":42}""").GetProperty("saved").GetBoolean());
        var log = game.Ok("""{"cmd":"log"}""").GetProperty("lines").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.DoesNotContain(log, l => l.Contains("Exception", StringComparison.Ordinal));
        // Said once, however many events came after.
        Assert.True(log.Count(l => l.Contains(name, StringComparison.Ordinal)) <= 1, string.Join("\n", log));
        // The store must stay below 65,536 bytes, which endless input copied into it would exceed.
        Assert.True(new FileInfo(Path.Combine(dataFolder, PreferenceStore.DefaultFileName)).Length < 64 * 1024);
    }

    [Theory]
    [InlineData("a FIFO at the log")]
    [InlineData("a link to nowhere at the log")]
    [InlineData("a folder at the previous log")]
    public async Task The_log_is_never_written_through_what_has_its_name_and_a_FIFO_never_holds_it_up(string what)
    {
        var log = Path.Combine(dataFolder, LogFileSink.FileName);
        var previous = Path.Combine(dataFolder, LogFileSink.PreviousFileName);
        // Must not exist beforehand: it is the target of the dangling link, so a log written
        // through that link would create it, and the last assertion would notice.
        var victim = Path.Combine(dataFolder, "elsewhere.txt");
        switch (what)
        {
            case "a FIFO at the log": Fifo.Make(log); break;
            case "a link to nowhere at the log": File.CreateSymbolicLink(log, victim); break;
            default:
                // An old log gives the sink something to move aside, and the folder takes the name
                // it would be moved to.
                File.WriteAllText(log, "the last run's log");
                Directory.CreateDirectory(previous);
                break;
        }

        // Opening a FIFO to write would wait for a reader: here it fails the test instead.
        using (var sink = await Task.Run(() => LogFileSink.Open(dataFolder, out _)).WaitAsync(TimeSpan.FromSeconds(10)))
        {
            Assert.NotNull(sink);
            sink.Write("a line of this run");
        }

        // Checked after the sink is disposed. In the FIFO and link cases this means the entry was
        // replaced by an ordinary file and not written through.
        Assert.Equal(EntryKind.Regular, DataFile.KindOf(log));
        // Only the ending is compared, which leaves room for text that precedes this run's line,
        // such as the last run's log.
        Assert.EndsWith("a line of this run\n", File.ReadAllText(log));
        Assert.False(File.Exists(victim));
    }

    [Fact]
    public void A_store_linked_to_a_save_elsewhere_is_written_there_and_the_link_stays()
    {
        using var elsewhere = new TemporaryFolder();
        var save = Path.Combine(elsewhere.Path, "synced-save.json");
        // Seeds the save under its real name, so the 1200 read below can only have come through
        // the link.
        PreferenceStore.Open(elsewhere.Path, "synced-save.json").SetInt("GameScore", 1200);
        File.CreateSymbolicLink(Path.Combine(dataFolder, PreferenceStore.DefaultFileName), save);

        using (var game = new DriverHarness(dataFolder: dataFolder))
        {
            game.OpenMenu();
            Assert.Equal(1200, StoredInt(game.Prefs(), "GameScore"));
            Assert.True(game.Ok("""{"cmd":"setpref","key":"GameScore","int":1300}""").GetProperty("saved").GetBoolean());
        }

        // A save that renamed a new file over the link's own path would turn it into a regular
        // file and cut it off from the save elsewhere; this catches that.
        Assert.Equal(EntryKind.Link, DataFile.KindOf(Path.Combine(dataFolder, PreferenceStore.DefaultFileName)));
        Assert.Equal(1300, PreferenceStore.Open(elsewhere.Path, "synced-save.json").GetInt("GameScore"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void A_blank_data_folder_is_refused_with_code_2(string blank)
    {
        // No input is given, so a game that accepted the blank folder would meet the end of its
        // commands at once instead of waiting for more.
        var (exit, errors) = RunToEnd(GameProcess.Headless("--headless", "--drive", "--data-dir", blank));

        Assert.Equal(2, exit);
        Assert.Contains("--data-dir needs a folder", errors);
    }

    /// <summary>A folder of its own, removed afterwards.</summary>
    sealed class TemporaryFolder : IDisposable
    {
        /// <summary>
        /// Within this class the name hides System.IO.Path, so path helpers would need their full
        /// name here.
        /// </summary>
        public string Path { get; } = DriverHarness.NewDataFolder();

        public TemporaryFolder() => Directory.CreateDirectory(Path);

        /// <summary>
        /// Removal is best effort: an IOException here must not fail a test that has otherwise
        /// passed.
        /// </summary>
        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }

    static class Fifo
    {
        /// <summary>
        /// Relies on the mkfifo command being on the path, so the cases that use it need a
        /// Unix-like system.
        /// </summary>
        public static void Make(string path)
        {
            using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
            mkfifo.WaitForExit();
            // Without this check a failed mkfifo would leave nothing at the path, and the test
            // would go on to examine an ordinary start.
            Assert.Equal(0, mkfifo.ExitCode);
        }
    }
}
