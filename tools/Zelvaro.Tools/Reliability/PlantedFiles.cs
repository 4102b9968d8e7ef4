using System.Diagnostics;
using System.IO.Enumeration;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Something other than the game's file at every file it reads from its data folder at once, taken
/// from the list the readers themselves take their names from (<see cref="DataFolderFiles.Read"/>):
/// a FIFO, a link to /dev/zero, a link to a FIFO, a directory, a sparse file of gigabytes. Each start
/// (headless, and in the window where there is a display) must reach level 1 within a second of a
/// clean start's time, say at most one log line about each file, save the next change and quit with 0.
/// </summary>
public static class PlantedFiles
{
    public static readonly string[] Kinds = ["a FIFO", "a link to /dev/zero", "a link to a FIFO", "a directory", "a sparse file of 4 GiB"];

    const long SparseBytes = 4L << 30;
    const string SilentCollector = "http://127.0.0.1:9/collect";
    static readonly TimeSpan Allowance = TimeSpan.FromSeconds(1);
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Every name of the list as it stands in a folder the game has played on: fixed names as they
    /// are, patterns as the files that match them there (the font atlases a window wrote), and a
    /// level's pattern as level 1's file when none is there.
    /// </summary>
    public static List<string> PathsRead(string playedFolder)
    {
        var paths = new List<string>();
        foreach (var pattern in DataFolderFiles.Read)
        {
            if (!pattern.Contains('*') && !pattern.Contains('?'))
            {
                paths.Add(pattern);
                continue;
            }
            var folder = Path.GetDirectoryName(pattern)!;
            var full = Path.Combine(playedFolder, folder);
            var found = Directory.Exists(full)
                ? Directory.GetFiles(full).Select(f => folder + "/" + Path.GetFileName(f)).Where(f => FileSystemName.MatchesSimpleExpression(pattern, f)).ToList()
                : [];
            // A level's file that is not there yet is level 1's; a hash's (the atlases) only the window makes.
            if (found.Count == 0 && !pattern.Contains('*')) found.Add(pattern.Replace("??", "01", StringComparison.Ordinal));
            paths.AddRange(found);
        }
        return paths;
    }

    /// <summary>Makes <paramref name="what"/> (one of <see cref="Kinds"/>) at <paramref name="path"/>; a FIFO a link leads to goes beside it, under another name.</summary>
    public static void Plant(string path, string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            case "a FIFO": MakeFifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a FIFO":
                MakeFifo(path + ".the-fifo");
                File.CreateSymbolicLink(path, path + ".the-fifo");
                break;
            case "a directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "a file inside");
                break;
            default:
                using (var file = new FileStream(path, FileMode.CreateNew)) file.SetLength(SparseBytes);
                break;
        }
    }

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false, RedirectStandardError = true })
            ?? throw new InvalidOperationException("mkfifo could not be started");
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed: {mkfifo.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// For each kind, <paramref name="rounds"/> starts headless and as many in the window (where there
    /// is a display), against the median of as many clean starts.
    /// </summary>
    public static void Run(RunReport report, int rounds)
    {
        var modes = Zelvaro.Desktop.Window.WindowCheck.DisplayAvailable() ? new[] { false, true } : [false];
        if (modes.Length == 1) report.Say("planted files: the window needs a display, so only headless starts are made (tools/fuzz provides a virtual one where Xvfb is installed)");
        var played = NewFolder();
        try
        {
            foreach (var windowed in modes)
            {
                var mode = windowed ? "windowed" : "headless";
                var clean = Median(Enumerable.Range(0, rounds).Select(_ => Start(report, windowed, played, $"a clean start, {mode}")).ToList());
                if (clean == null) return;
                var paths = PathsRead(played);
                report.Say($"planted files, {mode}: a clean start reaches level 1 in {clean.Value.TotalMilliseconds:0} ms (median of {rounds}); planting at {string.Join(", ", paths)}");
                foreach (var what in Kinds)
                {
                    var times = new List<TimeSpan?>();
                    for (var round = 0; round < rounds && report.Failures.Count < 10; round++)
                    {
                        var folder = NewFolder();
                        try
                        {
                            foreach (var path in paths) Plant(Path.Combine(folder, path), what);
                            times.Add(Start(report, windowed, folder, $"{what} at every file, {mode}", paths));
                        }
                        finally
                        {
                            SoakRun.TryDelete(folder);
                        }
                    }
                    if (Median(times) is not { } planted) continue;
                    var verdict = planted <= clean.Value + Allowance ? "within a second of a clean start" : "MORE than a second slower than a clean start";
                    if (planted > clean.Value + Allowance) report.Fail($"{what} at every file, {mode}: level 1 after {planted.TotalMilliseconds:0} ms against {clean.Value.TotalMilliseconds:0} ms clean");
                    report.Say($"planted files, {mode}: {what} at every file: level 1 in {planted.TotalMilliseconds:0} ms (median of {times.Count}), {verdict}");
                }
            }
        }
        finally
        {
            SoakRun.TryDelete(played);
        }
    }

    static TimeSpan? Median(List<TimeSpan?> times) =>
        times.Count == 0 || times.Any(t => t == null) ? null : times.Select(t => t!.Value).Order().ElementAt(times.Count / 2);

    /// <summary>One start into level 1 on <paramref name="folder"/>: the time it took, or null (and a failure) when it did not get there.</summary>
    static TimeSpan? Start(RunReport report, bool windowed, string folder, string what, List<string>? planted = null)
    {
        var playing = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            using var game = GameProcess.Start(folder, ["--level", "1", "--offline", "--collector", SilentCollector], headless: !windowed);
            game.Ok(Requests.WaitFor("GameEngine.Current.ActiveScene.name", "Level01", 30));
            var took = clock.Elapsed;
            game.Ok(Requests.Step(30));
            var saved = game.Ok(Requests.SetPrefInt("PlantedProbe", 7));
            if (!saved.GetProperty("saved").GetBoolean()) report.Fail($"{what}: the next change was not saved");
            var log = new LogWatch(game);
            log.Poll();
            foreach (var line in log.Exceptions.Take(2)) report.Fail($"{what}: the log reports {line.Split('\n')[0]}");
            foreach (var path in planted ?? [])
            {
                var about = log.Lines.Count(l => l.Contains(Path.GetFileName(path), StringComparison.Ordinal));
                if (about > 1) report.Fail($"{what}: the log says {about} lines about {path}");
            }
            if (!game.Quit(TimeSpan.FromSeconds(30))) report.Fail($"{what}: the game did not quit");
            else if (game.ExitCode != 0) report.Fail($"{what}: the game exited with code {game.ExitCode}{SoakRun.Tail(game.Errors)}");
            return took;
        });
        try
        {
            if (playing.Wait(Limit)) return playing.Result;
            report.Fail($"{what}: the game hung (not in level 1 and out within {Limit.TotalSeconds:0} s)");
        }
        catch (AggregateException e) when (e.InnerException is GameProcessException stopped)
        {
            report.Fail($"{what}: {stopped.Message}");
        }
        return null;
    }

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-planted-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
