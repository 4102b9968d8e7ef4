using System.Diagnostics;

namespace Zelvaro.Bench;

/// <summary>
/// Autopilot races on several levels without a window, each from the end of its countdown to the
/// end of the race: simulated seconds per wall second, bytes allocated per frame and collections.
/// Every level is raced on both of the autopilot's lines, the grip line and the drift line (which
/// works the drift meter, its coins and the slide physics). Each level and line is raced once in a
/// fresh process of its own (what a script that starts the game for one race sees: the JIT's quick
/// first-tier code, then its recompilations) and three times in this process, of which the third
/// is the settled figure.
/// </summary>
public static class HeadlessRaceBench
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Each level and line's speed in a fresh process (NaN where that child failed), and its settled
    /// race here, level by level, the grip line before the drift line.
    /// </summary>
    public static (IReadOnlyList<double> FreshProcess, IReadOnlyList<RaceFigures> Settled) Run(IReadOnlyList<int> levels, TextWriter log)
    {
        var races = levels.SelectMany(level => BenchRace.Styles.Select(style => (Level: level, Style: style))).ToList();
        var fresh = races.Select(race => ChildRun.Start(BenchChild.HeadlessRaces, new Dictionary<string, string>
        {
            [BenchChild.LevelVariable] = race.Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [BenchChild.StyleVariable] = race.Style,
            [BenchChild.SecondsVariable] = "0",
        }).Number("speed")).ToList();
        for (int round = 0; round < 2; round++)
            foreach (var (level, style) in races) Race(level, log, style);
        var settled = races.Select(race => Race(race.Level, log, race.Style)).ToList();
        return (fresh, settled);
    }

    /// <summary>One measured race; nothing but the engine's frames runs inside the timed loop.</summary>
    public static RaceFigures Race(int level, TextWriter log, string style = BenchRace.Grip)
    {
        using var race = BenchRace.Start(level, headless: true, log, style);
        race.StepUntilRacing();
        var engine = GameEngine.Current;
        long maxFrames = (long)(BenchRace.GiveUpAfterSeconds / FrameSeconds);
        // Collect what the scene build left behind, so the race's collections are its own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long mainBefore = GC.GetAllocatedBytesForCurrentThread();
        long allBefore = GC.GetTotalAllocatedBytes(precise: true);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        // The end flags are read every 32 frames so reading them does not weigh on the loop.
        while (frames < maxFrames && !race.Ended)
        {
            for (int i = 0; i < 32; i++) engine.Step(FrameSeconds);
            frames += 32;
        }
        clock.Stop();
        long mainBytes = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
        long allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
        return new RaceFigures(level, style, race.Racing ? race.Outcome : "autopilot never started", frames, frames * (double)FrameSeconds,
            clock.Elapsed.TotalSeconds, mainBytes, allBytes,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, race.ExceptionCount, race.DriftCoins);
    }
}
