/*
 * Drives the drift meter through a loaded race and checks the coins, the HUD and the finish panel
 * together. The tests play the part of the car kit: Slide sets the running count and steps one
 * frame, EndSlide zeroes it and disallows counting, and the race banks the drift about a second
 * later. xUnit builds a new instance for each test, so the constructor gives each one a fresh race
 * with the countdown already over.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class DriftMeterTests
{
    readonly RaceFixture f = new();
    readonly GameUI race;

    public DriftMeterTests()
    {
        race = f.Load(5, new RaceSetup { DriftEndTime = 300f, Star1Time = 200f, Star2Time = 150f, Star3Time = 100f });
        f.RunCountdown();
        Assert.True(race.canDrift); // the cooldown ran out during the countdown
    }

    GameUI.Panels.GamePlay Hud => race.panels.gamePlay;
    Text Multiplier => Hud.driftXText!;
    Animator MultiplierAnimation => Multiplier.GetComponent<Animator>()!;

    /// <summary>The kit's side of a frame: the counter it has raised so far.</summary>
    void Slide(int amount)
    {
        // The amount is the total so far and not an increase: Slide(50) followed by Slide(100)
        // leaves the count at 100.
        race.driftAmount = amount;
        f.Step();
    }

    /// <summary>The kit's side of a slide ending: the counter zeroed and counting disallowed.</summary>
    void EndSlide()
    {
        // Takes no step, so the race notices the end only at the next one and a test can change
        // more state before it.
        race.driftAmount = 0;
        race.canDrift = false;
    }

    [Fact]
    public void A_count_of_exactly_100_fills_the_meter_without_scoring_and_101_scores_one_coin_at_1X()
    {
        Slide(50);
        // The wheel fills in proportion up to a count of 100, so 50 shows as half.
        Assert.Equal(0.5f, Hud.driftWheel!.fillAmount);
        Slide(100);
        Assert.Equal(1f, Hud.driftWheel!.fillAmount);
        Assert.Equal(0, race.earnCoins);
        Assert.False(Multiplier.gameObject.activeSelf);
        Assert.Equal("", Hud.driftText!.text);

        Slide(101);
        Assert.Equal(1, race.earnCoins);
        Assert.Equal(1, race.totalEarnCoins);
        Assert.True(Multiplier.gameObject.activeSelf);
        Assert.Equal("1X", Multiplier.text);
        Assert.Equal("1", Hud.driftText!.text);
        Assert.Equal(1f, Hud.driftWheel!.fillAmount);
        Assert.NotEqual(0f, Hud.driftWheel!.rotation); // it spins while the drift scores
    }

    [Fact]
    public void The_multiplier_steps_at_150_and_300_replaying_the_label_animation_each_time()
    {
        // Taken as a baseline before any coin is scored. By 251 both 1X and 2X have been shown,
        // yet the total is only one higher, and 3X adds one more.
        int plays = MultiplierAnimation.playCount;
        Slide(250);
        Assert.Equal(("1X", 150, 150), (Multiplier.text, race.earnCoins, race.totalEarnCoins));
        Slide(251);
        Assert.Equal(("2X", 151, 302), (Multiplier.text, race.earnCoins, race.totalEarnCoins));
        Assert.Equal(plays + 1, MultiplierAnimation.playCount);
        Slide(400);
        Assert.Equal(("2X", 300, 600), (Multiplier.text, race.earnCoins, race.totalEarnCoins));
        Slide(401);
        Assert.Equal(("3X", 301, 903), (Multiplier.text, race.earnCoins, race.totalEarnCoins));
        Assert.Equal(plays + 2, MultiplierAnimation.playCount);
        Slide(450);
        // Still 3X at 450, so the growing count alone must not replay the animation.
        Assert.Equal(plays + 2, MultiplierAnimation.playCount);
    }

    [Fact]
    public void The_label_shows_the_multiplier_the_coins_are_paid_at_even_when_the_count_jumps_a_step()
    {
        int plays = MultiplierAnimation.playCount;
        Slide(150);
        Slide(401); // straight past 300 from 1X
        // 401 earns 301 coins, paid at 3X as 903. 2X is skipped, and the jump counts as one
        // replay.
        Assert.Equal(("3X", 903), (Multiplier.text, race.totalEarnCoins));
        Assert.Equal(plays + 1, MultiplierAnimation.playCount);
        Slide(402);
        Assert.Equal(("3X", 906), (Multiplier.text, race.totalEarnCoins));
        Assert.Equal(plays + 1, MultiplierAnimation.playCount);
    }

    [Fact]
    public void A_drift_is_banked_one_second_after_the_slide_ends_and_the_meter_empties()
    {
        Slide(250);
        Slide(401);
        EndSlide();
        // 55 steps stay short of the delay: nothing is paid, the wheel holds full and counting
        // remains disallowed. The 10 steps further down carry it past the second.
        f.Step(55);
        Assert.Equal(0, race.totalDriftCoins);
        Assert.Equal(1f, Hud.driftWheel!.fillAmount);
        Assert.False(race.canDrift);

        f.Step(10);
        Assert.Equal(903, race.totalDriftCoins);
        Assert.True(race.canDrift);
        Assert.Equal((0, 0), (race.earnCoins, race.totalEarnCoins));
        Assert.Equal(0f, Hud.driftWheel!.fillAmount);
        Assert.Equal(0f, Hud.driftWheel!.rotation);
        Assert.False(Multiplier.gameObject.activeSelf);
        Assert.Equal("DRIFT COINS:\n903", Hud.driftCoins!.text);

        Slide(121);
        Slide(121);
        EndSlide();
        f.StepSeconds(1.2f);
        // The count stayed at 121 over both frames, so it earns 21 coins once, at 1X, on top of
        // the first drift's 903.
        Assert.Equal(903 + 21, race.totalDriftCoins);
    }

    [Fact]
    public void A_drift_caught_by_the_wrong_way_warning_is_lost_for_good()
    {
        Slide(401);
        race.carWrongWay = true;
        f.Step();
        Assert.True(Hud.wrongWay!.gameObject.activeSelf);
        Assert.Equal(0f, Hud.driftWheel!.fillAmount);
        // The race itself zeroes the kit's counter here, so the slide cannot go on scoring from
        // 401.
        Assert.Equal(0, race.driftAmount);
        Assert.False(Multiplier.gameObject.activeSelf);

        race.carWrongWay = false;
        // Acts out the kit ending the slide, the state that would normally lead to banking. Two
        // seconds then pass without a payment.
        race.canDrift = false;
        f.StepSeconds(2f);
        Assert.False(Hud.wrongWay!.gameObject.activeSelf);
        Assert.Equal(0, race.totalDriftCoins);

        // A later slide that fills the meter exactly, without scoring, must not bring the lost coins back.
        Slide(100);
        Slide(100);
        Assert.Equal(0, race.totalDriftCoins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drift_running_at_the_line_is_paid_with_the_race(bool stillSliding)
    {
        Slide(221);
        EndSlide();
        f.StepSeconds(1.2f);
        Assert.Equal(121, race.totalDriftCoins);

        // 301 earns 201 coins at 2X, which makes 402. With the 121 already banked, the finish
        // panel must show 523.
        Slide(301);
        if (!stillSliding) EndSlide(); // over, but not banked yet
        f.Kit.bestLapTime = 180f;
        race.gameFinished = true;
        f.Step();
        Assert.Equal(0f, Hud.driftWheel!.fillAmount);
        Assert.True(race.panels.gameFinish.root!.activeSelf);
        Assert.Equal(121 + 402, race.totalDriftCoins);
        Assert.Equal("DRIFT COINS: 523", race.panels.gameFinish.driftPrize!.text);
        // Waits past the banking delay to show that the drift paid at the line is not paid a
        // second time.
        f.StepSeconds(2f);
        Assert.Equal(523, race.totalDriftCoins);
    }

    [Fact]
    public void A_drift_ended_against_a_barrier_is_dropped_unbanked()
    {
        Slide(401);
        EndSlide();
        ((Zelvaro.Driving.IRaceFlags)race).LoseDrift();
        // The slide's end and its loss reach the race in the same step, and the loss wins: the
        // meter empties at once, without the one-second wait.
        f.Step();
        Assert.Equal(0f, Hud.driftWheel!.fillAmount);
        Assert.False(Multiplier.gameObject.activeSelf);
        f.StepSeconds(2f);
        Assert.Equal(0, race.totalDriftCoins);
        // Losing a drift must not block the next one; counting is allowed again although nothing
        // was banked.
        Assert.True(race.canDrift);
    }

    [Fact]
    public void The_nitro_gauge_shows_the_boost_the_drifts_have_charged()
    {
        f.Kit.boostShare = 0.4f;
        f.Step();
        // The gauge takes the kit's share unchanged at the next step, with no easing, so it also
        // drops from 0.4 to 0 in one step.
        Assert.Equal(0.4f, Hud.nitro!.value);
        f.Kit.boostShare = 0f;
        f.Step();
        Assert.Equal(0f, Hud.nitro!.value);
    }
}
