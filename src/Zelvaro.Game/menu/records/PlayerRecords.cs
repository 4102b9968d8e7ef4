namespace Zelvaro.Game;

/// <summary>One level's stored result: its best time (0 when never finished) and its stars.</summary>
/// <param name="Level">The level number (its build index).</param>
/// <param name="Title">What the records screen calls it ("LEVEL 7", "FREE ROAM", "CHALLENGE 2").</param>
/// <param name="Playable">The level is open on its list (free roam: its mode is unlocked).</param>
/// <param name="BestSeconds">The stored best time in seconds; 0 means no finished race.</param>
/// <param name="Stars">0 to 3; a stored value outside 1 to 3 counts as none, as on the level lists.</param>
public readonly record struct LevelRecord(int Level, string Title, bool Playable, float BestSeconds, int Stars)
{
    public bool Raced => BestSeconds != 0f;
}

/// <summary>
/// The player's records as the store holds them: every level's best time and stars, and the three
/// scores the game reports to the leaderboards (the highest level passed, the vehicles unlocked and
/// the career's star total). The menu counts with these same rules, so the records screen and the
/// reported scores never disagree.
/// </summary>
public static class PlayerRecords
{
    /// <summary>The leaderboard's vehicle count covers vehicle indexes 0 to this one.</summary>
    public const int LastCountedVehicle = 11;

    /// <summary>The highest career level whose finish unlocked the next one ("HighestLevel"), 0 for none.</summary>
    public static int HighestLevel => Math.Max(PlayerPrefs.GetInt(PrefKeys.HighestLevel, 0), 0);

    /// <summary>Owned vehicles among indexes 0 to 11.</summary>
    public static int VehiclesUnlocked()
    {
        int count = 0;
        for (int i = 0; i <= LastCountedVehicle; i++)
            if (PlayerPrefs.GetInt(PrefKeys.BoughtVehicle(i), 0) == 1) count++;
        return count;
    }

    /// <summary>The stars of the career levels that have a best time (what the mode locks count).</summary>
    public static int CareerStars()
    {
        int total = 0;
        for (int level = LevelCatalog.FirstLevel; level <= LevelCatalog.LastCareerLevel; level++)
        {
            var record = Level(level);
            if (record.Raced) total += record.Stars;
        }
        return total;
    }

    /// <summary>Every level in play order: the twenty career levels, free roam, then the three challenges.</summary>
    public static LevelRecord[] AllLevels()
    {
        var all = new LevelRecord[LevelCatalog.Count];
        for (int level = LevelCatalog.FirstLevel; level <= LevelCatalog.LastLevel; level++) all[level - 1] = Level(level);
        return all;
    }

    public static LevelRecord Level(int level)
    {
        var best = PlayerPrefs.GetFloat(PrefKeys.BestTime(level), 0f);
        var stored = PlayerPrefs.GetInt(PrefKeys.LevelStar(level), 0);
        var stars = best != 0f && stored is >= 1 and <= 3 ? stored : 0;
        return new LevelRecord(level, Title(level), IsPlayable(level), best, stars);
    }

    static string Title(int level) => level switch
    {
        <= LevelCatalog.LastCareerLevel => "LEVEL " + Number(level),
        LevelCatalog.FreeRoamLevel => "FREE ROAM",
        _ => "CHALLENGE " + Number(level - LevelCatalog.FreeRoamLevel),
    };

    // Entry n of the level lists is level n + 1; the first of each list is open once its mode is
    // (the career always), by the mode screen's own rule.
    static bool IsPlayable(int level) => level switch
    {
        LevelCatalog.FirstLevel => true,
        <= LevelCatalog.LastCareerLevel => PlayerPrefs.GetInt(PrefKeys.CareerLevel(level - 1), 0) == 1,
        LevelCatalog.FreeRoamLevel => ModeAccess.FreeRoamOpen(CareerStars()),
        LevelCatalog.FirstChallengeLevel => ModeAccess.ChallengesOpen(CareerStars()),
        _ => ModeAccess.ChallengesOpen(CareerStars()) && PlayerPrefs.GetInt(PrefKeys.ChallengeLevel(level - 1), 0) == 1,
    };

    static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
