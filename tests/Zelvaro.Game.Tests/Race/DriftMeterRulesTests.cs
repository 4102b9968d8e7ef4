/*
 * Runs a DriftMeter without a race, feeding counts to Update and reading back the coins it banks.
 * Tests start from Ready, which waits out the opening cooldown. canDrift is passed by ref because
 * both sides write it: the caller clears it when a slide ends, and the meter sets it once counting
 * is allowed again.
 */
namespace Zelvaro.Game.Tests.Race;

/// <summary>The meter on its own: counts in, coins and the multiplier out, frame by frame.</summary>
public sealed class DriftMeterRulesTests
{
    const float Frame = 1f / 60f;

    static DriftMeter Ready()
    {
        var meter = new DriftMeter();
        bool canDrift = false;
        // 70 frames are about 1.17 seconds, enough for the cooldown to run out.
        for (int i = 0; i < 70; i++) meter.Update(0, ref canDrift, Frame);
        Assert.True(canDrift);
        return meter;
    }

    /// <summary>
    /// Coins are the count less 100, and the multiplier steps on the coins: 251 earns 151, just
    /// past 150, so 151 x 2 = 302.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0, 0)]
    [InlineData(101, 1, 1, 1)]
    [InlineData(250, 150, 1, 150)]
    [InlineData(251, 151, 2, 302)]
    [InlineData(400, 300, 2, 600)]
    [InlineData(401, 301, 3, 903)]
    public void The_multiplier_is_a_number_stepping_at_150_and_300(int count, int earn, int multiplier, int total)
    {
        var meter = Ready();
        bool canDrift = true;
        meter.Update(count, ref canDrift, Frame);
        Assert.Equal((earn, multiplier, total), (meter.EarnCoins, meter.Multiplier, meter.TotalEarnCoins));
        Assert.Equal(count > 100, meter.Scoring);
        Assert.Equal(1f, meter.Fill);
    }

    [Fact]
    public void A_drift_banks_one_second_after_the_kit_ends_it_and_counting_is_allowed_again()
    {
        var meter = Ready();
        bool canDrift = true;
        meter.Update(401, ref canDrift, Frame);
        canDrift = false; // the kit ended it
        int banked = 0;
        float seconds = 0f;
        // The limit of 3 seconds ends the loop if nothing is ever banked.
        while (banked == 0 && seconds < 3f)
        {
            banked = meter.Update(0, ref canDrift, Frame);
            seconds += Frame;
        }
        Assert.Equal(903, banked);
        Assert.InRange(seconds, 1f, 1f + 2.5f * Frame);
        Assert.True(canDrift);
        Assert.Equal((0f, 0, 0), (meter.Fill, meter.Multiplier, meter.TotalEarnCoins));
    }

    [Fact]
    public void A_lost_drift_pays_nothing_and_one_at_the_line_pays_what_it_has_earned()
    {
        var meter = Ready();
        bool canDrift = true;
        meter.Update(300, ref canDrift, Frame);
        meter.Lose();
        canDrift = false;
        // Two seconds, twice the banking delay, so a late payment would show.
        for (int i = 0; i < 120; i++) Assert.Equal(0, meter.Update(0, ref canDrift, Frame));

        meter.Update(200, ref canDrift, Frame);
        // The count grew again in the physics steps before the line.
        Assert.Equal(2 * 151, meter.BankRunning(251));
        // The running drift was paid by the call before, so nothing is left.
        Assert.Equal(0, meter.BankRunning(0));
    }
}
