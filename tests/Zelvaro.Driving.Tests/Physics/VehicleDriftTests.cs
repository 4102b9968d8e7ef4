/*
 * Drives a simulated car without a track, or with one for the barrier case, and checks how slides
 * start, hold, recover and charge the drift boost. Each test loops over fixed physics steps of
 * 0.02 s, gives the car an input, then reads slip, speed or charge from its state. Slides are
 * judged by rear wheel slip, with 0.1 as the line between gripping and sliding. KeyboardDriver
 * supplies ramped steering where a player's keys matter, while the boost tests pass raw inputs.
 */
using System.Numerics;
using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

public class VehicleDriftTests
{
    /// <summary>
    /// Multiplying by this turns degrees into radians, and dividing by it turns radians into
    /// degrees.
    /// </summary>
    const float Degrees = MathF.PI / 180f;

    [Fact]
    public void Handbrake_turn_at80_slides_the_rear_and_counts_drift()
    {
        var car = new VehiclePhysics(new VehicleDynamics());
        car.Place(Vector2.Zero, 0f, 80f);
        var keys = new KeyboardDriver();
        var counter = new DriftCounter();
        int driftAmount = 0, peakDrift = 0;
        bool canDrift = true;
        float peakRearSlip = 0f;
        for (int step = 0; step < 100; step++)
        {
            // The steering ramps by 0.12 a step, so it stands at 0.72 when the handbrake comes on
            // at step 5 and reaches full lock three steps later. The handbrake is held for 25
            // steps, half a second.
            var input = keys.Press(1, throttleKey: false, handbrakeKey: step >= 5 && step < 30);
            car.Step(input);
            counter.Step(car, ref driftAmount, ref canDrift);
            peakRearSlip = MathF.Max(peakRearSlip, KeyboardDriver.RearSlip(car.State));
            // The peak is tracked because a drift that ends empties the counter, so the last value
            // could be 0.
            peakDrift = Math.Max(peakDrift, driftAmount);
        }

        Assert.True(peakRearSlip > 0.25f, $"rear slip peaked at {peakRearSlip}");
        Assert.True(peakDrift > 40, $"drift counter peaked at {peakDrift}");
    }

    [Theory]
    [InlineData(60f, 60f)]
    [InlineData(90f, 120f)]
    [InlineData(50f, 35f)]
    public void Steady_cornering_stays_under_the_slip_threshold_and_counts_nothing(float speedKmh, float radius)
    {
        var car = new VehiclePhysics(new VehicleDynamics());
        // The car starts on the circle round the origin, facing along its tangent, so it needs no
        // turn to join it.
        car.Place(new Vector2(-radius, 0f), 0f, speedKmh);
        var counter = new DriftCounter();
        int driftAmount = 0;
        bool canDrift = true;
        float peakRearSlip = 0f, lowestLateralG = float.MaxValue;
        for (int step = 0; step < 1500; step++)
        {
            var input = CircleFollower(car, radius, speedKmh);
            car.Step(input);
            counter.Step(car, ref driftAmount, ref canDrift);
            // Checked in each step, since a count that rose and was emptied again would not show
            // at the end.
            Assert.Equal(0, driftAmount);
            // The first six seconds let the car settle on the circle before slip and cornering
            // force are measured.
            if (step < 300) continue;
            peakRearSlip = MathF.Max(peakRearSlip, KeyboardDriver.RearSlip(car.State));
            float speed = car.State.Velocity.Length();
            // Cornering force is v² / r in units of g, with r the distance from the origin. 60
            // km/h on 60 m gives 16.7² / 60 / 9.81, about 0.47 g, so the car is cornering hard
            // enough for the slip check to mean something.
            lowestLateralG = MathF.Min(lowestLateralG, speed * speed / car.State.Position.Length() / 9.81f);
        }

        Assert.True(peakRearSlip < 0.1f, $"rear slip reached {peakRearSlip}");
        Assert.True(lowestLateralG > 0.4f, $"the car only cornered at {lowestLateralG} g");
        Assert.True(canDrift);
    }

