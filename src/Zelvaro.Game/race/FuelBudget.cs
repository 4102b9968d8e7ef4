namespace Zelvaro.Game;

/// <summary>
/// What a fuel level's tank and cans allow, worked out from the gauge's own rules (a full tank at
/// the scene's start, the drain from the first frame, the countdown before "START", a refill per can
/// capped at a full tank). A level is fair when a lap at its time limit still finishes after missing
/// any one can, and fuel still matters when a three-star lap that takes no can runs dry. Pace along
/// the lap is uniform unless a measured profile says how long each share of the lap takes.
/// </summary>
public static class FuelBudget
{
    /// <summary>Seconds from the scene's first frame to "START": the countdown drains the tank too.</summary>
    public const float CountdownSeconds = 4f;

    /// <summary>Fuel a lap at the time limit must keep at worst, missing any one can: a few seconds of driving for a slower stretch.</summary>
    public const float LimitLapReserve = 10f;

    /// <summary>Where cans may stand: clear of the start, where every car is at full tank anyway, and of the last metres before the line.</summary>
    const float FirstShare = 0.08f;
    const float LastShare = 0.94f;

    const int MostPickups = 24;

    /// <summary>
    /// The least fuel on the way round a lap of <paramref name="lapSeconds"/> after the countdown,
    /// taking every can at <paramref name="pickupShares"/> (shares of the lap) except <paramref name="missed"/>
    /// (-1 takes them all; <paramref name="takeNone"/> takes none). Below 0 the tank ran dry on the way.
    /// </summary>
    /// <param name="timeShareAt">The share of the lap's time spent when the car has driven a share of its length; uniform pace when null.</param>
    public static float LeastFuel(IReadOnlyList<float> pickupShares, float lapSeconds, int missed = -1, bool takeNone = false,
        Func<float, float>? timeShareAt = null, float consumptionPerSecond = FuelController.DefaultConsumptionPerSecond)
    {
        ArgumentNullException.ThrowIfNull(pickupShares);
        float fuel = FuelController.FullTank - consumptionPerSecond * CountdownSeconds;
        float least = fuel, clock = 0f;
        foreach (int i in InLapOrder(pickupShares))
        {
            float at = lapSeconds * Math.Clamp(timeShareAt?.Invoke(pickupShares[i]) ?? pickupShares[i], 0f, 1f);
            fuel -= consumptionPerSecond * (at - clock);
            clock = at;
            least = MathF.Min(least, fuel);
            // A can taken once the tank is dry still refills it (the gauge counts on from below zero),
            // but the race was lost the moment it ran dry, so the least fuel says so.
            if (!takeNone && i != missed) fuel = MathF.Min(fuel + FuelController.RefillPerPickup, FuelController.FullTank);
        }
        fuel -= consumptionPerSecond * (lapSeconds - clock);
        return MathF.Min(least, fuel);
    }

    /// <summary>Seconds after "START" at which a tank that takes no can runs dry.</summary>
    public static float DrySecondsWithoutPickups(float consumptionPerSecond = FuelController.DefaultConsumptionPerSecond) =>
        FuelController.FullTank / consumptionPerSecond - CountdownSeconds;

    /// <summary>How a level's fuel stands against its race numbers; null for a level without fuel.</summary>
    public static FuelMargins? Of(LevelEntry level, Func<float, float>? timeShareAt = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.fuelPickups is not { } pickups) return null;
        var shares = pickups.Select(p => p.at).ToArray();
        float limitLap = level.times.DriftEndTime - level.times.penaltyTime;
        float threeStarLap = level.times.Star3Time - level.times.penaltyTime;
        var (worst, missed) = WorstMissedPickup(shares, limitLap, timeShareAt);
        return new FuelMargins(pickups.Count, limitLap, worst, missed, threeStarLap, DrySecondsWithoutPickups());
    }

    /// <summary>The least fuel of a lap at <paramref name="lapSeconds"/> that misses one can, over every can it could miss, and which can that is.</summary>
    public static (float leastFuel, int missed) WorstMissedPickup(IReadOnlyList<float> shares, float lapSeconds, Func<float, float>? timeShareAt = null)
    {
        float worst = LeastFuel(shares, lapSeconds, timeShareAt: timeShareAt);
        int which = -1;
        for (int i = 0; i < shares.Count; i++)
        {
            float left = LeastFuel(shares, lapSeconds, i, timeShareAt: timeShareAt);
            if (left < worst)
            {
                worst = left;
                which = i;
            }
        }
        return (worst, which);
    }

    /// <summary>
    /// The fewest cans, spread evenly over the lap between the start and the last stretch, with which
    /// a lap of <paramref name="limitLapSeconds"/> that misses any one of them keeps
    /// <see cref="LimitLapReserve"/> in the tank, at an even pace and, when given, at a measured one.
    /// Shares are rounded to four places, as the level file keeps them.
    /// </summary>
    public static float[] PlanPickups(float limitLapSeconds, Func<float, float>? timeShareAt = null)
    {
        if (!(limitLapSeconds > 0f) || !float.IsFinite(limitLapSeconds))
            throw new ArgumentOutOfRangeException(nameof(limitLapSeconds), limitLapSeconds, "a lap takes a positive number of seconds");
        for (int count = 1; count <= MostPickups; count++)
        {
            var shares = new float[count];
            for (int i = 0; i < count; i++)
                shares[i] = MathF.Round(FirstShare + (LastShare - FirstShare) * (i + 0.5f) / count, 4);
            if (WorstMissedPickup(shares, limitLapSeconds).leastFuel >= LimitLapReserve
                && (timeShareAt == null || WorstMissedPickup(shares, limitLapSeconds, timeShareAt).leastFuel >= LimitLapReserve)) return shares;
        }
        throw new InvalidOperationException($"no spread of up to {MostPickups} cans keeps a {limitLapSeconds:0} s lap in fuel");
    }

    static IEnumerable<int> InLapOrder(IReadOnlyList<float> shares) =>
        Enumerable.Range(0, shares.Count).OrderBy(i => shares[i]);
}

/// <summary>A fuel level's margins: the worst lap at the time limit that misses one can, and when a three-star lap without cans runs dry.</summary>
/// <param name="pickups">How many cans the lap has.</param>
/// <param name="limitLapSeconds">The slowest lap that still wins (the limit less the penalty).</param>
/// <param name="limitLapLeastFuel">The least fuel in the tank on such a lap that misses its worst can; above 0 it finishes.</param>
/// <param name="worstMissedPickup">Which can (0-based, in the file's order) hurts most to miss; -1 when missing none is the worst.</param>
/// <param name="threeStarLapSeconds">The slowest three-star lap (the three-star time less the penalty).</param>
/// <param name="drySecondsWithoutPickups">Seconds after "START" at which a lap that takes no can runs dry.</param>
public readonly record struct FuelMargins(
    int pickups, float limitLapSeconds, float limitLapLeastFuel, int worstMissedPickup, float threeStarLapSeconds, float drySecondsWithoutPickups)
{
    /// <summary>A lap at the time limit finishes with fuel left whichever single can it misses.</summary>
    public bool limitLapFinishes => limitLapLeastFuel > 0f;

    /// <summary>A three-star lap that takes no can runs dry before the line, so the cans matter.</summary>
    public bool fuelMatters => drySecondsWithoutPickups < threeStarLapSeconds;
}
