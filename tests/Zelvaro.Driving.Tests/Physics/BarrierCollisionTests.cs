/*
 * Runs cars into track barriers and checks the impact reports, the speed left afterwards and that
 * wheels stay on the road side. The first class steps VehiclePhysics directly on a straight track,
 * reading the impact each step returns and the car state after it. The second hands an angle and a
 * speed to BarrierHitTest and compares the summaries it returns. Angles there are measured from
 * the wall, so 20 degrees is a glancing hit and 90 a square one.
 */
using System.Numerics;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;
using Zelvaro.Driving.Tests.Track;

namespace Zelvaro.Driving.Tests.Physics;

public class BarrierCollisionTests
{
    // The straight runs along +z; its barriers stand at x = ±(6 + 3).
    static readonly TrackGeometry Straight = new(TestTracks.Straight(), false, TestTracks.RoadWidth);

    [Fact]
    public void A_head_on_hit_stops_the_car_and_reports_its_impact_speed()
    {
        var car = new VehiclePhysics(new VehicleDynamics(), Straight);
        // A yaw of 90 degrees points the car along +x, straight at the barrier 9 m from the centre
        // line.
        car.Place(new Vector2(0f, 200f), MathF.PI / 2f, 70f);
        BarrierImpact first = BarrierImpact.None;
        float speedAfter = float.NaN;
        for (int step = 0; step < 150; step++)
        {
            var impact = car.Step(VehicleInput.None);
            // Only the first impact is kept, and the speed is read in the same step, before later
            // contacts or rolling resistance can change it.
            if (impact.HasImpact && !first.HasImpact)
            {
                first = impact;
                speedAfter = car.State.SpeedKmh;
            }
            AssertInsideBarriers(car);
        }

        Assert.True(first.HasImpact);
        // The car coasts to the wall, so it arrives a little below its starting 70 km/h.
        Assert.InRange(first.SpeedKmh, 60f, 71f);
        Assert.InRange(first.Point.X, Straight.BarrierDistance - 0.2f, Straight.BarrierDistance + 0.2f);
        Assert.True(first.Normal.X < -0.99f, "the normal points from the barrier back onto the road");
        Assert.True(speedAfter < 15f, $"still moving at {speedAfter} km/h after the hit");
        Assert.True(car.State.Velocity.X <= 0.01f, "the car must not keep pushing into the barrier");
    }

    [Fact]
    public void A_glancing_hit_deflects_the_car_along_the_barrier()
    {
        var car = new VehiclePhysics(new VehicleDynamics(), Straight);
        // At 10 degrees and 100 km/h the speed towards the wall is 100 × sin 10°, about 17 km/h.
        // That is the size of impact expected below, not the full road speed.
        car.Place(new Vector2(2f, 100f), 10f * MathF.PI / 180f, 100f);
        BarrierImpact hardest = BarrierImpact.None;
        for (int step = 0; step < 150; step++)
        {
            var impact = car.Step(new VehicleInput(0.3f, 0f));
            // The car may touch the wall several times, so the hardest impact stands for the hit.
            if (impact.SpeedKmh > hardest.SpeedKmh) hardest = impact;
            AssertInsideBarriers(car);
        }

        Assert.InRange(hardest.SpeedKmh, 8f, 30f);
        // The rub costs speed (a hit is never free), but the car is not stopped.
        Assert.InRange(car.State.SpeedKmh, 35f, 90f);
        // Velocity.Y is the speed along the road, since the plane vector holds x and z. Three
        // times the sideways speed means a heading within about 18 degrees of the road.
        Assert.True(car.State.Velocity.Y > MathF.Abs(car.State.Velocity.X) * 3f, "the car should run on along the road");
    }

    [Fact]
    public void Driving_down_the_middle_touches_nothing()
    {
        var car = new VehiclePhysics(new VehicleDynamics(), Straight);
        car.Place(new Vector2(0f, 10f), 0f, 20f);
        for (int step = 0; step < 500; step++) Assert.False(car.Step(new VehicleInput(0.6f, 0f)).HasImpact);
    }

    [Fact]
    public void The_open_end_of_a_track_is_closed_by_the_barrier()
    {
        var car = new VehiclePhysics(new VehicleDynamics(), Straight);
        // The car starts 20 m before the end at 600 m and coasts at 60 km/h, about 17 m/s. Four
        // seconds are enough to reach a barrier 9 m past the end.
        car.Place(new Vector2(0f, 580f), 0f, 60f);
        bool hit = false;
        for (int step = 0; step < 200; step++) hit |= car.Step(VehicleInput.None).HasImpact;

        Assert.True(hit);
        Assert.True(car.State.Position.Y < 600f + Straight.BarrierDistance);
    }

