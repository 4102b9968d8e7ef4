using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Zelvaro.Desktop.Window;

namespace Zelvaro.Bench;

/// <summary>
/// --bench: every benchmark in one run, printed side by side with its comparison and its target.
/// Windowed figures and start-up times come from child processes (see <see cref="BenchChild"/>);
/// the headless figures are measured in this process. Nothing here passes or fails: it prints.
/// </summary>
public static class BenchRunner
{
    /// <summary>Levels raced headless, where the build has them: early, middle, late career, a challenge.</summary>
    static readonly int[] PreferredLevels = [1, 5, 12, 22];
    const int WindowLevel = 5;

    public const string Usage = """
        Usage: ./run --bench [--only PART,...] [--compare EXECUTABLE]
          measures the headless race speed, allocations, scene builds, the race window against a bare
          Raylib window, the start-up against a bare window's, the player's build from outside, and
          peak memory, and prints a table
          --only     measure only some parts: engine, races, scenes, window, startup, player
          --compare  also measure another build of the game (its executable) as the player's build is
                     measured, side by side in the same run
        """;

    public static readonly string[] Parts = ["engine", "races", "scenes", "window", "startup", "player"];

    public static int Run(IReadOnlySet<string> parts, IReadOnlyList<string>? compare = null)
    {
        var output = Console.Out;
        // The game's own log lines would bury the figures; they go nowhere during the benchmark.
        var log = TextWriter.Null;
        PrintHeader(output);

        if (parts.Contains("engine"))
        {
            output.WriteLine();
            EngineBench.Run(output);
            output.WriteLine();
            AnalyticsRecordBench.Run(output);
        }

        var levels = RacedLevels();
        var summary = new BenchSummary();
        output.WriteLine();
        if (!parts.Contains("races")) { }
        else if (levels.Count == 0) output.WriteLine("Headless races: the build has no level scenes yet.");
        else
        {
            output.WriteLine($"Headless autopilot races on the grip and the drift line (frames of 1/60 s, from the end of the countdown to the end of the race; fresh process: a race in a process of its own; settled: a level's third race in one process)");
            var (fresh, settled) = HeadlessRaceBench.Run(levels, log);
            PrintRaces(output, fresh, settled);
            summary.AddRaces(fresh, settled);
            if (settled.Any(r => r.BytesPerFrame >= BenchSummary.BytesPerFrameTarget))
                AllocationSampling.Print(output, levels[0], log);
        }

        if (parts.Contains("scenes"))
        {
            output.WriteLine();
            var scenes = SceneBuildBench.Run([Zelvaro.Game.GameScenes.MenuIndex, .. levels], log);
            output.WriteLine("Scene builds (headless: the load itself, then its first frame, where the Start calls run)");
            PrintScenes(output, scenes);
            summary.AddScenes(scenes);
        }
        summary.AddProcessMemory("peak memory, headless bench process");

        output.WriteLine();
        if (!WindowCheck.DisplayAvailable()) output.WriteLine("Window and start-up: no display (start through ./run --bench, which provides a virtual screen).");
        else
        {
            int windowLevel = levels.Contains(WindowLevel) ? WindowLevel : levels.FirstOrDefault();
            if (windowLevel > 0 && parts.Contains("window"))
            {
                var window = WindowComparison.Run(windowLevel);
                PrintWindow(output, window);
                summary.AddWindow(window);
            }
            if (parts.Contains("startup"))
            {
                output.WriteLine();
                var startup = StartupComparison.Run();
                PrintStartup(output, startup);
                summary.AddStartup(startup);
            }
        }

        if (parts.Contains("player"))
        {
            output.WriteLine();
            var builds = new List<PlayerBuild>();
            if (PlayerBuild.OfRun() is { } own) builds.Add(own);
            else output.WriteLine("The player's build: ./run has not built the game yet (./run --version builds it).");
            foreach (var other in compare ?? []) builds.Add(new PlayerBuild($"compared: {other}", Path.GetFullPath(other)));
            if (builds.Count > 0 && !WindowCheck.DisplayAvailable()) output.WriteLine("The player's build: no display for its window (start through ./run --bench).");
            else if (builds.Count > 0)
            {
                var bare = new List<ChildRun>();
                var figures = new List<PlayerBuildFigures>();
                ChildRun.Start(BenchChild.BareStartup);
                // In turns, so that a busy spell of the machine falls on all of them alike.
                foreach (var build in builds)
                {
                    for (int i = 0; i < PlayerBuildBench.Starts; i++) bare.Add(ChildRun.Start(BenchChild.BareStartup));
                    figures.Add(PlayerBuildBench.Run(build, throughRun: build == builds[0]));
                }
                var bareMs = StartupComparison.Median(bare.Where(r => r.Succeeded).Select(r => r.WallMilliseconds));
                PrintPlayerBuilds(output, figures, bareMs);
                summary.AddPlayerBuild(figures[0], bareMs);
            }
        }

        output.WriteLine();
        output.WriteLine("Summary");
        summary.Print(output);
        return 0;
    }

