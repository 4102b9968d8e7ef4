/*
 * Runs a loaded race to a finish or a loss and checks what that leaves behind: saved preferences,
 * panel texts, star colours, progression events and log lines. Started loads a level and runs the
 * countdown; Finish and Fail then raise an ending flag and step the game once, since the race acts
 * on its flags only when it is stepped. Preferences are reached through static calls, so a test
 * that needs an earlier record, balance or star count writes it after Started and before the
 * ending. The remaining tests move the lap clock by hand to check the limit, the star markers and
 * the time bar, or call a reward directly.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class RaceResultTests
{
    /// <summary>
    /// The setup for tests that pass none of their own. A 70 s lap beats the hardest target even
    /// after the penalty (80 - 2 = 78), which is why tests that are not about star counts finish
    /// with 70 and expect three stars.
    /// </summary>
    static readonly RaceSetup Thresholds = new()
    {
        DriftEndTime = 150f, Star1Time = 110f, Star2Time = 95f, Star3Time = 80f, penaltyTime = 2f,
    };

    static RaceFixture Started(int level, RaceSetup? setup = null)
    {
        var f = new RaceFixture();
        // A known value goes in before the level loads, so an ending that stores no target still
        // reads back as Menu.
        PlayerPrefs.SetString("TargetHUD", "Menu");
        f.Load(level, setup ?? Thresholds);
        f.RunCountdown();
        return f;
    }

    /// <summary>
    /// Ends the race as a completed lap of the given time. The flag and both times must be set
    /// before the step, because that step evaluates the ending.
    /// </summary>
    static void Finish(RaceFixture f, float lap)
    {
        // With the running clock at zero, the time the finish panel shows as CURRENT has to come
        // from bestLapTime.
        f.Kit.currentLapTime = 0f;
        f.Kit.bestLapTime = lap;
        f.Race.gameFinished = true;
        f.Step();
    }

    /// <summary>
    /// Raises the bare flag without a reason and leaves the lap clock alone, so the fail panel
    /// shows whatever time the test put there.
    /// </summary>
    static void Fail(RaceFixture f)
    {
        f.Race.gameFailed = true;
        f.Step();
    }

    // level, unlock key written, TargetHUD afterwards, HighestLevel afterwards, track prize for three stars
    public static TheoryData<int, string?, string, int, int> Levels => new()
    {
        { 5, "careerlevels_5", "Missions", 5, 15000 },
        { 19, "careerlevels_19", "Missions", 19, 57000 },
        { 20, null, "Menu", 0, 60000 },
        { 21, null, "Menu", 0, 0 },
        { 22, "challengelevels_22", "Challenges", 0, 66000 },
        { 23, "challengelevels_23", "Challenges", 0, 69000 },
        { 24, null, "Menu", 0, 72000 },
    };

    /// <summary>
    /// Three stars pay 3000 times the level number, so level 19 gives 57000; level 21 is the
    /// exception and pays nothing. Rows with a null key also expect the menu target and the highest
    /// level to stay at their starting values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_finish_stores_the_unlock_the_menu_target_and_the_highest_level(int level, string? unlockKey, string target, int highest, int trackPrize)
    {
        var f = Started(level);
        Finish(f, 70f);

        // Collecting the keys of both families, not just the expected one, also catches an unlock
        // written for another level or under the wrong prefix.
        var written = f.Store.Snapshot().Select(e => e.Key).Where(k => k.StartsWith("careerlevels_") || k.StartsWith("challengelevels_"));
        Assert.Equal(unlockKey == null ? Array.Empty<string>() : new[] { unlockKey }, written);
        if (unlockKey != null) Assert.Equal(1, PlayerPrefs.GetInt(unlockKey, 0));
        Assert.Equal(target, PlayerPrefs.GetString("TargetHUD", ""));
        Assert.Equal(highest, PlayerPrefs.GetInt("HighestLevel", 0));
        // Checks both directions: the line must appear when a highest level is stored and must be
        // absent when none is.
        Assert.Equal(highest != 0, f.NewLogLines.Contains("Highest Level Unlocked - " + level));

        // The default of -1 tells a star count that was never written from a stored zero.
        Assert.Equal(3, PlayerPrefs.GetInt("LevelStar" + level, -1));
        Assert.Equal(trackPrize, f.Race.racePrize);
        Assert.Equal("TRACK: " + trackPrize, f.Race.panels.gameFinish.racePrize!.text);
        // The balance starts empty and this test sets no drift coins, so the track prize is all of
        // it.
        Assert.Equal(trackPrize, PlayerPrefs.GetInt("GameScore", 0));
        Assert.Equal(new[] { $"level_complete_{level:00}" }, f.ProgressionNames(ProgressionStatus.Complete));
        Assert.Empty(f.ProgressionNames(ProgressionStatus.Fail));
    }

    public static TheoryData<int, string> FailTargets => new()
    {
        { 5, "Missions" }, { 19, "Missions" }, { 20, "Menu" }, { 21, "Menu" }, { 22, "Challenges" }, { 23, "Challenges" }, { 24, "Menu" },
    };

    [Theory]
    [MemberData(nameof(FailTargets))]
    public void A_failure_names_the_menu_target_but_unlocks_nothing(int level, string target)
    {
        var f = Started(level);
        // Three stars are stored first, so the zero read back below must have been written by the
        // failure itself.
        PlayerPrefs.SetInt("LevelStar" + level, 3);
        f.Race.totalDriftCoins = 120;
        Fail(f);

        Assert.DoesNotContain(f.Store.Snapshot().Select(e => e.Key), k => k.StartsWith("careerlevels_") || k.StartsWith("challengelevels_"));
        Assert.Equal(target, PlayerPrefs.GetString("TargetHUD", ""));
        Assert.Equal(0, PlayerPrefs.GetInt("HighestLevel", 0));
        Assert.Equal(0, PlayerPrefs.GetInt("LevelStar" + level, -1));

        var fail = f.Race.panels.gameFail;
        Assert.True(fail.root!.activeSelf);
        Assert.False(f.Race.panels.gamePlay.root!.activeSelf);
        Assert.Equal("TRACK: 0", fail.racePrize!.text);
        Assert.Equal("DRIFT COINS: 120", fail.driftPrize!.text);
        Assert.Equal("TOTAL COINS: 120", fail.totalPrize!.text);
        // A lost race pays no track prize but still pays the drift coins: 0 + 120.
        Assert.Equal(120, PlayerPrefs.GetInt("GameScore", 0));
        Assert.Equal(new[] { $"level_fail_{level:00}" }, f.ProgressionNames(ProgressionStatus.Fail));
        Assert.Empty(f.ProgressionNames(ProgressionStatus.Complete));
    }

    [Fact]
    public void Level_five_with_three_stars_and_240_drift_coins_pays_15240_and_the_double_coins_reward_30480()
    {
        var f = Started(5);
        // A balance from earlier races shows that the prize is added and does not replace it: 1000
        // + 15240 = 16240.
        PlayerPrefs.SetInt("GameScore", 1000);
        f.Race.totalDriftCoins = 240;
        Finish(f, 61.5f);

        var finish = f.Race.panels.gameFinish;
        Assert.Equal((15000, 15240), (f.Race.racePrize, f.Race.totalPrize));
        Assert.Equal("CURRENT: 01:01.50", finish.yourTime!.text);
        Assert.Equal("PENALTY: -2.00 s ON EVERY TARGET", finish.penaltyTime!.text);
        Assert.Equal("BEST: 01:01.50", finish.bestTime!.text);
        Assert.Equal("DRIFT COINS: 240", finish.driftPrize!.text);
        Assert.Equal("DOUBLE COINS: 0", finish.doublerewards!.text);
        Assert.Equal("TOTAL COINS: 15240", finish.totalPrize!.text);
        Assert.Equal(16240, PlayerPrefs.GetInt("GameScore", 0));
        Assert.Equal(61.5f, PlayerPrefs.GetFloat("BestTime5", 0f));
        Assert.All(new[] { finish.stars.Star1, finish.stars.Star2, finish.stars.Star3 }, s => Assert.Equal(Color.white, s!.color));

        // The reward pays the race's total a second time. The panel counts this race only, 2 *
        // 15240 = 30480, while the balance also holds the earlier 1000: 16240 + 15240 = 31480.
        f.Race.Watched_DoubleGold();
        Assert.False(finish.DoubleRewardsButton!.interactable);
        Assert.Equal("DOUBLE COINS: 15240", finish.doublerewards!.text);
        Assert.Equal("TOTAL COINS: 30480", finish.totalPrize!.text);
        Assert.Equal(31480, PlayerPrefs.GetInt("GameScore", 0));
    }

    // With star times 110 / 95 / 80 and a 2 s penalty the thresholds are 108 / 93 / 78, all strict.
    [Theory]
    [InlineData(77.99f, 3, 3000)]
    [InlineData(78f, 2, 2000)]
    [InlineData(92.99f, 2, 2000)]
    [InlineData(93f, 1, 1500)]
    [InlineData(107.99f, 1, 1500)]
    [InlineData(108f, 0, 1000)]
    public void Stars_need_a_time_strictly_under_the_threshold_less_the_penalty(float lap, int stars, int prizePerLevel)
    {
        // On level 1 the track prize equals the rate per level, so the last column can be compared
        // with it directly.
        var f = Started(1);
        Finish(f, lap);
        Assert.Equal(stars, PlayerPrefs.GetInt("LevelStar1", -1));
        Assert.Equal(prizePerLevel, f.Race.racePrize);
        // White marks a star as earned on the panel; the number lit must agree with the number
        // saved.
        var lit = new[] { f.Race.panels.gameFinish.stars.Star1, f.Race.panels.gameFinish.stars.Star2, f.Race.panels.gameFinish.stars.Star3 }
            .Count(s => s!.color == Color.white);
        Assert.Equal(stars, lit);
    }

    [Theory]
    [InlineData(0.5f, 150f, 150f, "BEST: 02:30.00")]   // a record under a second counts as none
    [InlineData(50f, 60f, 50f, "BEST: 00:50.00")]
    [InlineData(50f, 40f, 40f, "BEST: 00:40.00")]
    [InlineData(50f, 50f, 50f, "BEST: 00:50.00")]
    [InlineData(float.NaN, 60f, 60f, "BEST: 01:00.00")]   // no time is lower than NaN: it counts as no record
    public void A_finish_keeps_the_lower_best_time(float stored, float lap, float bestAfter, string shown)
    {
        // The 300 s limit leaves room for the slowest row, a lap of 150 s.
        var f = Started(8, new RaceSetup { DriftEndTime = 300f, Star1Time = 200f, Star2Time = 150f, Star3Time = 100f });
        // Written after the level has loaded, so the finish must compare with the stored value as
        // it is at the end, not with one read at the start.
        PlayerPrefs.SetFloat("BestTime8", stored);
        Finish(f, lap);
        Assert.Equal(bestAfter, PlayerPrefs.GetFloat("BestTime8", 0f));
        Assert.Equal(shown, f.Race.panels.gameFinish.bestTime!.text);
    }

    /// <summary>
    /// Unlike the finish panel, the fail panel takes CURRENT from the running clock, here 61.5 s,
    /// and that time must not reach the stored record.
    /// </summary>
    [Fact]
    public void A_failure_leaves_the_best_time_as_it_was_and_shows_it_with_the_time_driven()
    {
        var f = Started(8);
        PlayerPrefs.SetFloat("BestTime8", 50f);
        f.Kit.currentLapTime = 61.5f; // a minute on the clock and no lap completed
        Fail(f);
        Assert.Equal(50f, PlayerPrefs.GetFloat("BestTime8", 0f));
        Assert.Equal("BEST: 00:50.00", f.Race.panels.gameFail.bestTime!.text);
        Assert.Equal("CURRENT: 01:01.50", f.Race.panels.gameFail.yourTime!.text);
    }

    [Fact]
    public void Once_a_race_has_ended_the_other_ending_changes_nothing()
    {
        var finished = Started(3);
        Finish(finished, 70f);
        finished.Race.gameFailed = true;
        // A full second of frames, not just one, gives a late second evaluation time to show
        // itself.
        finished.StepSeconds(1f);
        Assert.True(finished.Race.panels.gameFinish.root!.activeSelf);
        Assert.False(finished.Race.panels.gameFail.root!.activeSelf);
        Assert.Empty(finished.ProgressionNames(ProgressionStatus.Fail));

        var failed = Started(3);
        Fail(failed);
        int coins = PlayerPrefs.GetInt("GameScore", 0);
        // If this lap were evaluated it would add 3 * 3000 = 9000 coins, which the comparison with
        // the balance taken after the loss would reveal.
        Finish(failed, 70f);
        failed.StepSeconds(1f);
        Assert.False(failed.Race.panels.gameFinish.root!.activeSelf);
        Assert.True(failed.Race.panels.gameFail.root!.activeSelf);
        Assert.Equal(coins, PlayerPrefs.GetInt("GameScore", 0));
        Assert.Single(failed.ProgressionNames(ProgressionStatus.Fail));
        Assert.Empty(failed.ProgressionNames(ProgressionStatus.Complete));
    }

    [Fact]
    public void The_lap_timer_saying_time_is_up_fails_the_race_and_the_fail_panel_says_so()
    {
        var f = Started(4); // limit 150 s, penalty 2 s
        // The effective limit is DriftEndTime less the penalty. Both the limit and the time-up
        // call go through the race's IRaceFlags interface.
        Assert.Equal(148f, ((Zelvaro.Driving.IRaceFlags)f.Race).lapTimeLimit);
        f.Kit.currentLapTime = 148f;
        ((Zelvaro.Driving.IRaceFlags)f.Race).TimeIsUp();
        f.Step();
        Assert.True(f.Race.gameFailed);
        Assert.Equal(RaceFailure.TimeIsUp, f.Race.failReason);
        var fail = f.Race.panels.gameFail;
        Assert.True(fail.root!.activeSelf);
        Assert.Equal("TIME IS UP", fail.reason!.text);
        Assert.Equal("CURRENT: 02:28.00", fail.yourTime!.text);
        Assert.Equal("PENALTY: -2.00 s ON EVERY TARGET", fail.penaltyTime!.text);
        Assert.Equal("BEST: --:--.--", fail.bestTime!.text);
    }

    // the first reason given, what a script's bare flag is taken for, and the headline
    public static TheoryData<RaceFailure, string> Reasons => new()
    {
        { RaceFailure.OutOfFuel, "OUT OF FUEL" },
        { RaceFailure.Wrecked, "CAR WRECKED" },
        { RaceFailure.None, "RACE LOST" },
    };

    [Theory]
    [MemberData(nameof(Reasons))]
    public void The_fail_panel_names_the_first_reason_the_race_was_lost_for(RaceFailure first, string headline)
    {
        var f = Started(4);
        // The None row never calls Fail with a reason. The flag alone must already count as a
        // loss, or the later TimeIsUp would take its place as the reason.
        if (first == RaceFailure.None) f.Race.gameFailed = true;
        else f.Race.Fail(first);
        f.Race.Fail(RaceFailure.TimeIsUp); // too late: the race was already lost
        f.Step();
        Assert.Equal(first, f.Race.failReason);
        Assert.Equal(headline, f.Race.panels.gameFail.reason!.text);
    }

    [Fact]
    public void The_limit_is_not_tested_after_the_finish()
    {
        var f = Started(4);
        f.Kit.bestLapTime = 120f;
        f.Race.gameFinished = true;
        // Far past the 148 s limit, and set before the first step, so a limit test that ignored
        // the finish flag would fail the race here.
        f.Kit.currentLapTime = 400f;
        f.StepSeconds(1f);
        Assert.False(f.Race.gameFailed);
        Assert.True(f.Race.panels.gameFinish.root!.activeSelf);
    }

    [Fact]
    public void The_star_markers_darken_as_each_star_is_really_lost_and_the_time_bar_runs_out_at_the_limit_less_the_penalty()
    {
        var f = Started(4); // stars at 110, 95 and 80 s, limit 150 s, penalty 2 s
        var race = f.Race;
        var markers = new[] { race.GlobalStar1!, race.GlobalStar2!, race.GlobalStar3! }.Select(m => m.GetComponent<Image>()!).ToArray();
        // A marker counts as dark only when its image has exactly this colour. The markers are
        // listed from star one to star three, and the third, with the shortest time, goes dark
        // first.
        var lost = new Color(0f, 0f, 0f, 0.3f);
        Assert.Equal(148f, race.TimerSlider!.maxValue);

        f.Kit.currentLapTime = 77.9f;
        f.Step();
        Assert.DoesNotContain(markers, m => m.color == lost);
        // The bar holds the time left and not the time driven: 148 - 77.9 = 70.1.
        Assert.Equal(148f - 77.9f, race.TimerSlider!.value, 3);

        // A lap finished at 78 s earns two stars, so the third marker is dark from 78 s on.
        f.Kit.currentLapTime = 78f;
        f.Step();
        Assert.Equal(new[] { false, false, true }, markers.Select(m => m.color == lost));
        Assert.Equal(2, race.targets.StarsFor(78f));
        // A clock that jumps past two thresholds in one frame darkens both.
        f.Kit.currentLapTime = 108f;
        f.Step();
        Assert.All(markers, m => Assert.Equal(lost, m.color));
        Assert.Equal(0, race.targets.StarsFor(108f));
    }

    [Fact]
    public void The_time_bar_places_each_star_marker_where_the_bar_ends_as_that_star_is_lost()
    {
        var f = Started(4);
        var bar = f.Race.TimerSlider!;
        var barRect = bar.CanvasRect;
        var targets = f.Race.targets;
        foreach (var (marker, stars) in new[] { (f.Race.GlobalStar1!, 1), (f.Race.GlobalStar2!, 2), (f.Race.GlobalStar3!, 3) })
        {
            float centre = marker.GetComponent<Image>()!.CanvasRect.center.X;
            // The bar empties towards its left edge, so a marker sits at the share of time left
            // when its star is lost. Star one is lost at 108 s, (148 - 108) / 148 or about 0.27 of
            // the width; star three at 78 s, about 0.47.
            float barEnd = barRect.x + (targets.lapTimeLimit - targets.Threshold(stars)) / targets.lapTimeLimit * barRect.width;
            Assert.Equal(barEnd, centre, 2);
        }
    }

    [Fact]
    public void The_skip_level_reward_unlocks_the_next_level_reports_it_and_leaves()
    {
        var f = Started(12);
        GameServicesManager.Ensure();
        // A lower highest level is stored first to show that the reward leaves it at 3, although
        // the log line names level 12.
        PlayerPrefs.SetInt("HighestLevel", 3);
        f.Race.UnlockCurrentLevel();
        // The key carries the number of the level being played, the same form of key that a finish
        // of a career level writes.
        Assert.Equal(1, PlayerPrefs.GetInt("careerlevels_12", 0));
        Assert.Equal("Missions", PlayerPrefs.GetString("TargetHUD", ""));
        Assert.Equal(3, PlayerPrefs.GetInt("HighestLevel", 0));
        Assert.Contains("Highest Level Unlocked - 12", f.NewLogLines);
        Assert.True(f.Race.gameRest);
        Assert.Equal(0, f.Race.currentLevelNumber);
    }
}
