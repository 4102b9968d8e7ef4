/*
 * Replaces the fuel pickups and race times of chosen levels in levels.json by editing its text, so
 * the rest of the file keeps its layout. Locate finds the file; Write looks up each level by its
 * number, matches the block that follows and splices in the new one. In each level the number has
 * to stand before both blocks.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Zelvaro.Game;

namespace Zelvaro.LevelTimes;

/// <summary>Writes derived race numbers back into the source levels.json, changing only each level's "race" line.</summary>
static partial class LevelsFile
{
    /// <summary>
    /// Stops at the first closing brace, so the race object must not contain nested objects.
    /// </summary>
    [GeneratedRegex("\"race\": \\{[^}]*\\}")]
    private static partial Regex RaceLine();

    /// <summary>The source file: content/levels.json of the game project, found from the current folder upwards.</summary>
    public static string Locate()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Zelvaro.Game", "content", "levels.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("src/Zelvaro.Game/content/levels.json was not found above the current folder; run the tool from the repository");
    }

    /// <summary>
    /// The spacing outside the list must match exactly; Write produces the same spacing, so its
    /// output can be matched again on the next run.
    /// </summary>
    [GeneratedRegex("\"fuel\": \\{ \"pickups\": \\[[^\\]]*\\] \\}")]
    private static partial Regex FuelBlock();

    public static void Write(string path, IReadOnlyDictionary<int, RaceTimes> times, IReadOnlyDictionary<int, float[]> cans)
    {
        var text = File.ReadAllText(path);
        foreach (var (number, shares) in cans)
        {
            // Looked up afresh for each level, because every splice shifts the text behind it.
            int at = LevelStart(text, number, path);
            var match = FuelBlock().Match(text, at);
            // A match past the next level's number belongs to another level, so it counts as
            // missing instead of overwriting that level's pickups.
            if (!match.Success || match.Index > NextLevelStart(text, at)) throw new InvalidOperationException($"level {number} in {path} has no \"fuel\" block");
            var lines = string.Join(",\n", shares.Select(s => string.Create(CultureInfo.InvariantCulture, $"        {{ \"at\": {s} }}")));
            text = text[..match.Index] + "\"fuel\": { \"pickups\": [\n" + lines + "\n      ] }" + text[(match.Index + match.Length)..];
        }
        foreach (var (number, t) in times)
        {
            int at = LevelStart(text, number, path);
            var match = RaceLine().Match(text, at);
            if (!match.Success) throw new InvalidOperationException($"level {number} in {path} has no \"race\" line");
            // Invariant culture keeps the decimal point; a comma from the system's culture would
            // break the JSON.
            var line = string.Create(CultureInfo.InvariantCulture,
                $"\"race\": {{ \"DriftEndTime\": {t.DriftEndTime}, \"Star1Time\": {t.Star1Time}, \"Star2Time\": {t.Star2Time}, \"Star3Time\": {t.Star3Time}, \"penaltyTime\": {t.penaltyTime} }}");
            text = text[..match.Index] + line + text[(match.Index + match.Length)..];
        }
        // Written once at the end, so a level that is missing or lacks a block throws before the
        // file is touched.
        File.WriteAllText(path, text);
    }

    static int LevelStart(string text, int number, string path)
    {
        // The comma after the number keeps level 1 from matching level 10.
        int at = text.IndexOf($"\"number\": {number},", StringComparison.Ordinal);
        return at >= 0 ? at : throw new InvalidOperationException($"level {number} is not in {path}");
    }

    static int NextLevelStart(string text, int at)
    {
        // Starting one past at skips the level's own number; the last level has no successor and
        // runs to the end of the text.
        int next = text.IndexOf("\"number\": ", at + 1, StringComparison.Ordinal);
        return next < 0 ? text.Length : next;
    }
}