    static List<int> RacedLevels()
    {
        var levels = PreferredLevels.Where(BenchRace.LevelExists).ToList();
        for (int level = 1; level <= 24 && levels.Count < 3; level++)
            if (!levels.Contains(level) && BenchRace.LevelExists(level)) levels.Add(level);
        return levels;
    }

    static void PrintHeader(TextWriter output)
    {
#if DEBUG
        const string build = "Debug build (figures are slower than a player's: use ./run --bench)";
#else
        const string build = "Release build";
#endif
        var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d
            ? Environment.GetEnvironmentVariable("ZELVARO_RUN_UNDER_XVFB") != null ? $"virtual screen (Xvfb {d})" : $"display {d}"
            : "no display";
        output.WriteLine($"Zelvaro benchmark, {DateTime.Now:yyyy-MM-dd HH:mm}: {build}, {RuntimeInformation.FrameworkDescription}, " +
            $"{Environment.ProcessorCount} logical processors, {RuntimeInformation.OSDescription}, {display}");
    }

    static void PrintRaces(TextWriter output, IReadOnlyList<double> fresh, IReadOnlyList<RaceFigures> settled)
    {
        var table = new BenchTable("level", "line", "outcome", "race (game time)", "drift coins", "speed, fresh process", "speed, settled", "per frame, settled",
            "bytes/frame (main thread)", "bytes/frame (all threads)", "GCs gen0/1/2", "exceptions");
        for (int i = 0; i < settled.Count; i++)
        {
            var r = settled[i];
            table.Add(r.Level.ToString(CultureInfo.InvariantCulture), r.Style, r.Outcome, $"{r.SimulatedSeconds:0.0} s ({r.Frames:N0} frames)", r.DriftCoins.ToString("N0", CultureInfo.InvariantCulture),
                double.IsNaN(fresh[i]) ? "not measured" : $"{fresh[i]:N0}x", $"{r.SpeedUp:N0}x", $"{r.WallSeconds * 1e6 / Math.Max(1, r.Frames):0.0} us",
                $"{r.BytesPerFrame:0.#}", $"{r.AllThreadBytesPerFrame:0.#}", $"{r.Gen0}/{r.Gen1}/{r.Gen2}", r.Exceptions.ToString(CultureInfo.InvariantCulture));
        }
        table.Print(output);
    }