    [Theory]
    [InlineData(80f, true)]
    [InlineData(60f, false)]
    public void Counter_steer_holds_the_slide_for_over_a_second_and_the_car_recovers(float startKmh, bool handbrakeStart)
    {
        var car = new VehiclePhysics(new VehicleDynamics());
        car.Place(Vector2.Zero, 0f, startKmh);
        var keys = new KeyboardDriver();

        // Turn in and kick the rear out, with the handbrake or with full power.
        int step = 0;
        // The loop stops once the body slides at 15 degrees. The handbrake start keeps the brake
        // on from step 5 and adds throttle from step 26, while the power start uses full throttle
        // from the first step.
        for (; step < 150 && MathF.Abs(car.State.BodySlipAngle) < 15f * Degrees; step++)
            car.Step(keys.Press(1, throttleKey: !handbrakeStart || step > 25, handbrakeKey: handbrakeStart && step >= 5));
        Assert.True(KeyboardDriver.RearSlip(car.State) > 0.1f, "the slide never started");

        // Hold it on the throttle, steering in when the angle fades and counter-steering when it grows.
        float sliding = 0f, longest = 0f;
        int counterSteered = 0;
        for (int hold = 0; hold < 150; hold++)
        {
            // Body slip is negative in this right-hand slide, so the sign is turned to make a
            // deeper slide a larger angle.
            float angle = -car.State.BodySlipAngle / Degrees;
            car.Step(keys.Press(angle > 30f ? -1 : angle < 20f ? 1 : 0, throttleKey: true));
            bool slides = KeyboardDriver.RearSlip(car.State) > 0.1f;
            // One step of grip sets the time back to zero, so the longest value is an unbroken
            // slide and not a sum of short ones.
            sliding = slides ? sliding + VehiclePhysics.FixedStep : 0f;
            longest = MathF.Max(longest, sliding);
            // The car turns right, so a negative wheel angle points out of the turn. The key alone
            // would not prove this, because the steering needs time to ramp across.
            if (slides && car.State.Wheel(VehicleState.FrontLeft).SteerAngle < 0f) counterSteered++;
            Assert.InRange(angle, -10f, 70f);
        }
        Assert.True(longest > 1f, $"the slide lasted only {longest} s");
        Assert.True(counterSteered * VehiclePhysics.FixedStep > 1f, "the front wheels should point out of the turn while it slides");

        // Let go of the keys but for a whiff of throttle: the car straightens up and drives on.
        float recoveredAfter = -1f;
        for (int recover = 0; recover < 150; recover++)
        {
            car.Step(keys.Press(0, throttleKey: recover % 4 == 0));
            // Only the first moment of calm is recorded. If it never comes, the value stays at -1
            // and fails the range check below.
            if (recoveredAfter < 0f && KeyboardDriver.RearSlip(car.State) < 0.1f && MathF.Abs(car.State.YawRate) < 0.15f)
                recoveredAfter = recover * VehiclePhysics.FixedStep;
        }
        Assert.InRange(recoveredAfter, 0f, 2f);
        // These checks come after the full three seconds, so a car that only passed through zero
        // slip and slid again would fail.
        Assert.True(KeyboardDriver.RearSlip(car.State) < 0.05f);
        Assert.True(MathF.Abs(car.State.BodySlipAngle) < 3f * Degrees);
        Assert.True(car.State.SpeedKmh > 40f, $"the car crawled out at {car.State.SpeedKmh} km/h");
    }

    [Theory]
    [InlineData(80f)]
    [InlineData(120f)]
    public void Holding_the_steer_into_a_power_slide_deepens_it_without_spinning(float startKmh)
    {
        var car = new VehiclePhysics(new VehicleDynamics());
        car.Place(Vector2.Zero, 0f, startKmh);
        var keys = new KeyboardDriver();
        float peakAngle = 0f;
        for (int step = 0; step < 200; step++)
        {
            car.Step(keys.Press(1, throttleKey: true));
            peakAngle = MathF.Max(peakAngle, MathF.Abs(car.State.BodySlipAngle) / Degrees);
        }

        Assert.True(KeyboardDriver.RearSlip(car.State) > 0.3f, "full power and full steer should hold a slide");
        // The lower bound shows that the slide deepened, and the upper one that the car did not
        // swing round into a spin.
        Assert.InRange(peakAngle, 25f, 65f);
        Assert.True(car.State.SpeedKmh > startKmh * 0.7f);
    }

