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

    /// <param name="clean">The slower of the two autopilot lines (grip and drift): both must reach three stars.</param>
    /// <param name="flatOut">The flat-out bot's lap, when it finished one: three stars stay out of its reach.</param>
    public static RaceTimes Derive(LevelEntry level, float clean, float cautious, float? flatOut = null)
    {
        float p = PenaltyFor(level);
        float career = level.kind == LevelKind.Career ? (level.number - 1) / 19f : 0.5f;
        float star3 = clean * (1.06f - 0.04f * career);
        // Riding the walls must not pay: a lap that never brakes falls short of three stars.
        if (flatOut is float bot && Up(star3) > bot) star3 = MathF.Floor(bot);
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
    /// <param name="drift">The drift line: three stars must be within its reach, or the clean lap's.</param>
    public static IEnumerable<string> Check(LevelEntry level, LapResult clean, LapResult cautious, LapResult? drift = null)
    {
        var t = level.times;
        if (!clean.finished) yield return "clean lap: " + clean.failure;
        if (!cautious.finished) yield return "cautious lap: " + cautious.failure;
        if (!clean.finished || !cautious.finished) yield break;
        float star3 = t.Star3Time - t.penaltyTime, limit = t.DriftEndTime - t.penaltyTime;
        // Where the flat-out bot comes close to the clean lap, three stars sit below the bot and may need the drift line.
        float quicker = drift is { finished: true } ? MathF.Min(clean.lapSeconds, drift.lapSeconds) : clean.lapSeconds;
        if (quicker >= star3) yield return $"the clean lap {clean.lapSeconds:0.00} s earns no three stars (under {star3:0.00} s)";
        if (clean.lapSeconds * ThreeStarsOverClean < star3) yield return $"three stars (under {star3:0.00} s) need less than good driving; the clean lap is {clean.lapSeconds:0.00} s";
        if (cautious.lapSeconds * LimitOverCautious > limit) yield return $"the limit {limit:0.00} s leaves too little room over the cautious lap {cautious.lapSeconds:0.00} s";
        if (cautious.leastFuel is < 10f) yield return $"a cautious lap is left with only {cautious.leastFuel:0.0} fuel";
    }

    /// <summary>The drift line may take this much longer than the grip line.</summary>
    public const float DriftOverGrip = 1.03f;

    /// <summary>Stars a lap earns against a level's thresholds, as the race awards them.</summary>
    public static int StarsFor(RaceTimes t, float lap)
    {
        float p = t.penaltyTime;
        return lap < t.Star3Time - p ? 3 : lap < t.Star2Time - p ? 2 : lap < t.Star1Time - p ? 1 : 0;
    }

    /// <summary>What a finished lap pays: the track prize for its stars and the drift coins it banked.</summary>
    public static int RaceCoins(LevelEntry level, LapResult lap)
    {
        if (level.kind == LevelKind.FreeRoam) return lap.driftCoins;
        int perLevel = StarsFor(level.times, lap.lapSeconds) switch { 3 => 3000, 2 => 2000, 1 => 1500, _ => 1000 };
        return level.number * perLevel + lap.driftCoins;
    }

    /// <summary>
    /// What is wrong with the level's numbers against its two autopilot lines and the flat-out bot:
    /// the drift line keeps within <see cref="DriftOverGrip"/> of the grip line with as many stars and
    /// more coins, and a lap that never brakes is slower than the braking one and takes no three stars.
    /// </summary>
    public static IEnumerable<string> CheckLines(LevelEntry level, LapResult grip, LapResult drift, LapResult flatOut)
    {
        if (!drift.finished) yield return "drift lap: " + drift.failure;
        if (!grip.finished || !drift.finished) yield break;
        if (drift.lapSeconds > grip.lapSeconds * DriftOverGrip) yield return $"the drift line {drift.lapSeconds:0.00} s is over {DriftOverGrip:0.00}x the grip line {grip.lapSeconds:0.00} s";
        if (StarsFor(level.times, drift.lapSeconds) < StarsFor(level.times, grip.lapSeconds)) yield return "the drift line earns fewer stars";
        if (RaceCoins(level, drift) <= RaceCoins(level, grip)) yield return "the drift line earns no more coins";
        if (flatOut.finished && flatOut.lapSeconds <= grip.lapSeconds) yield return $"never braking ({flatOut.lapSeconds:0.00} s) is as quick as braking";
        if (flatOut.finished && StarsFor(level.times, flatOut.lapSeconds) == 3) yield return $"never braking ({flatOut.lapSeconds:0.00} s) takes three stars";
        if (flatOut.finished && flatOut.lapSeconds < drift.lapSeconds + 1f)
            yield return $"never braking ({flatOut.lapSeconds:0.00} s) leaves no room for three stars between it and the drift line";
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
