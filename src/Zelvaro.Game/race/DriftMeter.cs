namespace Zelvaro.Game;

/// <summary>
/// The race's drift meter, without a scene: it turns the kit's drift counter into coins. Up to
/// <see cref="FillCount"/> the meter only fills; past it the drift scores, one coin per count over,
/// times the multiplier (1 up to <see cref="TwoTimesAbove"/>, 2 up to <see cref="ThreeTimesAbove"/>,
/// 3 beyond). When the kit ends the drift (the counter drops to 0 and counting is disallowed) the
/// meter holds it for <see cref="BankDelaySeconds"/>, then banks it and allows counting again. A drift
/// that is lost (a barrier, the wrong way) is dropped unbanked; one still running when the lap is
/// completed is paid with the race.
/// </summary>
public sealed class DriftMeter
{
    public const int FillCount = 100;
    public const int TwoTimesAbove = 150;
    public const int ThreeTimesAbove = 300;
    public const float BankDelaySeconds = 1f;

    /// <summary>Seconds left before the last drift is banked and counting is allowed again.</summary>
    public float Cooldown { get; private set; } = BankDelaySeconds;

    /// <summary>The drift in progress: the counts over <see cref="FillCount"/>.</summary>
    public int EarnCoins { get; private set; }

    /// <summary>The drift in progress with its multiplier: what banking it pays.</summary>
    public int TotalEarnCoins { get; private set; }

    /// <summary>The multiplier the drift in progress pays, 0 while nothing scores: the label shows it as "1X", "2X", "3X".</summary>
    public int Multiplier { get; private set; }

    /// <summary>How full the meter is, 0 to 1; full from the first scoring count until the drift is banked.</summary>
    public float Fill { get; private set; }

    /// <summary>The drift scores right now (the meter spins and shows the count).</summary>
    public bool Scoring { get; private set; }

    /// <summary>The multiplier of a drift's coins before the multiplier.</summary>
    public static int MultiplierFor(int earnCoins) => earnCoins > ThreeTimesAbove ? 3 : earnCoins > TwoTimesAbove ? 2 : earnCoins > 0 ? 1 : 0;

    /// <summary>One frame of the race.</summary>
    /// <param name="driftAmount">The kit's drift counter as it stands.</param>
    /// <param name="canDrift">The kit's permission to count, set here when the cooldown has run out.</param>
    /// <returns>The coins banked in this frame.</returns>
    public int Update(int driftAmount, ref bool canDrift, float deltaTime)
    {
        if (Cooldown == 0f) canDrift = true;
        else Cooldown = MathUtil.MoveTowards(Cooldown, 0f, deltaTime);

        if (driftAmount > FillCount)
        {
            Cooldown = BankDelaySeconds;
            Score(driftAmount);
            return 0;
        }
        Scoring = false;
        if (!canDrift) return 0;

        int banked = Fill == 1f ? TotalEarnCoins : 0;
        if (Fill == 1f) Clear();
        Fill = Math.Max(driftAmount, 0) / (float)FillCount;
        return banked;
    }

    /// <summary>The lap is completed: whatever the drift in progress has earned so far is paid now.</summary>
    /// <param name="driftAmount">The kit's drift counter at the line.</param>
    /// <returns>The coins to bank.</returns>
    public int BankRunning(int driftAmount)
    {
        if (driftAmount > FillCount) Score(driftAmount);
        int banked = Fill == 1f ? TotalEarnCoins : 0;
        Lose();
        return banked;
    }

    /// <summary>Empties the meter: the drift not banked yet is dropped.</summary>
    public void Lose()
    {
        Clear();
        Fill = 0f;
    }

    void Score(int driftAmount)
    {
        Scoring = true;
        Fill = 1f;
        EarnCoins = driftAmount - FillCount;
        Multiplier = MultiplierFor(EarnCoins);
        TotalEarnCoins = EarnCoins * Multiplier;
    }

    void Clear()
    {
        Scoring = false;
        EarnCoins = 0;
        TotalEarnCoins = 0;
        Multiplier = 0;
    }
}
