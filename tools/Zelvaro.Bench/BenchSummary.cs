/*
 * Turns the figures from the benchmark's separate measurements into rows of one shared table, and
 * judges those that have a target as met or MISSED. A caller makes one summary, calls the Add
 * methods for the measurements it has, and prints last. Rows appear in the order of those calls,
 * and nothing here is measured except the current process's memory. Where a window, startup or
 * player's build measurement failed, a "not measured" row takes the place of its figures.
 */
using System.Diagnostics;

namespace Zelvaro.Bench;

/// <summary>The one table that puts every figure beside its comparison and its target.</summary>
public sealed class BenchSummary
{
    /// <summary>
    /// Simulated seconds per wall second, so at 300 a 60 s race has to be computed within 0.2 s. It
    /// is held against the slowest race, not against the overall speed.
    /// </summary>
    public const double SpeedTarget = 300;
    public const double BytesPerFrameTarget = 256;
    /// <summary>"Near a bare window's frame rate": the game's median frame at most this many times the bare one's.</summary>
    public const double WindowRatioTarget = 1.25;
    /// <summary>"Close to a bare window's start": the game's first menu frame at most this many times the bare window's first frame.</summary>
    public const double StartupRatioTarget = 1.5;
    /// <summary>The splash's first frame at most this many times a bare window's first frame.</summary>
    public const double SplashRatioTarget = 1.25;
    /// <summary>No frame of a started race may take longer than this.</summary>
    public const double SlowestRaceFrameTarget = 50;

    /// <summary>
    /// Every row needs exactly these five cells, or BenchTable.Add throws; a cell with nothing to
    /// say is filled with "-".
    /// </summary>
    readonly BenchTable table = new("figure", "Zelvaro", "comparison", "target", "verdict");

    /// <summary>
    /// Comparisons with NaN are false, so a figure missing from a child's report comes out as
    /// MISSED rather than met.
    /// </summary>
    static string Verdict(bool met) => met ? "met" : "MISSED";

    /// <summary>
    /// Divides total simulated time by total wall time, so slow races weigh more than in a mean of
    /// speeds. Two 100 s races computed in 1 s and 4 s give 200 / 5 = 40x, where the mean of 100x
    /// and 25x would be 62.5x. With no wall time the result is 0.
    /// </summary>
    static double OverallSpeed(IReadOnlyList<RaceFigures> races)
    {
        double wall = races.Sum(r => r.WallSeconds);
        return wall > 0 ? races.Sum(r => r.SimulatedSeconds) / wall : 0;
    }