    static void PrintPlayerBuilds(TextWriter output, IReadOnlyList<PlayerBuildFigures> builds, double bareMs)
    {
        output.WriteLine($"The player's build from outside: process start to the first drawn menu frame (--level 0, the driver's first step answered; median of {PlayerBuildBench.Starts}), " +
            "and headless autopilot races through the driver (fresh: a process's first race; settled: the third race on the level in one process)");
        var table = new BenchTable(["", .. builds.Select(b => b.Build.Label)]);
        void Row(string label, Func<PlayerBuildFigures, string> figure) =>
            table.Add([label, .. builds.Select(b => b.Problem != null ? $"not measured: {b.Problem}" : figure(b))]);
        Row("executable", b => b.Build.Executable);
        Row("start to first menu frame", b => $"{b.StartMs:0} ms ({b.StartMs / bareMs:0.00}x bare)");
        Row("the same through ./run", b => double.IsNaN(b.StartThroughRunMs) ? "-" : $"{b.StartThroughRunMs:0} ms ({b.StartThroughRunMs / bareMs:0.00}x bare)");
        Row("bare Raylib window's first frame", _ => $"{bareMs:0} ms");
        foreach (var level in builds[0].Races.Select(r => r.Level))
            Row($"race speed on level {level}, fresh / settled", b => b.Races.FirstOrDefault(r => r.Level == level) is { Level: > 0 } r ? $"{r.Fresh:N0}x / {r.Settled:N0}x" : "-");
        Row("peak memory: menu in the window / headless races", b => $"{Mib(b.PeakMenuBytes)} / {Mib(b.PeakRaceBytes)}");
        table.Print(output);
    }

    static void PrintScenes(TextWriter output, IReadOnlyList<SceneBuildFigures> scenes)
    {
        var table = new BenchTable("scene", "first build (JIT included)", "later builds (median)", "first frame", "allocated by a build");
        foreach (var s in scenes)
            table.Add($"{s.BuildIndex} {s.Name}", $"{s.ColdMilliseconds:0.0} ms", $"{s.WarmMilliseconds:0.0} ms", $"{s.FirstFrameMilliseconds:0.0} ms", Mib(s.Bytes));
        table.Print(output);
    }

    static void PrintWindow(TextWriter output, WindowComparison window)
    {
        output.WriteLine($"Window at 1280x720, no frame cap, no vsync: an autopilot race on level {window.Level} against a bare Raylib window drawing as much ({WindowComparison.Seconds:0} s each)");
        if (!window.Game.Succeeded)
        {
            output.WriteLine($"  the game's window could not be measured: {window.Game.ErrorTail}");
            return;
        }
        var bare = window.Bare;
        string Bare(Func<ChildRun, string> f) => bare is { Succeeded: true } ? f(bare) : $"not measured ({bare?.ErrorTail})";
        var table = new BenchTable("", "Zelvaro race", "bare Raylib");
        foreach (var (label, name) in new[] { ("median frame", "medianMs"), ("mean frame", "meanMs"), ("95th percentile", "p95Ms"), ("slowest frame", "maxMs") })
            table.Add(label, $"{window.Game.Number(name):0.00} ms", Bare(b => $"{b.Number(name):0.00} ms"));
        table.Add("frames per second (from the mean)", $"{1000 / window.Game.Number("meanMs"):0}", Bare(b => $"{1000 / b.Number("meanMs"):0}"));
        table.Add("drawn per frame", $"{window.Game.Number("shapes"):0} shapes, {window.Game.Number("meshTriangles"):N0} mesh triangles, {window.Game.Number("images"):0} images, {window.Game.Number("texts"):0} texts, {window.Game.Number("cameras"):0} cameras",
            $"the same counts (cubes, road strips, rounded panels, texts): {BareWindowChild.HowDrawn}");
        table.Add("bytes allocated per frame", $"{window.Game.Number("bytesPerFrame"):0.#}", "-");
        table.Add("GCs in the race gen0/1/2", $"{window.Game.Number("raceGen0"):0}/{window.Game.Number("raceGen1"):0}/{window.Game.Number("raceGen2"):0}", "-");
        table.Add("peak working set", Mib(window.Game.Number("peakWorkingSetBytes")), Bare(b => Mib(b.Number("peakWorkingSetBytes"))));
        table.Add("audio", window.Game.Text("audio"), "none");
        table.Print(output);

        output.WriteLine();
        output.WriteLine($"From the menu into a race on level {window.Level} in the window: the level loaded as the menu's start button loads it, the countdown, then {WindowComparison.Seconds:0} s of racing, every frame timed");
        var load = window.Load;
        if (!load.Succeeded)
        {
            output.WriteLine($"  not measured: {load.ErrorTail}");
            return;
        }
        var frames = new BenchTable("", "frames", "95th percentile", "slowest frame");
        frames.Add("the load and the countdown", $"{load.Number("loadFrames"):0}", $"{load.Number("loadP95Ms"):0.0} ms", $"{load.Number("loadSlowestMs"):0.0} ms");
        frames.Add("the race, once started", $"{load.Number("raceFrames"):0}", $"{load.Number("raceP95Ms"):0.0} ms",
            $"{load.Number("raceSlowestMs"):0.0} ms ({load.Number("raceFramesOver50Ms"):0} frames over 50 ms)");
        frames.Add("all of it", $"{load.Number("loadFrames") + load.Number("raceFrames"):0}", $"{load.Number("allP95Ms"):0.0} ms", $"{load.Number("allSlowestMs"):0.0} ms");
        frames.Print(output);
    }

