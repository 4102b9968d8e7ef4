using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Engine;
using Zelvaro.Sdk;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Things that are not the game's files where its files should be: a FIFO, a directory, a link to
/// /dev/zero, a link to a FIFO, a file far over any size the game writes, at each file the game reads
/// from its data folder; and links at the store's temporary names, aimed at a file elsewhere. Each
/// start must reach the menu (no hang on a FIFO, no read of an endless device), log no exception,
/// say at most one line about each file, save the next change, quit cleanly, and leave the link's
/// target untouched.
/// </summary>
public static class NonRegularFileStarts
{
    public enum Kind { Fifo, Directory, LinkToDevZero, LinkToFifo, OverCap }

    /// <summary>
    /// The files of the data folder that the game reads at its start or while it plays, by the names
    /// the readers take (the patterns, ghosts and font atlases, are planted by <see cref="PlantedFiles"/>),
    /// and the analytics file it appends to.
    /// </summary>
    public static readonly string[] DataFiles =
        [.. DataFolderFiles.Read.Where(name => !name.Contains('*') && !name.Contains('?')), AnalyticsRecorder.FileName];

    /// <summary>Larger than every cap the game reads with; a sparse file, so it costs no disk.</summary>
    const long OverCapBytes = 64L * 1024 * 1024;
    /// <summary>A collector that never answers, so the outbox is read and kept.</summary>
    const string SilentCollector = "http://127.0.0.1:9/collect";
    const string VictimText = "a save somewhere else, which the game must never write";
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(90);

    public static void Run(RunReport report, Func<string, CommandLineOptions, GameChannel> startGame)
    {
        int starts = 0;
        foreach (var name in DataFiles)
        {
            foreach (var kind in Enum.GetValues<Kind>())
            {
                if (report.Failures.Count >= 10) return;
                starts++;
                StartWith(report, name, kind, startGame);
            }
        }
        LinksAtTemporaryNames(report, startGame);
        report.Say($"special files: {starts} starts with a FIFO, a directory, a link to /dev/zero, a link to a FIFO or a {OverCapBytes >> 20} MiB file " +
            $"in place of {string.Join(", ", DataFiles)}; then links at the store's temporary names");
    }

    static void StartWith(RunReport report, string name, Kind kind, Func<string, CommandLineOptions, GameChannel> startGame)
    {
        var what = $"{Describe(kind)} at {name}";
        var folder = NewFolder("special");
        Directory.CreateDirectory(folder);
        var aside = NewFolder("special-aside");
        Directory.CreateDirectory(aside);
        try
        {
            Plant(Path.Combine(folder, name), kind, aside);
            PlayBriefly(report, folder, what, name, startGame);
        }
        finally
        {
            SoakRun.TryDelete(folder);
            SoakRun.TryDelete(aside);
        }
    }

