using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.EndToEnd.Tests.Window;
using Zelvaro.Engine;
using PlantedFiles = Zelvaro.Tools.Reliability.PlantedFiles;

namespace Zelvaro.EndToEnd.Tests.Reliability;

/// <summary>
/// A FIFO, a link to /dev/zero or to a FIFO, a directory or a huge sparse file at every file the game reads from
/// its data folder (the list the readers take their names from), all at once, headless and in the
/// window: the game starts about as fast as on a clean folder, says one line about each, and plays.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class PlantedFileStartTests(ITestOutputHelper output) : IDisposable
{
    const string SilentCollector = "http://127.0.0.1:9/collect";
    const string InLevel = """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Level01","timeout":30}""";
    // Generous against a loaded machine; what a hang or a read of /dev/zero costs is far more.
    static readonly TimeSpan Slack = TimeSpan.FromSeconds(3);

    readonly List<string> folders = [];

    public void Dispose()
    {
        foreach (var folder in folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    string NewFolder()
    {
        var folder = DriverHarness.NewDataFolder();
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        return folder;
    }

    static string[] GameArgs(bool windowed, string folder)
    {
        string[] common = ["--level", "1", "--offline", "--collector", SilentCollector];
        return windowed ? common : ["--headless", "--drive", "--data-dir", folder, .. common];
    }

    static ProcessStartInfo Start(bool windowed, string folder) =>
        windowed ? GameProcess.Windowed(folder, GameArgs(true, folder)) : GameProcess.Headless(GameArgs(false, folder));

    /// <summary>Starts the game into level 1, plays a moment, saves a change and quits; how long the start took and the game's log.</summary>
    static (TimeSpan Start, List<string> Log) Play(bool windowed, string folder)
    {
        var clock = Stopwatch.StartNew();
        using var game = new GameProcess(Start(windowed, folder));
        game.Ok(InLevel);
        var started = clock.Elapsed;
        game.Ok("""{"cmd":"step","frames":30}""");
        Assert.True(game.Ok("""{"cmd":"setpref","key":"PlantedProbe","int":7}""").GetProperty("saved").GetBoolean());
        var log = game.Ok("""{"cmd":"log"}""").GetProperty("lines").EnumerateArray().Select(l => l.GetString()!).ToList();
        game.Ok("""{"cmd":"quit"}""");
        Assert.Equal(0, game.Finish(TimeSpan.FromSeconds(30)));
        Assert.Equal(7, PreferenceStore.Open(folder).GetInt("PlantedProbe"));
        return (started, log);
    }

    [WindowFact]
    public void Every_file_the_game_reads_planted_as_something_else_starts_it_headless_and_windowed_about_as_fast_with_one_line_each()
    {
        // A clean start of each kind, which also leaves the window's font atlases in the cache.
        var clean = NewFolder();
        var cleanHeadless = Play(windowed: false, clean).Start;
        var cleanWindowed = Play(windowed: true, clean).Start;
        var paths = PlantedFiles.PathsRead(clean);
        Assert.Contains(paths, p => p.StartsWith(DataFolderFiles.CacheFolder + "/", StringComparison.Ordinal));
        output.WriteLine($"clean start to level 1: headless {cleanHeadless.TotalMilliseconds:0} ms, windowed {cleanWindowed.TotalMilliseconds:0} ms");
        output.WriteLine("planted at: " + string.Join(", ", paths));

        foreach (var what in PlantedFiles.Kinds)
        {
            foreach (var windowed in new[] { false, true })
            {
                var folder = NewFolder();
                foreach (var path in paths) PlantedFiles.Plant(Path.Combine(folder, path), what);

                var (start, log) = Play(windowed, folder);

                var mode = windowed ? "windowed" : "headless";
                output.WriteLine($"{what} at each, {mode}: {start.TotalMilliseconds:0} ms to level 1");
                var cleanStart = windowed ? cleanWindowed : cleanHeadless;
                Assert.True(start < cleanStart + Slack, $"{what}, {mode}: {start.TotalMilliseconds:0} ms against {cleanStart.TotalMilliseconds:0} ms clean");
                Assert.DoesNotContain(log, l => l.Contains("Exception", StringComparison.Ordinal));
                foreach (var path in paths)
                {
                    var about = log.Where(l => l.Contains(Path.GetFileName(path), StringComparison.Ordinal)).ToList();
                    Assert.True(about.Count <= 1, $"{what} at {path}, {mode}:\n{string.Join("\n", about)}");
                }
            }
        }
    }

    [Fact]
    public void Every_file_the_game_reads_from_its_folder_is_on_the_list_the_planting_goes_by()
    {
        var folder = NewFolder();
        var read = new List<string>();
        void Note(string path)
        {
            if (path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) lock (read) read.Add(Path.GetRelativePath(folder, path));
        }
        DataFile.Reading += Note;
        try
        {
            // Headless, with a collector (the outbox is read), into a level (its ghost is read).
            using var game = new DriverHarness(new CommandLineOptions { Level = 1, Offline = true, CollectorUrl = SilentCollector }, folder);
            game.WaitFor("GameEngine.Current.ActiveScene.name", "\"Level01\"", 30);
            game.Step(30);
        }
        finally
        {
            DataFile.Reading -= Note;
        }

        List<string> seen;
        lock (read) seen = read.Distinct().ToList();
        Assert.Contains(DataFolderFiles.Store, seen);
        Assert.Contains(DataFolderFiles.Outbox, seen);
        Assert.Contains(seen, p => p.StartsWith(DataFolderFiles.GhostFolder, StringComparison.Ordinal));
        Assert.All(seen, p => Assert.True(DataFolderFiles.IsListed(p), $"{p} is read but not on the list"));
    }
}