    static void PrintStartup(TextWriter output, StartupComparison startup)
    {
        output.WriteLine($"Start-up: process start to the first drawn frame, median of {StartupComparison.Runs} runs each (the parent's clock, from starting the process to reading its report)");
        if (startup.FirstFailure is { } failed)
        {
            output.WriteLine($"  not measured: {failed.ErrorTail}");
            return;
        }
        static string Ms(double value, string format = "0") => double.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture) + " ms";
        var splash = startup.ThroughSplash;
        var menu = startup.StraightToMenu;
        var bare = startup.Bare;
        var table = new BenchTable("", "Zelvaro, straight to the menu (--level 0)", "Zelvaro as ./run starts (splash, then menu)", "bare Raylib");
        table.Add("first drawn frame", Ms(StartupComparison.Median(menu, r => r.WallMilliseconds)),
            Ms(StartupComparison.Median(splash, r => r.Stage(GameStartupChild.FirstFrameStage))) + " (splash)", Ms(StartupComparison.Median(bare, r => r.WallMilliseconds)));
        table.Add("first drawn menu frame", Ms(StartupComparison.Median(menu, r => r.WallMilliseconds)),
            Ms(StartupComparison.Median(splash, r => r.WallMilliseconds)) + " (the splash waits for its intro on purpose)", "-");
        foreach (var (label, name, format) in new[]
        {
            ("runtime until the first line of code", "runtimeMs", "0"),
            ("game host (settings, store, first scene built), on a worker", "hostMs", "0.0"),
            ("window open (GL context, renderers, audio), the host beside it", "windowMs", "0.0"),
            ("first frame (step and draw)", "firstFrameMs", "0.0"),
            ("time the JIT took on the way, all threads (what precompiling left)", "jitMs", "0.0"),
        })
        {
            table.Add(label, Ms(StartupComparison.Median(menu, r => r.Number(name)), format), Ms(StartupComparison.Median(splash, r => r.Number(name)), format),
                Ms(StartupComparison.Median(bare, r => r.Number(name)), format));
        }
        static string Count(double value) => double.IsNaN(value) ? "-" : value.ToString("0", CultureInfo.InvariantCulture);
        table.Add("methods the JIT compiled on the way", Count(StartupComparison.Median(menu, r => r.Number("jitMethods"))),
            Count(StartupComparison.Median(splash, r => r.Number("jitMethods"))), Count(StartupComparison.Median(bare, r => r.Number("jitMethods"))));
        table.Add("peak working set", Mib(StartupComparison.Median(menu, r => r.Number("peakWorkingSetBytes"))),
            Mib(StartupComparison.Median(splash, r => r.Number("peakWorkingSetBytes"))), Mib(StartupComparison.Median(bare, r => r.Number("peakWorkingSetBytes"))));
        table.Print(output);
    }

    public static string Mib(double bytes) => double.IsNaN(bytes) ? "-" : $"{bytes / (1024 * 1024):0.0} MiB";
}
