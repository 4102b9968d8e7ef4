/*
 * Feeds hand-written wheel slips to a drift counter and checks the two values the caller owns and
 * passes by ref: the running amount and the permission to count. The counter also remembers on its
 * own which wheels slid in the step before, so the cases about a slide ending first need an
 * earlier step on the same instance. One test judges a single step, another follows a long slide
 * through its end and back to counting, and the last one covers a wrong number of slips.
 */
using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

public class DriftCounterTests
{
    /// <summary>
    /// Not zero, so the outcomes stay apart: 10 afterwards means the step left the amount alone, 0
    /// means it was cleared.
    /// </summary>
    const int Start = 10;

    /// <summary>
    /// One step after an optional previous step. Slips are front left, front right, rear left, rear right.
    /// </summary>
    [Theory]
    // Counting: one per sliding wheel and step.
    [InlineData("both rears slide", null, 0.5f, 60f, new[] { 0f, 0f, 0.3f, 0.3f }, true, Start + 2, true)]
    [InlineData("one rear slides", null, 0.5f, 60f, new[] { 0f, 0f, 0.3f, 0.05f }, true, Start + 1, true)]
    [InlineData("slide direction does not matter", null, 0f, 60f, new[] { 0f, 0f, -0.3f, -0.25f }, true, Start + 2, true)]
    [InlineData("sliding fronts count only under braking", null, 1f, 60f, new[] { 0.4f, 0.4f, 0f, 0f }, true, Start, true)]
    [InlineData("under braking every wheel counts", null, -0.5f, 60f, new[] { 0.3f, 0.3f, 0.3f, 0.3f }, true, Start + 4, true)]
    [InlineData("gripping car does nothing", null, 1f, 120f, new[] { 0.02f, 0.02f, 0.05f, 0.05f }, true, Start, true)]
    [InlineData("exactly 0.1 is not a slide", null, 1f, 60f, new[] { 0f, 0f, 0.1f, 0.1f }, true, Start, true)]
    // Clearing: zero the counter and take away the permission.
    [InlineData("not above 20 km/h", null, 1f, 20f, new[] { 0f, 0f, 0.3f, 0.3f }, true, 0, false)]
    [InlineData("counting not allowed", null, 1f, 60f, new[] { 0f, 0f, 0.3f, 0.3f }, false, 0, false)]
    [InlineData("braking on gripping fronts", null, -1f, 60f, new[] { 0.02f, 0.02f, 0.3f, 0.3f }, true, 0, false)]
    [InlineData("slide ended", new[] { 0f, 0f, 0.3f, 0.3f }, 1f, 60f, new[] { 0f, 0f, 0.05f, 0.05f }, true, 0, false)]
    [InlineData("one of two rears stopped sliding", new[] { 0f, 0f, 0.3f, 0.3f }, 1f, 60f, new[] { 0f, 0f, 0.3f, 0.05f }, true, 0, false)]
    [InlineData("brake released ends the fronts' part", new[] { 0.3f, 0.3f, 0.3f, 0.3f }, 0f, 60f, new[] { 0.3f, 0.3f, 0.3f, 0.3f }, true, 0, false)]
    [InlineData("a slide that goes on keeps counting", new[] { 0f, 0f, 0.3f, 0.3f }, 1f, 60f, new[] { 0f, 0f, 0.4f, 0.4f }, true, Start + 2, true)]
    public void OneStep(string situation, float[]? previousSlips, float throttle, float speedKmh, float[] slips, bool canDriftBefore, int expectedAmount, bool expectedCanDrift)
    {
        var counter = new DriftCounter();
        if (previousSlips != null)
        {
            // The warm-up step gets its own amount and permission, so only the counter's memory of
            // the slide reaches the measured step.
            int warmAmount = 0;
            bool warmCanDrift = true;
            // Sliding fronts count only under braking, so the warm-up brakes when the front left
            // slips more than 0.1. With gripping fronts it must accelerate instead, because
            // braking on those clears the counter.
            float previousThrottle = previousSlips[0] > 0.1f ? -1f : 1f;
            counter.Step(60f, previousThrottle, previousSlips, ref warmAmount, ref warmCanDrift);
        }
        int driftAmount = Start;
        bool canDrift = canDriftBefore;

        counter.Step(speedKmh, throttle, slips, ref driftAmount, ref canDrift);

        Assert.True(expectedAmount == driftAmount, $"{situation}: amount {driftAmount}, expected {expectedAmount}");
        Assert.True(expectedCanDrift == canDrift, $"{situation}: canDrift {canDrift}, expected {expectedCanDrift}");
    }

    [Fact]
    public void After_a_slide_ends_counting_waits_for_the_permission_and_starts_from_zero()
    {
        var counter = new DriftCounter();
        float[] sliding = [0f, 0f, 0.4f, 0.4f], gripping = [0f, 0f, 0.02f, 0.02f];
        int amount = 0;
        bool canDrift = true;
        for (int i = 0; i < 60; i++) counter.Step(70f, 1f, sliding, ref amount, ref canDrift);
        // Two sliding rears over 60 steps give 2 * 60 = 120.
        Assert.Equal(120, amount);

        counter.Step(70f, 1f, gripping, ref amount, ref canDrift);
        // A single gripping step is enough to lose both the amount and the permission.
        Assert.Equal((0, false), (amount, canDrift));

        // A new slide while the race controller still holds the permission back counts nothing.
        for (int i = 0; i < 10; i++) counter.Step(70f, 1f, sliding, ref amount, ref canDrift);
        Assert.Equal((0, false), (amount, canDrift));

        // The counter did not give the permission back during the ten sliding steps, so the caller
        // has to. The amount is still 0, and one step with two sliding rears makes it 2.
        canDrift = true;
        counter.Step(70f, 1f, sliding, ref amount, ref canDrift);
        Assert.Equal((2, true), (amount, canDrift));
    }

    [Fact]
    public void Rejects_anything_but_four_slips()
    {
        var counter = new DriftCounter();
        int amount = 0;
        bool canDrift = true;
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => counter.Step(50f, 1f, new float[3], ref amount, ref canDrift));
    }
}
