/*
 * Checks the drift counter and the off-road penalty that the kit writes into the race flags.
 * HandbrakeTurn leaves throttle, steering and handbrake keys held, so the slide develops as soon
 * as a test steps frames.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class DriftFlagTests
{
    /// <summary>A handbrake turn at speed on the long straight, with the race controller allowing drift counting or not.</summary>
    static KitRace HandbrakeTurn(bool canDrift)
    {
        var race = new KitRace();
        race.flags.canDrift = canDrift;
        race.car.PlaceAt(new Vector3(60f, 0f, 20f), 0f, 90f);
        race.input.SetKey(KeyCode.Up, true);
        race.input.SetKey(KeyCode.Right, true);
        race.input.SetKey(KeyCode.Space, true);
        return race;
    }

    [Fact]
    public void A_slide_raises_the_drift_counter_while_counting_is_allowed()
    {
        var race = HandbrakeTurn(canDrift: true);
        // The peak is kept because the counter may fall again within the 40 frames, which last 0.8
        // s.
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            race.Frames(1);
            most = Math.Max(most, race.flags.driftAmount);
        }

        Assert.True(most > 20, $"the counter only reached {most}");
        Assert.True(race.car.lastInput.Handbrake);
    }

    [Fact]
    public void A_slide_without_permission_zeroes_the_counter_and_keeps_counting_off()
    {
        var race = HandbrakeTurn(canDrift: false);
        // A counter that already stands above zero shows that it is actively cleared, not just
        // left alone.
        race.flags.driftAmount = 57;

        race.Frames(40);

        Assert.Equal(0, race.flags.driftAmount);
        Assert.False(race.flags.canDrift);
    }

    [Fact]
    public void A_wheel_on_the_grass_raises_the_penalty_flag()
    {
        var race = new KitRace();
        race.Frames(1);
        Assert.False(race.flags.carPenalty);

        // The road reaches 6 m either side of its centre line at x = 60, so 7 m out puts the car
        // over the edge.
        race.car.PlaceAt(new Vector3(60f + 7f, 0f, 150f), 0f);
        race.Frames(1);
        Assert.True(race.flags.carPenalty);
    }
}
