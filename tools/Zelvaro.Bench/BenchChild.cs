namespace Zelvaro.Bench;

/// <summary>
/// The benchmark's child processes: the same executable started again with an environment
/// variable naming the part to run, so each window (the game's, the bare one) and each start-up
/// measurement has a process of its own. The command line is left alone: those parts are for the
/// benchmark, not for players.
/// </summary>
public static class BenchChild
{
    public const string ModeVariable = "ZELVARO_BENCH_CHILD";
    public const string LevelVariable = "ZELVARO_BENCH_LEVEL";
    public const string SecondsVariable = "ZELVARO_BENCH_SECONDS";
    /// <summary>The autopilot's line for the headless races ("grip" or "drift"); grip when unset.</summary>
    public const string StyleVariable = "ZELVARO_BENCH_STYLE";
    public const string CensusVariable = "ZELVARO_BENCH_CENSUS";
    public const string DataDirVariable = "ZELVARO_BENCH_DATA_DIR";

    /// <summary>The game from process start to its first drawn menu frame.</summary>
    public const string GameStartup = "game-startup";
    /// <summary>A bare Raylib window from process start to its first drawn frame.</summary>
    public const string BareStartup = "bare-startup";
    /// <summary>The game's window showing an autopilot race, frame times measured.</summary>
    public const string GameRace = "game-race";
    /// <summary>The game's window from the menu through a level's load into an autopilot race, every frame timed.</summary>
    public const string GameRaceLoad = "game-race-load";
    /// <summary>A bare Raylib window drawing a scene like the race's, frame times measured.</summary>
    public const string BareScene = "bare-scene";

    /// <summary>
    /// Headless autopilot races on one level, one after another for <c>seconds</c> (at least one): a
    /// fresh process's first race, or a long run for a profiler to watch (tools/profile-race).
    /// </summary>
    public const string HeadlessRaces = "headless-races";

    /// <summary>The part this process was started for, or null for the whole benchmark.</summary>
    public static string? Requested => Environment.GetEnvironmentVariable(ModeVariable) is { Length: > 0 } mode ? mode : null;

    public static int Run(string mode)
    {
        // Each part prints its report itself, at the moment its measurement ends.
        var report = new BenchChildReport();
        return mode switch
        {
            GameStartup => GameStartupChild.Run(report, RequiredVariable(DataDirVariable),
                Environment.GetEnvironmentVariable(LevelVariable) is { Length: > 0 } level ? int.Parse(level) : null),
            BareStartup => BareWindowChild.RunStartup(report),
            GameRace => GameRaceChild.Run(report, int.Parse(RequiredVariable(LevelVariable)), Seconds()),
            GameRaceLoad => GameRaceLoadChild.Run(report, int.Parse(RequiredVariable(LevelVariable)), Seconds()),
            BareScene => BareWindowChild.RunScene(report, BenchChildReport.CensusFrom(System.Text.Json.JsonDocument.Parse(RequiredVariable(CensusVariable)).RootElement), Seconds()),
            HeadlessRaces => RepeatRaces(report, int.Parse(RequiredVariable(LevelVariable)), Seconds(),
                Environment.GetEnvironmentVariable(StyleVariable) is { Length: > 0 } style ? style : BenchRace.Grip),
            _ => Unknown(mode),
        };
    }

    static int RepeatRaces(BenchChildReport report, int level, double seconds, string style)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var races = new List<RaceFigures>();
        do races.Add(HeadlessRaceBench.Race(level, TextWriter.Null, style));
        while (clock.Elapsed.TotalSeconds < seconds);
        report.Add("races", races.Count);
        report.Add("speed", races.Sum(r => r.SimulatedSeconds) / races.Sum(r => r.WallSeconds));
        report.Add("bytesPerFrame", races.Sum(r => (double)r.MainThreadBytes) / races.Sum(r => r.Frames));
        report.Add("driftCoins", races.Average(r => r.DriftCoins));
        report.AddMemory();
        report.Print(Console.Out);
        return 0;
    }

    /// <summary>Milliseconds since the operating system started this process (10 ms resolution on Linux).</summary>
    public static double MillisecondsSinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    static double Seconds() => double.Parse(RequiredVariable(SecondsVariable), System.Globalization.CultureInfo.InvariantCulture);

    static string RequiredVariable(string name) =>
        Environment.GetEnvironmentVariable(name) ?? throw new InvalidOperationException($"the benchmark child needs {name}");

    static int Unknown(string mode)
    {
        Console.Error.WriteLine($"zelvaro: unknown benchmark part {mode}");
        return 2;
    }
}
