using System.Globalization;

namespace Zelvaro.Bench;

/// <summary>
/// Process start to first drawn frame, for the game and for a bare Raylib window, each started
/// several times in turn; medians, so one slow start on a busy machine does not decide. The game
/// starts twice per round: as a player's ./run (the splash first, whose intro waits on purpose, then
/// the menu) and straight into the menu (./run --level 0), which is the game's own cost of starting.
/// The game's runs share one data folder, made by an unmeasured first run: a returning player's start.
/// </summary>
public sealed record StartupComparison(IReadOnlyList<ChildRun> ThroughSplash, IReadOnlyList<ChildRun> StraightToMenu, IReadOnlyList<ChildRun> Bare)
{
    public const int Runs = 5;

    public static StartupComparison Run()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-bench-startup-" + Guid.NewGuid().ToString("N"));
        var viaSplash = new Dictionary<string, string> { [BenchChild.DataDirVariable] = dataFolder };
        var direct = new Dictionary<string, string>(viaSplash)
        {
            [BenchChild.LevelVariable] = Zelvaro.Game.GameScenes.MenuIndex.ToString(CultureInfo.InvariantCulture),
        };
        try
        {
            ChildRun.Start(BenchChild.GameStartup, viaSplash);
            ChildRun.Start(BenchChild.BareStartup);
            var splash = new List<ChildRun>();
            var menu = new List<ChildRun>();
            var bare = new List<ChildRun>();
            for (int i = 0; i < Runs; i++)
            {
                splash.Add(ChildRun.Start(BenchChild.GameStartup, viaSplash));
                menu.Add(ChildRun.Start(BenchChild.GameStartup, direct));
                bare.Add(ChildRun.Start(BenchChild.BareStartup));
            }
            return new StartupComparison(splash, menu, bare);
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public bool Succeeded => ThroughSplash.Concat(StraightToMenu).Concat(Bare).All(r => r.Succeeded);

    public ChildRun? FirstFailure => ThroughSplash.Concat(StraightToMenu).Concat(Bare).FirstOrDefault(r => !r.Succeeded);

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    public static double Median(IReadOnlyList<ChildRun> runs, Func<ChildRun, double> figure) => Median(runs.Select(figure));
}