    /// <summary>
    /// Needs at least one settled race, as the slowest and the worst are read without a check. The
    /// fresh list may be empty or hold NaN for children that failed.
    /// </summary>
    public void AddRaces(IReadOnlyList<double> fresh, IReadOnlyList<RaceFigures> races)
    {
        var slowest = races.MinBy(r => r.SpeedUp)!;
        table.Add("headless race speed, settled (grip and drift line)", $"{OverallSpeed(races):N0}x real time",
            $"slowest {slowest.SpeedUp:N0}x (level {slowest.Level}, {slowest.Style})", $">= {SpeedTarget:0}x", Verdict(slowest.SpeedUp >= SpeedTarget));
        // Breaks the overall row down by style, in the order the styles first occur; these rows
        // carry no verdict of their own.
        foreach (var style in races.Select(r => r.Style).Distinct())
        {
            var line = races.Where(r => r.Style == style).ToList();
            table.Add($"  {style} line, settled", $"{OverallSpeed(line):N0}x real time", $"slowest level {line.Min(r => r.SpeedUp):N0}x", "-", "-");
        }
        // A single NaN would turn both the mean and the minimum into NaN. If no child succeeded
        // the row is left out, since Average throws on an empty list.
        var measured = fresh.Where(f => !double.IsNaN(f)).ToList();
        if (measured.Count > 0)
            table.Add("headless race speed, a fresh process's one race", $"{measured.Average():N0}x real time (mean)", $"slowest race {measured.Min():N0}x (the JIT warming up)",
                $">= {SpeedTarget:0}x", Verdict(measured.Min() >= SpeedTarget));
        // The race with the highest figure decides, and it must stay below the target: exactly 256
        // B is a miss.
        var worst = races.MaxBy(r => r.BytesPerFrame)!;
        table.Add("bytes allocated per race frame", $"{worst.BytesPerFrame:0.#} B (level {worst.Level}, {worst.Style}, worst)",
            $"all threads {races.Max(r => r.AllThreadBytesPerFrame):0.#} B", $"< {BytesPerFrameTarget:0} B", Verdict(worst.BytesPerFrame < BytesPerFrameTarget));
        // Summed over all the settled races. Only gen2 affects the verdict; gen0 and gen1 are
        // there to read.
        int gen0 = races.Sum(r => r.Gen0), gen1 = races.Sum(r => r.Gen1), gen2 = races.Sum(r => r.Gen2);
        table.Add("GCs in the races gen0/1/2", $"{gen0}/{gen1}/{gen2}", $"over {races.Sum(r => r.Frames):N0} frames", "no gen2", Verdict(gen2 == 0));
        var unfinished = races.Where(r => r.Outcome != "finished").Select(r => $"level {r.Level} {r.Style} {r.Outcome}").ToList();
        // An exception in any race also misses the target, so the row can show every race finished
        // and still say MISSED.
        table.Add("races ended by the autopilot", $"{races.Count - unfinished.Count} of {races.Count} finished", unfinished.Count == 0 ? "-" : string.Join(", ", unfinished),
            "all finish, no exception", Verdict(unfinished.Count == 0 && races.All(r => r.Exceptions == 0)));
        // The mean and the fewest need at least one drift race, so a run without any gets no row.
        // The verdict asks for coins in each drift race, not for a good mean.
        var drifting = races.Where(r => r.Style == BenchRace.Drift).ToList();
        if (drifting.Count > 0)
        {
            var fewest = drifting.MinBy(r => r.DriftCoins)!;
            table.Add("drift coins per race, drift line", $"{drifting.Average(r => r.DriftCoins):N0} (mean)",
                $"fewest {fewest.DriftCoins:N0} (level {fewest.Level}); grip line {races.Where(r => r.Style == BenchRace.Grip).Sum(r => r.DriftCoins):N0} in all",
                "drift coins on every level", Verdict(drifting.All(r => r.DriftCoins > 0)));
        }
    }

    public void AddScenes(IReadOnlyList<SceneBuildFigures> scenes)
    {
        foreach (var s in scenes)
            table.Add($"scene build: {s.BuildIndex} {s.Name}", $"{s.WarmMilliseconds:0.0} ms", $"first build {s.ColdMilliseconds:0.0} ms", "-", "-");
    }

    public void AddProcessMemory(string label)
    {
        // The peak covers the process's whole life up to this call, so it includes whatever ran
        // before. The heap size is the one recorded at the last garbage collection.
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        table.Add(label, BenchRunner.Mib(self.PeakWorkingSet64), $"GC heap now {BenchRunner.Mib(gc.HeapSizeBytes)}", "-", "-");
    }

    public void AddWindow(WindowComparison window)
    {
        // The pattern rejects a missing bare run as well as a failed one, so bare is usable in all
        // the rows below.
        if (!window.Game.Succeeded || window.Bare is not { Succeeded: true } bare)
        {
            table.Add("window frame time, 1280x720", "not measured", window.Game.ErrorTail + " " + window.Bare?.ErrorTail, $"<= {WindowRatioTarget}x bare", "-");
            return;
        }
        double ratio = window.Ratio;
        table.Add($"window frame time, 1280x720 (level {window.Level})", $"{window.Game.Number("medianMs"):0.00} ms median",
            $"bare Raylib {bare.Number("medianMs"):0.00} ms ({ratio:0.00}x)", $"<= {WindowRatioTarget:0.00}x bare", Verdict(ratio <= WindowRatioTarget));
        // The load run is separate from the two above; when it fails, only its row is dropped. The
        // verdict looks at frames after the race started, while the load's slowest frame is shown
        // without being judged.
        if (window.Load.Succeeded)
        {
            var load = window.Load;
            table.Add("race with a scene load: slowest frame once started", $"{load.Number("raceSlowestMs"):0.0} ms",
                $"p95 {load.Number("raceP95Ms"):0.0} ms; the load's slowest {load.Number("loadSlowestMs"):0.0} ms", $"<= {SlowestRaceFrameTarget:0} ms",
                Verdict(load.Number("raceSlowestMs") <= SlowestRaceFrameTarget));
        }
        table.Add("peak memory, windowed race", BenchRunner.Mib(window.Game.Number("peakWorkingSetBytes")),
            $"bare Raylib {BenchRunner.Mib(bare.Number("peakWorkingSetBytes"))}", "-", "-");
    }

