using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Desktop.Bench;

/// <summary>
/// The game's race window against a bare Raylib window drawing as much, each in a child process of
/// its own under the same display, one after the other.
/// </summary>
public sealed record WindowComparison(int Level, ChildRun Game, ChildRun? Bare)
{
    public const double Seconds = 8;

    public static WindowComparison Run(int level)
    {
        var seconds = Seconds.ToString(CultureInfo.InvariantCulture);
        var game = ChildRun.Start(BenchChild.GameRace, new Dictionary<string, string>
        {
            [BenchChild.LevelVariable] = level.ToString(CultureInfo.InvariantCulture),
            [BenchChild.SecondsVariable] = seconds,
        });
        if (game.Report is not { } report) return new WindowComparison(level, game, null);
        var census = JsonSerializer.Serialize(new Dictionary<string, int>
        {
            ["cameras"] = report.GetProperty("cameras").GetInt32(),
            ["shapes"] = report.GetProperty("shapes").GetInt32(),
            ["shapeTriangles"] = report.GetProperty("shapeTriangles").GetInt32(),
            ["meshTriangles"] = report.GetProperty("meshTriangles").GetInt32(),
            ["images"] = report.GetProperty("images").GetInt32(),
            ["texts"] = report.GetProperty("texts").GetInt32(),
            ["textCharacters"] = report.GetProperty("textCharacters").GetInt32(),
        });
        var bare = ChildRun.Start(BenchChild.BareScene, new Dictionary<string, string>
        {
            [BenchChild.CensusVariable] = census,
            [BenchChild.SecondsVariable] = seconds,
        });
        return new WindowComparison(level, game, bare);
    }

    /// <summary>Game median frame time over the bare window's (1 = as fast).</summary>
    public double Ratio => Bare is { Succeeded: true } bare ? Game.Number("medianMs") / bare.Number("medianMs") : double.NaN;
}
