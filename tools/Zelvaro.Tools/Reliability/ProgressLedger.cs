using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// What the store must hold after a series of rounds, worked out from what the rounds saw on their
/// panels (not from the store itself): the coin balance, each level's latest stars, the career
/// unlocks and the highest completed level.
/// </summary>
public sealed class ProgressLedger
{
    const int FreeRoamEntry = Zelvaro.Game.LevelCatalog.FreeRoamEntry;
    readonly Dictionary<int, int> stars = new();
    readonly SortedSet<int> unlocked = new() { 0 };
    int highestLevel;

    public long Coins { get; private set; }

    /// <summary>The drift coins the races banked (part of <see cref="Coins"/>, as on the panels' totals), by autopilot line.</summary>
    public Dictionary<string, long> DriftCoinsByLine { get; } = new(StringComparer.Ordinal);

    public void WelcomeBonus() => Coins += 500;

    public void Race(RaceResult result)
    {
        // The panel's total is the track prize plus the drift coins (a failed race has no track prize);
        // drift coins are coins like any other, so a total that does not add up would credit coins no round earned.
        if (result.TotalPrize != result.RacePrize + result.DriftCoins)
            throw new InvalidOperationException($"level {result.Level}'s total {result.TotalPrize} is not its track prize {result.RacePrize} plus its {result.DriftCoins} drift coins");
        Coins += result.TotalPrize;
        DriftCoinsByLine[result.Style] = DriftCoinsByLine.GetValueOrDefault(result.Style) + result.DriftCoins;
        stars[result.Level] = result.Stars ?? throw new InvalidOperationException($"level {result.Level}'s track prize {result.RacePrize} matches no star count");
        if (!result.Finished) return;
        if (result.Level < Zelvaro.Game.LevelCatalog.LastCareerLevel)
        {
            unlocked.Add(result.Level);
            highestLevel = Math.Max(highestLevel, result.Level);
        }
    }

    public void DoubledCoins(RaceResult result) => Coins += result.TotalPrize;

    public void Skipped(int level)
    {
        if (level < Zelvaro.Game.LevelCatalog.LastCareerLevel) unlocked.Add(level);
    }

    /// <summary>Every difference between the expectation and <paramref name="prefs"/> (the driver's "prefs" object), as sentences.</summary>
    public List<string> Compare(JsonElement prefs)
    {
        var differences = new List<string>();
        void Expect(string key, long expected)
        {
            long? actual = prefs.TryGetProperty(key, out var entry) && entry.TryGetProperty("int", out var value) ? value.GetInt64() : null;
            if (actual != expected) differences.Add($"{key} is {actual?.ToString(CultureInfo.InvariantCulture) ?? "missing"}, the rounds earned {expected}");
        }
        Expect("GameScore", Coins);
        foreach (var (level, count) in stars) Expect("LevelStar" + level.ToString(CultureInfo.InvariantCulture), count);
        foreach (var entry in unlocked) Expect("careerlevels_" + entry.ToString(CultureInfo.InvariantCulture), 1);
        if (highestLevel > 0) Expect("HighestLevel", highestLevel);
        // Nothing may be unlocked that no round earned. The free-roam entry is the mode screen's free-roam flag, which stars unlock.
        foreach (var property in prefs.EnumerateObject())
        {
            if (!property.Name.StartsWith("careerlevels_", StringComparison.Ordinal)) continue;
            if (int.TryParse(property.Name["careerlevels_".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n != FreeRoamEntry && !unlocked.Contains(n)
                && property.Value.TryGetProperty("int", out var v) && v.GetInt32() == 1)
                differences.Add($"{property.Name} is unlocked, but no round finished or skipped level {n}");
        }
        return differences;
    }

    public string Summary =>
        $"{Coins:N0} coins ({string.Join(", ", DriftCoinsByLine.Select(l => $"{l.Value:N0} drift coins on the {l.Key} line"))}), " +
        $"{stars.Count} levels with stars, {unlocked.Count} career entries unlocked, highest level {highestLevel}";
}