    public void AddStartup(StartupComparison startup)
    {
        if (!startup.Succeeded)
        {
            table.Add("process start to first menu frame", "not measured", startup.FirstFailure?.ErrorTail ?? "-", $"<= {StartupRatioTarget}x bare", "-");
            return;
        }
        double bare = StartupComparison.Median(startup.Bare, r => r.WallMilliseconds);
        double menu = StartupComparison.Median(startup.StraightToMenu, r => r.WallMilliseconds);
        // Comes from the same runs as the time through the splash: the parent notes when the stage
        // line arrives, then when the report does. Both count from starting the process, so they
        // compare directly with the bare window's time.
        double splashFrame = StartupComparison.Median(startup.ThroughSplash, r => r.Stage(GameStartupChild.FirstFrameStage));
        double viaSplash = StartupComparison.Median(startup.ThroughSplash, r => r.WallMilliseconds);
        // With a bare start of 400 ms, a menu frame at 600 ms is 1.50x and just meets the target.
        table.Add("start to first menu frame (--level 0), in the benchmark's ReadyToRun build", $"{menu:0} ms", $"bare Raylib {bare:0} ms ({menu / bare:0.00}x)",
            $"<= {StartupRatioTarget:0.0}x bare", Verdict(menu / bare <= StartupRatioTarget));
        table.Add("start to the splash's first frame, in the benchmark's ReadyToRun build", $"{splashFrame:0} ms (splash)", $"bare Raylib {bare:0} ms ({splashFrame / bare:0.00}x)",
            $"<= {SplashRatioTarget:0.00}x bare", Verdict(splashFrame / bare <= SplashRatioTarget));
        table.Add("start to the menu through the splash, ReadyToRun build", $"{viaSplash:0} ms", "the splash's intro wait included", "-", "-");
    }

    /// <summary>The player's build: its start within this many times a bare window's, through ./run too.</summary>
    public const double PlayerStartupRatioTarget = 1.25;
    /// <summary>The player's build: a fresh process's race at least this many times real time.</summary>
    public const double FreshRaceTarget = 1000;

    /// <summary>
    /// bareMs is the bare window's start in milliseconds and divides both start times, so it must
    /// be above zero.
    /// </summary>
    public void AddPlayerBuild(PlayerBuildFigures build, double bareMs)
    {
        if (build.Problem != null)
        {
            table.Add($"player's build ({build.Build.Label})", "not measured", build.Problem, "-", "-");
            return;
        }
        // The start through ./run is the one judged; the direct start is only shown beside it.
        double ratio = build.StartThroughRunMs / bareMs;
        table.Add($"player's build ({build.Build.Label}): start to first menu frame through ./run", $"{build.StartThroughRunMs:0} ms",
            $"bare Raylib {bareMs:0} ms ({ratio:0.00}x); directly {build.StartMs:0} ms ({build.StartMs / bareMs:0.00}x)", $"<= {PlayerStartupRatioTarget:0.00}x bare", Verdict(ratio <= PlayerStartupRatioTarget));
        // The slowest fresh race decides, and the settled range is shown for comparison. Races
        // must not be empty here.
        var slowest = build.Races.MinBy(r => r.Fresh);
        table.Add($"player's build ({build.Build.Label}): a fresh process's race", $"slowest {slowest.Fresh:N0}x real time (level {slowest.Level})",
            $"settled {build.Races.Min(r => r.Settled):N0}x to {build.Races.Max(r => r.Settled):N0}x", $">= {FreshRaceTarget:0}x", Verdict(slowest.Fresh >= FreshRaceTarget));
    }

    public void Print(TextWriter output) => table.Print(output);
}
