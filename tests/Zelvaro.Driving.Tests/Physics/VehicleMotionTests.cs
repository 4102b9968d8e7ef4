/*
 * Drives the vehicle model one fixed step at a time and checks speed, gears, braking, reversing,
 * input limits, wheel reports and memory use. The tests place a car, feed it inputs in a loop,
 * then read its state; placing comes before the first step. Ground points are (x, z) held in a
 * Vector2, so distance along yaw 0 is read from Position.Y. Results are checked against ranges
 * where physics tuning may move them, and exactly where two runs must agree.
 */
using System.Numerics;
using Zelvaro.Driving.AI;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;
using Zelvaro.Driving.Tests.Track;

namespace Zelvaro.Driving.Tests.Physics;

public class VehicleMotionTests
{
    [Theory]
    [InlineData(90f, 1100f, 130f)]
    [InlineData(150f, 1250f, 180f)]
    [InlineData(260f, 1350f, 200f)]
    public void Full_throttle_runs_up_to_the_top_speed_through_the_gears(float powerKw, float massKg, float maxSpeedKmh)
    {
        var dynamics = new VehicleDynamics { EnginePowerKw = powerKw, MassKg = massKg, MaxSpeedKmh = maxSpeedKmh };
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f);
        // NaN means 100 km/h has not been reached yet. If the car never gets there, the range
        // check below still fails, because NaN sorts below 3.
        float toHundred = float.NaN;
        for (int step = 1; step <= 3000; step++)
        {
            car.Step(new VehicleInput(1f, 0f));
            if (float.IsNaN(toHundred) && car.State.SpeedKmh >= 100f) toHundred = step * VehiclePhysics.FixedStep;
            // Checked on every step, so a gear change that overshoots the redline or drops below
            // idle for a single step is caught; the 1 rpm margin absorbs rounding.
            Assert.InRange(car.State.EngineRpm, dynamics.IdleRpm - 1f, dynamics.RedlineRpm + 1f);
        }