    /// <summary>
    /// Links named like the store's temporary files, for this process (a game hosted here) or for a
    /// game of another process (the names of earlier runs), all aimed at a file elsewhere; then a
    /// run of changes, each of which must be saved while the target stays as it was.
    /// </summary>
    static void LinksAtTemporaryNames(RunReport report, Func<string, CommandLineOptions, GameChannel> startGame)
    {
        const string what = "links at the store's temporary names";
        var folder = NewFolder("templinks");
        Directory.CreateDirectory(folder);
        var elsewhere = NewFolder("templinks-target");
        Directory.CreateDirectory(elsewhere);
        var victim = Path.Combine(elsewhere, "victim.json");
        File.WriteAllText(victim, VictimText);
        var store = Path.Combine(folder, PreferenceStore.DefaultFileName);
        try
        {
            // The old single temporary name, names a game of this process would take (every seventh of its
            // numbered names: a writer that meets one takes the next), and names of a process that lives on.
            var names = new List<string> { store + ".tmp" };
            for (int n = 0; n <= 20_000; n += 7) names.Add($"{store}.tmp-{Environment.ProcessId}-{n}");
            for (int n = 0; n <= 5; n++) names.Add($"{store}.tmp-1-{n}");
            foreach (var link in names) File.CreateSymbolicLink(link, victim);
            if (!Within(report, what, () =>
            {
                using var game = startGame(folder, new CommandLineOptions());
                var player = new PlayerScript(game);
                player.WaitForScene(0);
                // A game in a process of its own uses its own id: plant links for its names too, before its writes.
                if (game is GameProcess process)
                    for (int n = 0; n <= 600; n += 3) TryLink($"{store}.tmp-{process.Id}-{n}", victim);
                int unsaved = 0;
                for (int i = 0; i < 30; i++)
                    if (!Saved(game.Ok(Requests.SetPrefInt("LinkProbe", i)))) unsaved++;
                if (unsaved > 0) report.Fail($"{what}: {unsaved} of 30 changes were not saved");
                CheckLog(report, what, game, PreferenceStore.DefaultFileName);
                if (!game.Quit(StartLimit)) report.Fail($"{what}: the game did not quit");
            })) return;
            if (File.ReadAllText(victim) != VictimText) report.Fail($"{what}: the file a link led to was written");
            if (PreferenceStore.Open(folder).GetInt("LinkProbe", -1) != 29) report.Fail($"{what}: the store does not hold the last change");
            else report.Say($"{what}: every change saved, the file they lead to untouched");
        }
        catch (GameProcessException e)
        {
            report.Fail($"{what}: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
            SoakRun.TryDelete(elsewhere);
        }
    }

    static void PlayBriefly(RunReport report, string folder, string what, string name, Func<string, CommandLineOptions, GameChannel> startGame)
    {
        var options = new CommandLineOptions { CollectorUrl = SilentCollector, Offline = true };
        Within(report, what, () =>
        {
            using var game = startGame(folder, options);
            var player = new PlayerScript(game);
            player.WaitForScene(0);
            // Frames in which the menu records its analytics events.
            game.Ok(Requests.Step(60));
            if (!Saved(game.Ok(Requests.SetPrefInt("SpecialProbe", 42)))) report.Fail($"{what}: the next change was not saved");
            player.OpenCareerLevels();
            game.Ok(Requests.Step(30));
            CheckLog(report, what, game, name);
            if (!game.Quit(StartLimit)) report.Fail($"{what}: the game did not quit");
            else if (game is GameProcess { ExitCode: not 0 } process) report.Fail($"{what}: the game exited with code {process.ExitCode}{SoakRun.Tail(process.Errors)}");
            var prefs = new FileInfo(Path.Combine(folder, PreferenceStore.DefaultFileName));
            if (prefs.Exists && prefs.Length > 64 * 1024) report.Fail($"{what}: the store grew to {prefs.Length:N0} bytes");
        });
    }

    /// <summary>No exception, and at most one line about <paramref name="name"/> (the one that says what was refused or set aside).</summary>
    static void CheckLog(RunReport report, string what, GameChannel game, string name)
    {
        var log = new LogWatch(game);
        log.Poll();
        foreach (var line in log.Exceptions.Take(2)) report.Fail($"{what}: the log reports {line.Split('\n')[0]}");
        var about = log.Lines.Where(l => Mentions(l, name)).ToList();
        if (about.Count > 1) report.Fail($"{what}: the log says {about.Count} lines about it: {GameChannel.Shorten(string.Join(" | ", about))}");
    }

    /// <summary>Whether a log line names the file itself (prefs.json, not only prefs.json.corrupt-... beside it in the same words).</summary>
    static bool Mentions(string line, string name) =>
        line.Contains("/" + name, StringComparison.Ordinal) || line.Contains(" " + name, StringComparison.Ordinal);

    /// <summary>
    /// Plays a game from its start to its quit on a thread of its own (a game hosted in this process
    /// belongs to the thread that started it), failing the run instead of hanging it when the game
    /// blocks; false then, or when the game stopped answering.
    /// </summary>
    static bool Within(RunReport report, string what, Action play)
    {
        var playing = Task.Run(play);
        try
        {
            if (playing.Wait(PlayLimit)) return true;
            report.Fail($"{what}: the game hung (no end within {PlayLimit.TotalSeconds:0} s)");
        }
        catch (AggregateException e) when (e.InnerException is GameProcessException stopped)
        {
            report.Fail($"{what}: {stopped.Message}");
        }
        return false;
    }

    static bool Saved(JsonElement reply) => reply.TryGetProperty("saved", out var saved) && saved.ValueKind == JsonValueKind.True;

    static void Plant(string path, Kind kind, string aside)
    {
        switch (kind)
        {
            case Kind.Fifo:
                MakeFifo(path);
                break;
            case Kind.Directory:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "a file inside");
                break;
            case Kind.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.LinkToFifo:
            {
                var fifo = Path.Combine(aside, "fifo");
                MakeFifo(fifo);
                File.CreateSymbolicLink(path, fifo);
                break;
            }
            default:
            {
                using var file = new FileStream(path, FileMode.CreateNew);
                file.Write("{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{}}\n"u8);
                file.SetLength(OverCapBytes);
                break;
            }
        }
    }

    static string Describe(Kind kind) => kind switch
    {
        Kind.Fifo => "a FIFO",
        Kind.Directory => "a directory",
        Kind.LinkToDevZero => "a link to /dev/zero",
        Kind.LinkToFifo => "a link to a FIFO",
        _ => $"a {OverCapBytes >> 20} MiB file",
    };

    static void TryLink(string path, string target)
    {
        try { File.CreateSymbolicLink(path, target); }
        catch (IOException) { }
    }

    static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false, RedirectStandardError = true })
            ?? throw new InvalidOperationException("mkfifo could not be started");
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed: {mkfifo.StandardError.ReadToEnd()}");
    }

    static string NewFolder(string what) => Path.Combine(Path.GetTempPath(), $"zelvaro-{what}-" + Guid.NewGuid().ToString("N"));
}
