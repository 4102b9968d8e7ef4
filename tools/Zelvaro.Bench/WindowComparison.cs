using System.Globalization;

namespace Zelvaro.Bench;

/// <summary>
/// The game's race window against a bare Raylib window drawing as much, each in a child process of
/// its own under the same display, one after the other; and the game's window going from the menu
/// through the level's load into the race, for the hitches a player would see.
/// </summary>
public sealed record WindowComparison(int Level, ChildRun Game, ChildRun? Bare, ChildRun Load)
{
    public const double Seconds = 8;

    public static WindowComparison Run(int level)
    {
        var seconds = Seconds.ToString(CultureInfo.InvariantCulture);
        var raceVariables = new Dictionary<string, string>
        {
            [BenchChild.LevelVariable] = level.ToString(CultureInfo.InvariantCulture),
            [BenchChild.SecondsVariable] = seconds,
        };
        var load = ChildRun.Start(BenchChild.GameRaceLoad, raceVariables);
        var game = ChildRun.Start(BenchChild.GameRace, raceVariables);
        if (game.Report is not { } report) return new WindowComparison(level, game, null, load);
        var census = new StringWriter();
        var forward = new BenchChildReport();
        forward.AddCensus(BenchChildReport.CensusFrom(report));
        forward.Print(census);
        var bare = ChildRun.Start(BenchChild.BareScene, new Dictionary<string, string>
        {
            [BenchChild.CensusVariable] = census.ToString().Trim(),
            [BenchChild.SecondsVariable] = seconds,
        });
        return new WindowComparison(level, game, bare, load);
    }

    /// <summary>Game median frame time over the bare window's (1 = as fast).</summary>
    public double Ratio => Bare is { Succeeded: true } bare ? Game.Number("medianMs") / bare.Number("medianMs") : double.NaN;
}