        // The upper bound has no margin: with a limit of 130 km/h the car must end between 123.5
        // and 130.
        Assert.InRange(car.State.SpeedKmh, maxSpeedKmh * 0.95f, maxSpeedKmh);
        Assert.InRange(toHundred, 3f, 14f);
        Assert.Equal(dynamics.GearCount, car.State.Gear);
        // With no steering at yaw 0 the car must run straight along z, so sideways drift stays
        // within a centimetre.
        Assert.InRange(car.State.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void Brakes_to_a_standstill_and_stays_there_when_released()
    {
        var car = new VehiclePhysics(new VehicleDynamics());
        car.Place(Vector2.Zero, 0f, 100f);
        int steps = 0;
        // The loop must stop near zero, since a brake held at a standstill engages reverse. The
        // cap of 500 steps keeps a car that never slows from hanging the test.
        while (car.State.ForwardSpeedKmh > 0.5f && steps < 500)
        {
            car.Step(new VehicleInput(-1f, 0f));
            steps++;
        }
        float stoppingDistance = car.State.Position.Y;
        for (int i = 0; i < 100; i++) car.Step(VehicleInput.None);

        // From 100 km/h (27.8 m/s), stopping in 30 to 60 m means a mean deceleration of about 12.9
        // to 6.4 m/s².
        Assert.InRange(stoppingDistance, 30f, 60f);
        Assert.True(car.State.SpeedKmh < 0.5f);
        Assert.InRange(car.State.Position.Y - stoppingDistance, -0.05f, 0.3f);
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_reverses_up_to_the_reverse_limit()
    {
        var dynamics = new VehicleDynamics { ReverseMaxSpeedKmh = 25f };
        var car = new VehiclePhysics(dynamics);
        car.Place(Vector2.Zero, 0f);
        for (int i = 0; i < 500; i++) car.Step(new VehicleInput(-1f, 0f));

        Assert.InRange(car.State.ForwardSpeedKmh, -25f, -20f);
        Assert.Equal(-1, car.State.Gear);
        // At 25 km/h (6.9 m/s) 50 m takes at least 7.2 s, so the car must reach its reverse speed
        // early and hold it.
        Assert.True(car.State.Position.Y < -50f);
    }

    [Fact]
    public void Input_out_of_range_or_not_a_number_is_tamed()
    {
        var car = new VehiclePhysics(new VehicleDynamics());
        car.Place(Vector2.Zero, 0f, 50f);
        var reference = new VehiclePhysics(new VehicleDynamics());
        reference.Place(Vector2.Zero, 0f, 50f);
        for (int i = 0; i < 50; i++)
        {
            // NaN throttle must act as 0 and a steering value of 7 as full lock, 1. The reference
            // car gets those values directly, in lockstep, so position and yaw can be compared
            // without a tolerance.
            car.Step(new VehicleInput(float.NaN, 7f));
            reference.Step(new VehicleInput(0f, 1f));
        }

        Assert.Equal(reference.State.Position, car.State.Position);
        Assert.Equal(reference.State.Yaw, car.State.Yaw);
    }

    [Fact]
    public void Wheels_report_position_speed_and_steering()
    {
        var dynamics = new VehicleDynamics();
        var car = new VehiclePhysics(dynamics);
        // Yaw π/2 faces +x, and 36 km/h is 10 m/s.
        car.Place(new Vector2(10f, 20f), MathF.PI / 2f, 36f);
        car.Step(new VehicleInput(0f, 1f));

        ref readonly WheelState frontRight = ref car.State.Wheel(VehicleState.FrontRight);
        ref readonly WheelState rearLeft = ref car.State.Wheel(VehicleState.RearLeft);
        // Facing +x, the car's right is -z: the front right wheel sits ahead (larger x) and to the -z side.
        Assert.True(frontRight.Position.X > car.State.Position.X && frontRight.Position.Y < car.State.Position.Y);
        Assert.True(rearLeft.Position.X < car.State.Position.X && rearLeft.Position.Y > car.State.Position.Y);
        Assert.InRange(rearLeft.SpeedKmh, 33f, 37f);
        // Steering input of 1 gives a positive angle on the front wheel only; the rear wheel stays
        // at exactly 0.
        Assert.True(frontRight.SteerAngle > 0f && rearLeft.SteerAngle == 0f);
        // This car was built without a track, and its wheels then report road.
        Assert.Equal(TrackSurface.Road, frontRight.Surface);
    }

    [Fact]
    public void A_step_on_a_track_with_the_ai_and_the_drift_counter_allocates_nothing()
    {
        var waypoints = TestTracks.Twisty();
        var dynamics = new VehicleDynamics();
        var track = new TrackGeometry(waypoints, true, TestTracks.RoadWidth);
        var car = new VehiclePhysics(dynamics, track);
        car.Place(waypoints[0], TestTracks.YawFacing(waypoints[0], waypoints[1]));
        var driver = new AiDriverLogic(dynamics, Array.ConvertAll(waypoints, p => new AiWaypoint(p)), true, new AiDriverSettings { RoadWidth = TestTracks.RoadWidth });
        var counter = new DriftCounter();
        AiObstacle[] obstacles = [new(new Vector2(0f, 150f), 1.5f)];
        Vector2[] pickups = [new(100f, 240f)];
        int amount = 0;
        bool canDrift = true;

        // Each pass feeds the AI's input to the car, then lets the counter read the state after
        // that step. Everything the loop uses is created beforehand, so only the stepping itself
        // is measured.
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                var input = driver.Drive(car.State, obstacles, pickups);
                car.Step(input);
                counter.Step(car, ref amount, ref canDrift);
            }
        }
        // A warm-up of 200 steps keeps one-time allocations on first use out of the measurement.
        Run(200);
        // The count covers this thread alone, so tests running in parallel do not disturb it. One
        // 24-byte object per step would show up as 48,000 bytes over the 2000 steps.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(2000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
