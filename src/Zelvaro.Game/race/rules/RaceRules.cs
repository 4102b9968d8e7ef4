using System.Globalization;

namespace Zelvaro.Game;

/// <summary>Why a race was lost.</summary>
public enum RaceFailure
{
    /// <summary>Not lost, or lost for a reason nobody named.</summary>
    None,
    /// <summary>The lap clock ran past the time limit less the penalty.</summary>
    TimeIsUp,
    /// <summary>The tank ran dry.</summary>
    OutOfFuel,
    /// <summary>A road block destroyed the car.</summary>
    Wrecked,
}

/// <summary>Which end-of-race evaluation the controller runs this frame.</summary>
public enum RaceEvaluation
{
    None,
    Finish,
    Fail,
}

/// <summary>
/// A level's star times as the race applies them: each threshold less the level's penalty, every
/// test strict, so a lap exactly at a threshold earns the lower count. The heads-up display, the
/// finish evaluation and the level tool all read the thresholds from here, so the markers a player
/// watches are the ones the race scores against.
/// </summary>
/// <param name="Star1Time">Finishing under this (less the penalty) earns one star.</param>
/// <param name="Star2Time">Two stars.</param>
/// <param name="Star3Time">Three stars.</param>
/// <param name="penaltyTime">Seconds taken off every threshold and off the time limit.</param>
/// <param name="DriftEndTime">The time limit, before the penalty.</param>
public readonly record struct RaceTargets(float Star1Time, float Star2Time, float Star3Time, float penaltyTime, float DriftEndTime)
{
    /// <summary>The targets of a level's finish panel and fail panel.</summary>
    public static RaceTargets Of(GameUI.Panels.StarClass stars, float penaltyTime, float driftEndTime) =>
        new(stars.Star1Time, stars.Star2Time, stars.Star3Time, penaltyTime, driftEndTime);

    /// <summary>The lap clock at which the race is lost: the limit less the penalty.</summary>
    public float lapTimeLimit => DriftEndTime - penaltyTime;

    /// <summary>The lap time from which <paramref name="stars"/> (1 to 3) is no longer earned.</summary>
    public float Threshold(int stars) => stars switch
    {
        1 => Star1Time - penaltyTime,
        2 => Star2Time - penaltyTime,
        3 => Star3Time - penaltyTime,
        _ => throw new ArgumentOutOfRangeException(nameof(stars), stars, "one to three stars"),
    };

    /// <summary>The stars a completed lap of <paramref name="lapTime"/> earns, 0 to 3.</summary>
    public int StarsFor(float lapTime)
    {
        if (lapTime < Threshold(3)) return 3;
        if (lapTime < Threshold(2)) return 2;
        if (lapTime < Threshold(1)) return 1;
        return 0;
    }

    /// <summary>Whether the clock at <paramref name="lapTime"/> has already lost star <paramref name="stars"/>: a lap finished now would earn fewer.</summary>
    public bool HasLost(int stars, float lapTime) => !(lapTime < Threshold(stars));

    /// <summary>
    /// Where star <paramref name="stars"/>'s marker sits along the remaining-time bar, 0 (empty) to 1
    /// (full): the bar's end is there just as the clock reaches the star's threshold.
    /// </summary>
    public float MarkerShare(int stars)
    {
        float limit = lapTimeLimit;
        return limit > 0f ? Math.Clamp((limit - Threshold(stars)) / limit, 0f, 1f) : 0f;
    }
}

/// <summary>What a race pays: the track prize by level and stars, and the total with the drift coins.</summary>
public static class RacePrizes
{
    /// <summary>Coins per level number for 0, 1, 2 and 3 stars.</summary>
    static readonly float[] PerLevel = { 1000f, 1500f, 2000f, 3000f };

    /// <summary>The track prize of a finish on level <paramref name="level"/> with <paramref name="stars"/> stars (truncated, as single precision gives it).</summary>
    public static int TrackPrize(int level, int stars)
    {
        if (stars is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(stars), stars, "zero to three stars");
        return level == LevelCatalog.FreeRoamLevel ? 0 : (int)(level * PerLevel[stars]);
    }

    /// <summary>The coins a race credits: its track prize (0 for a lost race) and every drift it banked.</summary>
    public static int Total(int trackPrize, int driftCoins) => trackPrize + driftCoins;
}

/// <summary>
/// How a race ends and how its ending is told: which evaluation runs (once each, never both), why a
/// race was lost, and the result panels' lines that name the penalty and the reason.
/// </summary>
public static class RaceEndRules
{
    /// <summary>The finish and fail panels' stand-in for a best time that does not exist yet.</summary>
    public const string NoTime = "--:--.--";

    /// <summary>
    /// The evaluation the controller runs now: each ending is evaluated once, and once either panel is
    /// shown the other ending changes nothing. When both flags are up before either panel, the finish
    /// is evaluated: the lap timer never completes a lap of a race already lost, so the lap came first
    /// (and a player is never left with no panel at all).
    /// </summary>
    public static RaceEvaluation Next(bool finished, bool failed, bool finishShown, bool failShown)
    {
        if (finishShown || failShown) return RaceEvaluation.None;
        if (finished) return RaceEvaluation.Finish;
        return failed ? RaceEvaluation.Fail : RaceEvaluation.None;
    }

    /// <summary>
    /// Why a race was lost when nobody said: the clock past the limit, then a dry tank, then a wrecked
    /// car, as the first of those that holds.
    /// </summary>
    public static RaceFailure Infer(bool timeIsUp, bool tankEmpty, bool wrecked) =>
        timeIsUp ? RaceFailure.TimeIsUp : tankEmpty ? RaceFailure.OutOfFuel : wrecked ? RaceFailure.Wrecked : RaceFailure.None;

    /// <summary>The fail panel's headline for <paramref name="failure"/>.</summary>
    public static string Headline(RaceFailure failure) => failure switch
    {
        RaceFailure.TimeIsUp => "TIME IS UP",
        RaceFailure.OutOfFuel => "OUT OF FUEL",
        RaceFailure.Wrecked => "CAR WRECKED",
        _ => "RACE LOST",
    };

    /// <summary>
    /// The result panels' penalty line: what is taken off and from what, "PENALTY: -2.00 s ON EVERY
    /// TARGET", or "PENALTY: NONE".
    /// </summary>
    public static string PenaltyLine(float penaltyTime)
    {
        int hundredths = RaceClock.Hundredths(penaltyTime);
        if (hundredths <= 0) return "PENALTY: NONE";
        return "PENALTY: -" + (hundredths / 100).ToString(CultureInfo.InvariantCulture) + "." +
               (hundredths % 100).ToString("00", CultureInfo.InvariantCulture) + " s ON EVERY TARGET";
    }

    /// <summary>A stored best time counts only from a second up (0 is a level never finished; not a number is none).</summary>
    public static bool HasBestTime(float stored) => stored >= 1f;

    /// <summary>The clock text of a stored best time, or <see cref="NoTime"/> when there is none.</summary>
    public static string BestTimeText(float stored) => HasBestTime(stored) ? RaceClock.Format(stored) : NoTime;
}
