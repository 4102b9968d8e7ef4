namespace Zelvaro.Game.Tests.Race;

/// <summary>The race's rules on their own, without a scene: stars, prizes, the ending and how it is told.</summary>
public sealed class RaceRulesTests
{
    static readonly RaceTargets Level = new(Star1Time: 110f, Star2Time: 95f, Star3Time: 80f, penaltyTime: 2f, DriftEndTime: 150f);

    [Theory]
    [InlineData(77.99f, 3)]
    [InlineData(78f, 2)]    // exactly at a threshold less the penalty: the lower count
    [InlineData(92.99f, 2)]
    [InlineData(93f, 1)]
    [InlineData(107.99f, 1)]
    [InlineData(108f, 0)]
    [InlineData(147.9f, 0)]
    public void Stars_come_from_the_thresholds_less_the_penalty_and_every_test_is_strict(float lap, int stars)
    {
        Assert.Equal(stars, Level.StarsFor(lap));
        // The heads-up marker of each star a lap at this time no longer earns is already dark.
        for (int star = 1; star <= 3; star++) Assert.Equal(star > stars, Level.HasLost(star, lap));
    }

    [Fact]
    public void The_limit_and_the_markers_use_the_penalty_too()
    {
        Assert.Equal(148f, Level.lapTimeLimit);
        Assert.Equal((148f - 108f) / 148f, Level.MarkerShare(1), 5);
        Assert.Equal((148f - 78f) / 148f, Level.MarkerShare(3), 5);
        // A threshold past the limit sits at the bar's empty end, not off it.
        Assert.Equal(0f, (Level with { Star1Time = 400f }).MarkerShare(1));
    }

    [Theory]
    [InlineData(5, 3, 15000)]
    [InlineData(5, 2, 10000)]
    [InlineData(5, 1, 7500)]
    [InlineData(5, 0, 5000)]
    [InlineData(20, 3, 60000)]
    [InlineData(21, 3, 0)]      // free roam pays no track prize
    [InlineData(24, 1, 36000)]
    public void The_track_prize_is_the_level_number_times_the_stars_rate(int level, int stars, int prize)
    {
        Assert.Equal(prize, RacePrizes.TrackPrize(level, stars));
        Assert.Equal(prize + 240, RacePrizes.Total(prize, 240));
    }

    // finished, failed, finish panel shown, fail panel shown, what runs
    public static TheoryData<bool, bool, bool, bool, RaceEvaluation> Endings => new()
    {
        { false, false, false, false, RaceEvaluation.None },
        { true, false, false, false, RaceEvaluation.Finish },
        { false, true, false, false, RaceEvaluation.Fail },
        { true, true, false, false, RaceEvaluation.Finish }, // both before either panel: the lap came first
        { true, true, true, false, RaceEvaluation.None },    // a road block after the finish changes nothing
        { true, true, false, true, RaceEvaluation.None },    // nor a lap flag after the race was lost
        { true, false, true, false, RaceEvaluation.None },   // each evaluation runs once
        { false, true, false, true, RaceEvaluation.None },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_is_evaluated_once_and_never_both(bool finished, bool failed, bool finishShown, bool failShown, RaceEvaluation runs) =>
        Assert.Equal(runs, RaceEndRules.Next(finished, failed, finishShown, failShown));

    [Theory]
    [InlineData(true, true, true, RaceFailure.TimeIsUp, "TIME IS UP")]
    [InlineData(false, true, true, RaceFailure.OutOfFuel, "OUT OF FUEL")]
    [InlineData(false, false, true, RaceFailure.Wrecked, "CAR WRECKED")]
    [InlineData(false, false, false, RaceFailure.None, "RACE LOST")]
    public void A_loss_nobody_named_is_told_by_what_the_race_shows(bool timeIsUp, bool tankEmpty, bool wrecked, RaceFailure failure, string headline)
    {
        Assert.Equal(failure, RaceEndRules.Infer(timeIsUp, tankEmpty, wrecked));
        Assert.Equal(headline, RaceEndRules.Headline(failure));
    }

    [Theory]
    [InlineData(0f, "PENALTY: NONE")]
    [InlineData(0.004f, "PENALTY: NONE")]
    [InlineData(2f, "PENALTY: -2.00 s ON EVERY TARGET")]
    [InlineData(3.456f, "PENALTY: -3.46 s ON EVERY TARGET")]
    [InlineData(12.5f, "PENALTY: -12.50 s ON EVERY TARGET")]
    public void The_penalty_line_says_what_it_takes_off(float penalty, string line) =>
        Assert.Equal(line, RaceEndRules.PenaltyLine(penalty));

    [Theory]
    [InlineData(0f, "--:--.--")]
    [InlineData(0.99f, "--:--.--")]
    [InlineData(float.NaN, "--:--.--")]
    [InlineData(1f, "00:01.00")]
    [InlineData(83.456f, "01:23.46")]
    public void A_best_time_under_a_second_is_none(float stored, string shown) =>
        Assert.Equal(shown, RaceEndRules.BestTimeText(stored));
}