    [Fact]
    public void Grass_slows_the_car_and_holds_its_speed_down()
    {
        // The road is 12 m wide, so its edge lies at 6 m. Moving the barriers out leaves a strip
        // of grass where the car at x = 20 can run without touching anything.
        var wide = new TrackGeometry(TestTracks.Straight(), false, 12f, new TrackLayout { BarrierOffset = 30f });
        var onRoad = new VehiclePhysics(new VehicleDynamics(), wide);
        var onGrass = new VehiclePhysics(new VehicleDynamics(), wide);
        onRoad.Place(new Vector2(0f, 50f), 0f, 80f);
        onGrass.Place(new Vector2(20f, 50f), 0f, 80f);
        for (int step = 0; step < 150; step++)
        {
            onRoad.Step(VehicleInput.None);
            onGrass.Step(VehicleInput.None);
        }
        Assert.All(onGrass.State.Wheels.ToArray(), wheel => Assert.True(wheel.IsOnGrass));
        Assert.All(onRoad.State.Wheels.ToArray(), wheel => Assert.Equal(TrackSurface.Road, wheel.Surface));
        // Both cars coast from 80 km/h with the same settings, so the gap in speed comes from the
        // surface alone.
        Assert.True(onGrass.State.SpeedKmh < onRoad.State.SpeedKmh - 25f, $"grass {onGrass.State.SpeedKmh} vs road {onRoad.State.SpeedKmh}");

        // Twenty seconds of full throttle give the car time to settle at the speed grass allows.
        for (int step = 0; step < 1000; step++) onGrass.Step(new VehicleInput(1f, 0f));
        Assert.True(onGrass.State.SpeedKmh < 80f, $"full throttle on grass reached {onGrass.State.SpeedKmh} km/h");
    }

    /// <summary>
    /// Called after each step, because a wheel that went through could be pushed back by the next
    /// one. The 0.05 m allows for a shallow overlap while the contact is being resolved.
    /// </summary>
    static void AssertInsideBarriers(VehiclePhysics car)
    {
        foreach (var wheel in car.State.Wheels)
            Assert.True(Straight.BarrierPenetration(wheel.Position, out _) < 0.05f, "a wheel went through the barrier");
    }
}

/// <summary>
/// Each case is one hit by the same light car, so results differ only by angle, speed and whether
/// the driver steers away. The comparisons between angles hold at one speed at a time.
/// </summary>
public class BarrierHitTableTests
{
    static readonly VehicleDynamics Car = new() { MassKg = 1100f, EnginePowerKw = 80f, MaxSpeedKmh = 150f, BodyLengthM = 3.9f, BodyWidthM = 1.72f, WheelbaseM = 2.34f };

    public static TheoryData<float, float> Hits => new()
    {
        { 20f, 60f }, { 20f, 140f }, { 45f, 100f }, { 60f, 60f }, { 60f, 140f }, { 90f, 60f }, { 90f, 140f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_left_to_the_throttle_never_spins_the_car(float angle, float speed)
    {
        // Without steering away, the car may turn to run along the wall or a little beyond, but a
        // turn over 100 degrees counts as a spin.
        var hit = BarrierHitTest.Run(Car, angle, speed, steerAway: false);
        Assert.True(hit.Hit);
        Assert.InRange(hit.TurnDeg, 0f, 100f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(100f)]
    [InlineData(140f)]
    public void A_glancing_hit_scrapes_on_slowly_and_a_steep_one_stops_or_bounces_the_car(float speed)
    {
        var glancing = BarrierHitTest.Run(Car, 20f, speed, steerAway: false);
        var middling = BarrierHitTest.Run(Car, 45f, speed, steerAway: false);
        var square = BarrierHitTest.Run(Car, 90f, speed, steerAway: false);

        // Left against the wall on the throttle, the car grinds along it: a long scrape is slow.
        Assert.InRange(glancing.SpeedKeptShare, 0.05f, 0.6f);
        // A steeper hit has more of its speed pointing into the wall, so less is left to carry on
        // with.
        Assert.True(middling.SpeedKeptShare < glancing.SpeedKeptShare, $"45 degrees kept {middling.SpeedKeptShare:P0}, 20 degrees {glancing.SpeedKeptShare:P0}");
        Assert.InRange(square.SpeedKeptShare, 0f, 0.05f);
        Assert.InRange(square.TurnDeg, 0f, 20f);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(100f)]
    [InlineData(140f)]
    public void A_hit_costs_time_in_proportion_to_how_hard_it_was(float speed)
    {
        float glancing = BarrierHitTest.TimeLost(Car, 20f, speed);
        float middling = BarrierHitTest.TimeLost(Car, 45f, speed);
        float square = BarrierHitTest.TimeLost(Car, 90f, speed);

        // Even a glancing touch costs more than a second: the wall is never the quick way round.
        Assert.InRange(glancing, 1.5f, 6f);
        Assert.True(middling > glancing + 0.5f, $"45 degrees cost {middling:0.00} s, 20 degrees {glancing:0.00} s");
        Assert.True(square > middling, $"90 degrees cost {square:0.00} s, 45 degrees {middling:0.00} s");
        // The 60 km/h case is left out because it would be compared with itself and could not cost
        // 0.5 s more.
        if (speed > 60f) Assert.True(square > BarrierHitTest.TimeLost(Car, 90f, 60f) + 0.5f, "a harder square hit costs more");
    }

    [Theory]
    [InlineData(20f, 60f)]
    [InlineData(45f, 60f)]
    [InlineData(60f, 100f)]
    [InlineData(90f, 60f)]
    [InlineData(90f, 140f)]
    public void Steering_away_with_the_throttle_gets_the_car_off_the_wall_within_half_a_second(float angle, float speed)
    {
        var hit = BarrierHitTest.Run(Car, angle, speed, steerAway: true);
        // The limit is the same for every angle and speed, so a hard square hit may not hold the
        // car longer than a light glancing one.
        Assert.InRange(hit.FreeAfterSeconds, 0f, 0.5f);
    }
}
