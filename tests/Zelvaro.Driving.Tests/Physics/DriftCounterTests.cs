/*
 * Feeds DriftCounter made-up slide angles and speeds, without a car, and checks how the drift
 * count grows, links, ends and is lost. The count and the drift permission belong to the caller
 * and go in by reference, while the counter keeps the state of the current drift. Tests therefore
 * carry one counter and one amount through successive slides to form a longer drive.
 */
using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

public class DriftCounterTests
{
    const float Step = VehiclePhysics.FixedStep;

    /// <summary>A counter run for some seconds of one kind of slide, the permission given throughout.</summary>
    static (int amount, bool canDrift, DriftStep last) Slide(DriftCounter counter, float seconds, float angleDeg, float speedKmh, ref int amount, bool touching = false)
    {
        // Permission is given afresh on each call, so a test that needs it withheld must step the
        // counter itself.
        bool canDrift = true;
        DriftStep last = DriftStep.None;
        // The small slack keeps rounding in the summed time from adding a step: one second gives
        // 50 steps, not 51.
        for (float t = 0f; t < seconds - 1e-4f; t += Step)
        {
            last = counter.Step(angleDeg, speedKmh, touching, Step, ref amount, ref canDrift);
            // Stopping at the first end or loss keeps that result, and the amount as it stood in
            // that step.
            if (last != DriftStep.None) break;
        }
        return (amount, canDrift, last);
    }

    [Theory]
    [InlineData(25f, 60f, 1f)]
    [InlineData(12.5f, 60f, 0.5f)]
    [InlineData(25f, 30f, 0.5f)]
    [InlineData(40f, 90f, 2.4f)]
    [InlineData(60f, 200f, 4f)] // past the caps: 50 degrees, 120 km/h
    [InlineData(8f, 30f, 0.16f)]
    public void The_rate_grows_with_the_slide_angle_and_the_speed(float angleDeg, float speedKmh, float ofReference)
    {
        // The share is angle / 25 times speed / 60, each capped. 40 degrees at 90 km/h gives 1.6 ×
        // 1.5 = 2.4, and 60 degrees at 200 km/h is held to 2 × 2 = 4.
        float perSecond = DriftCounter.ReferenceRate * ofReference;
        Assert.Equal(perSecond, DriftCounter.Rate(angleDeg, speedKmh), 0.1f);

        var counter = new DriftCounter();
        int amount = 0;
        Slide(counter, 1f, angleDeg, speedKmh, ref amount);
        Assert.InRange(amount, (int)perSecond - 2, (int)perSecond);
    }

    /// <summary>
    /// The sine of 5.739 degrees is about 0.1, and both limits must be exceeded, so a value right
    /// on one counts nothing.
    /// </summary>
    [Theory]
    [InlineData("rear slip of exactly 0.1", 5.739f, 80f)]
    [InlineData("not above 20 km/h", 30f, 20f)]
    public void What_is_not_a_slide_counts_nothing(string situation, float angleDeg, float speedKmh)
    {
        var counter = new DriftCounter();
        int amount = 0;
        Slide(counter, 1f, angleDeg, speedKmh, ref amount);
        Assert.True(amount == 0, $"{situation}: counted {amount}");
    }

    [Fact]
    public void A_slide_flicked_the_other_way_within_a_moment_carries_on_the_same_drift()
    {
        var counter = new DriftCounter();
        int amount = 0;
        Slide(counter, 1.5f, 25f, 60f, ref amount);
        int first = amount;
        // Through straight: the count holds while the car swaps sides.
        var gap = Slide(counter, DriftCounter.LinkSeconds - 0.1f, 0f, 60f, ref amount);
        Assert.Equal((first, true, DriftStep.None), gap);
        Assert.True(counter.IsDrifting);

        Slide(counter, 1f, 25f, 60f, ref amount);
        // The second slide adds about one second's worth to the first, which shows that the count
        // was not started again.
        Assert.InRange(amount, first + (int)DriftCounter.ReferenceRate - 5, first + (int)DriftCounter.ReferenceRate);
    }

    [Fact]
    public void A_drift_ends_when_no_slide_follows_within_the_moment_and_the_next_waits_for_permission()
    {
        var counter = new DriftCounter();
        int amount = 0;
        Slide(counter, 2f, 25f, 60f, ref amount);
        var end = Slide(counter, DriftCounter.LinkSeconds + 0.1f, 0f, 60f, ref amount);
        // Ending a drift empties the amount and takes the permission away in the same step.
        Assert.Equal((0, false, DriftStep.Ended), end);
        Assert.False(counter.IsDrifting);

        // A slide while the race controller still holds the permission back counts nothing.
        bool canDrift = false;
        for (int i = 0; i < 20; i++) counter.Step(25f, 60f, false, Step, ref amount, ref canDrift);
        Assert.Equal((0, false), (amount, canDrift));

        canDrift = true;
        for (int i = 0; i < 50; i++) counter.Step(25f, 60f, false, Step, ref amount, ref canDrift);
        Assert.InRange(amount, (int)DriftCounter.ReferenceRate - 2, (int)DriftCounter.ReferenceRate);
    }

    [Fact]
    public void Touching_a_barrier_loses_the_drift_and_never_counts()
    {
        var counter = new DriftCounter();
        int amount = 0;
        var scrape = Slide(counter, 1f, 25f, 60f, ref amount, touching: true);
        // With no drift under way there is nothing to lose, so scraping along a barrier leaves the
        // permission in place.
        Assert.Equal((0, true, DriftStep.None), scrape);

        Slide(counter, 2f, 25f, 60f, ref amount);
        Assert.True(amount > 150);
        // A single step of contact is enough to lose a drift that was building.
        var hit = Slide(counter, Step, 25f, 60f, ref amount, touching: true);
        Assert.Equal((0, false, DriftStep.Lost), hit);
        Assert.False(counter.IsDrifting);
    }

    [Fact]
    public void The_counter_follows_the_race_controller_emptying_its_meter()
    {
        var counter = new DriftCounter();
        int amount = 0;
        Slide(counter, 2f, 25f, 60f, ref amount);
        amount = 0; // the wrong-way warning emptied the meter
        Slide(counter, 0.5f, 25f, 60f, ref amount);
        // Only the half second after the reset is counted. A running total kept inside the counter
        // would bring the first two seconds back.
        Assert.InRange(amount, (int)(DriftCounter.ReferenceRate / 2f) - 2, (int)(DriftCounter.ReferenceRate / 2f));
    }
}