    /// <summary>Steers at a point a little ahead on a circle round the origin, holding a speed.</summary>
    static VehicleInput CircleFollower(VehiclePhysics car, float radius, float speedKmh)
    {
        VehicleState s = car.State;
        float distance = s.Position.Length();
        // The division needs the car to be away from the origin, which holds while it follows a
        // circle round it.
        Vector2 outward = s.Position / distance;
        Vector2 tangent = new(-outward.Y, outward.X);
        // A circle has two tangent directions, and the one nearer the car's heading is kept, so it
        // works either way round.
        if (Vector2.Dot(tangent, s.Forward) < 0f) tangent = -tangent;
        // The aim is an offset from the car: 12 m along the tangent, pulled inward by half the
        // radial error. A car 2 m too far out aims 1 m inward.
        Vector2 aim = s.Position + tangent * 12f - outward * (distance - radius) * 0.5f - s.Position;
        float bearing = MathF.Atan2(Vector2.Dot(aim, s.Right), Vector2.Dot(aim, s.Forward));
        // This is the pure pursuit rule: the wheel angle whose arc passes through the aim point
        // for the car's wheelbase. It is then divided by the steering lock at the current speed to
        // give an input from -1 to 1.
        float wheel = MathF.Atan(2f * car.Dynamics.WheelbaseM * MathF.Sin(bearing) / aim.Length());
        float steer = Math.Clamp(wheel / car.Dynamics.SteerLockRadians(s.SpeedKmh), -1f, 1f);
        // The 0.15 keeps some throttle on at the target speed to make up for losses. At 5 km/h too
        // slow the input is 0.65, and from 8.5 km/h it is full throttle.
        return new VehicleInput(Math.Clamp((speedKmh - s.SpeedKmh) * 0.1f + 0.15f, -1f, 1f), steer);
    }
}

/// <summary>
/// The boost is charged by sliding and spent once the car runs straight, so both tests begin with
/// the same handbrake flick under full throttle and steering.
/// </summary>
public class DriftBoostTests
{
    /// <summary>A handbrake flick and a held power slide, then the wheel straightened on the throttle.</summary>
    static (VehiclePhysics car, float charged) Slide(VehicleDynamics dynamics)
    {
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f, 70f);
        // The handbrake is on for the first 0.2 s, then power holds the slide for the rest of
        // three seconds. The car is still steering in when it is returned, so the caller has to
        // straighten it.
        for (int step = 0; step < 150; step++) car.Step(new VehicleInput(1f, 1f, Handbrake: step < 10));
        return (car, car.BoostCharge);
    }

    [Fact]
    public void A_slide_charges_the_boost_and_straight_on_the_throttle_it_pulls_harder_than_the_engine_alone()
    {
        var (boosted, charged) = Slide(new VehicleDynamics());
        // The second car differs only in having no boost acceleration and gets the same inputs, so
        // any gap in speed comes from the boost.
        var (plain, _) = Slide(new VehicleDynamics { DriftBoostAcceleration = 0f });
        Assert.InRange(charged, 0.5f, new VehicleDynamics().DriftBoostMaxSeconds);

        // Lift off to catch the slide, then straighten up and accelerate: the charge is spent while the
        // car is straight, never while it slides.
        bool boostedWhileSliding = false;
        for (int step = 0; step < 250; step++)
        {
            // Two seconds off the throttle let the slide die out, then three seconds of full
            // throttle give the charge a chance to be spent.
            var input = new VehicleInput(step < 100 ? 0f : 1f, 0f);
            boosted.Step(input);
            plain.Step(input);
            boostedWhileSliding |= boosted.Boosting && KeyboardDriver.RearSlip(boosted.State) > 0.1f;
        }
        Assert.False(boostedWhileSliding);
        Assert.True(boosted.BoostCharge < charged, "the charge was never spent");
        Assert.True(boosted.State.SpeedKmh > plain.State.SpeedKmh + 3f, $"boosted {boosted.State.SpeedKmh:0} km/h against {plain.State.SpeedKmh:0}");
    }

    [Fact]
    public void Touching_a_barrier_empties_the_charge()
    {
        var track = new Zelvaro.Driving.Track.TrackGeometry(Zelvaro.Driving.Tests.Track.TestTracks.Straight(), false, Zelvaro.Driving.Tests.Track.TestTracks.RoadWidth);
        var car = new VehiclePhysics(new VehicleDynamics(), track);
        car.Place(new Vector2(0f, 100f), 0f, 70f);
        for (int step = 0; step < 40; step++) car.Step(new VehicleInput(1f, 1f, Handbrake: step < 10));
        // Without this check the zero at the end could pass for a car that had never charged at
        // all.
        Assert.True(car.BoostCharge > 0f, "the slide charged nothing");
        // The loop stops in the step that first touches the barrier, so the charge is read right
        // at the contact.
        for (int step = 0; step < 300 && !car.TouchingBarrier; step++) car.Step(new VehicleInput(1f, 1f));
        Assert.True(car.TouchingBarrier, "the car never reached the barrier");
        Assert.Equal(0f, car.BoostCharge);
    }
}
