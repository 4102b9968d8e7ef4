using Zelvaro.Game;

namespace Zelvaro.LevelTimes;

/// <summary>
/// How a level's race numbers follow from two measured laps in the starting car: a clean lap (the
/// autopilot as it drives in the game) and a cautious one (the autopilot using less grip and
/// braking earlier, the way a careful player drives). Three stars ask for a lap close to the clean
/// one; the limit leaves a cautious driver room to spare. Both margins shrink along the career, so
/// later levels ask more. Every threshold carries the level's penalty on top, since the race takes
/// the penalty off again.
/// </summary>
static class TimeRules
{
    /// <summary>The least room the limit must leave over a cautious lap, and the most a clean lap may take of the three-star time.</summary>
    public const float LimitOverCautious = 1.15f;
    public const float ThreeStarsOverClean = 1.10f;

    public static float PenaltyFor(LevelEntry level) => level.kind switch
    {
        LevelKind.Career => (level.number - 1) / 5,
        LevelKind.FreeRoam => 0f,
        _ => 2f,
    };

    public static RaceTimes Derive(LevelEntry level, float clean, float cautious)
    {
        float p = PenaltyFor(level);
        float career = level.kind == LevelKind.Career ? (level.number - 1) / 19f : 0.5f;
        float star3 = clean * (1.06f - 0.04f * career);
        float star2 = clean * (1.17f - 0.06f * career);
        float star1 = MathF.Max(cautious * (1.12f - 0.06f * career), star2 + 3f);
        float limit = level.kind switch
        {
            LevelKind.FreeRoam => cautious * 2.5f,
            LevelKind.Challenge => cautious * 1.35f,
            _ => cautious * (1.45f - 0.2f * career),
        };
        limit = MathF.Max(limit, star1 + 5f);
        return new RaceTimes(Up(limit) + p, Up(star1) + p, Up(star2) + p, Up(star3) + p, p);
    }

    /// <summary>What is wrong with a level's current numbers against its measured laps; empty when nothing is.</summary>
    public static IEnumerable<string> Check(LevelEntry level, LapResult clean, LapResult cautious)
    {
        var t = level.times;
        if (!clean.finished) yield return "clean lap: " + clean.failure;
        if (!cautious.finished) yield return "cautious lap: " + cautious.failure;
        if (!clean.finished || !cautious.finished) yield break;
        float star3 = t.Star3Time - t.penaltyTime, limit = t.DriftEndTime - t.penaltyTime;
        if (clean.lapSeconds >= star3) yield return $"the clean lap {clean.lapSeconds:0.00} s earns no three stars (under {star3:0.00} s)";
        if (clean.lapSeconds * ThreeStarsOverClean < star3) yield return $"three stars (under {star3:0.00} s) need less than good driving; the clean lap is {clean.lapSeconds:0.00} s";
        if (cautious.lapSeconds * LimitOverCautious > limit) yield return $"the limit {limit:0.00} s leaves too little room over the cautious lap {cautious.lapSeconds:0.00} s";
        if (cautious.leastFuel is < 10f) yield return $"a cautious lap is left with only {cautious.leastFuel:0.0} fuel";
    }

    /// <summary>What is wrong with a fuel level's cans against its race numbers and its measured clean lap.</summary>
    public static IEnumerable<string> CheckFuel(FuelMargins even, FuelMargins? paced, LapResult clean)
    {
        if (even.limitLapLeastFuel < FuelBudget.LimitLapReserve)
            yield return $"fuel: a lap at the limit missing one can keeps only {even.limitLapLeastFuel:0.0} (even pace)";
        if (paced is { } p && p.limitLapLeastFuel < FuelBudget.LimitLapReserve)
            yield return $"fuel: a lap at the limit missing one can keeps only {p.limitLapLeastFuel:0.0} (careful pace)";
        if (!even.fuelMatters)
            yield return $"fuel: a three-star lap of {even.threeStarLapSeconds:0} s needs no can (dry at {even.drySecondsWithoutPickups:0} s)";
        if (clean.finished && clean.lapSeconds <= even.drySecondsWithoutPickups)
            yield return $"fuel: the clean lap of {clean.lapSeconds:0.0} s needs no can";
    }

    /// <summary>Whole seconds, rounded up, so a threshold never falls below what was measured.</summary>
    static float Up(float seconds) => MathF.Ceiling(seconds);
}
