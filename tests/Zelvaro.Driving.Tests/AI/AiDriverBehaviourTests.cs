/*
 * Runs AI-driven cars on the test tracks and checks how the driver reacts to braking flags, target
 * speeds, obstacles, pickups, the end of the road and a wall. Each simulated test builds its own
 * AiTestDrive, steps it, samples the car's state between steps and then asserts on those samples
 * and on the drive's own counters. The loops are capped by steps or simulated seconds, so a car
 * that gets stuck fails an assertion instead of hanging the run. The brake warning rule is also
 * tested on its own, without a car.
 */
using System.Numerics;
using Zelvaro.Driving.AI;
using Zelvaro.Driving.Track;
using Zelvaro.Driving.Tests.Track;

namespace Zelvaro.Driving.Tests.AI;

public class AiDriverBehaviourTests
{
    [Fact]
    public void Brakes_at_braking_waypoints_and_raises_the_warning()
    {
        // The flag is set where Y is below 0 or above 300: Y = 310 gives 160 > 150, while Y = 300
        // gives exactly 150 and stays unflagged.
        var waypoints = TestTracks.Oval();
        // Flag the waypoints of both bends (indices 6 to 14 and 21 to 29).
        var chain = Array.ConvertAll(waypoints, p => new AiWaypoint(p, Braking: MathF.Abs(p.Y - 150f) > 150f));
        // Passing settings replaces the ones AiTestDrive would build, so RoadWidth has to be
        // repeated here. The plain car keeps the default braking speed and steering threshold, and
        // its chain has no braking flags.
        var settings = new AiDriverSettings { RoadWidth = TestTracks.RoadWidth, BrakingWaypointSpeedKmh = 50f, SteeringThreshold = 0.05f };
        var flagged = new AiTestDrive(waypoints, true, chain: chain, settings: settings);
        var plain = new AiTestDrive(waypoints, true);

        // Index 1 is the second lap, which leaves out the standing start. If 200 s pass before two
        // laps are done, the list is too short and the index throws, which also fails the test.
        float flaggedLap = flagged.DriveLaps(2, 200f)[1];
        float plainLap = plain.DriveLaps(2, 200f)[1];
        // Starts at the largest float, so a car that never comes within 3 m of waypoint 10 fails
        // the range check below.
        float apexSpeed = float.MaxValue;
        for (int i = 0; i < 2000; i++)
        {
            flagged.Step();
            if (Vector2.Distance(flagged.Car.State.Position, waypoints[10]) < 3f) apexSpeed = MathF.Min(apexSpeed, flagged.Car.State.SpeedKmh);
        }

        Assert.True(flagged.BrakeWarnings > 0);
        Assert.Equal(0, plain.BrakeWarnings);
        Assert.InRange(apexSpeed, 30f, 60f);
        // The speed at one point could be met by a brief dip; the two seconds lost over the lap
        // show that the braking costs real time.
        Assert.True(flaggedLap > plainLap + 2f, $"flagged lap {flaggedLap} s, plain lap {plainLap} s");
        Assert.Equal(0, flagged.StepsOnGrass);
    }

    [Fact]
    public void Slows_to_a_waypoints_target_speed()
    {
        var waypoints = TestTracks.Oval();
        var chain = Array.ConvertAll(waypoints, p => new AiWaypoint(p));
        // Only this waypoint has a target speed, so slowing down near it can be put down to the
        // target.
        chain[19] = chain[19] with { TargetSpeedKmh = 40f };
        var drive = new AiTestDrive(waypoints, true, chain: chain);
        // One lap is driven first, so that the samples below come from a car already at speed. The
        // lap time itself is not used.
        drive.DriveLaps(1, 100f);

        // Both start at values that fail their assertions, so a car that never reaches the sampled
        // areas cannot pass.
        float fastest = 0f, atTarget = float.MaxValue;
        for (int i = 0; i < 2000; i++)
        {
            drive.Step();
            Vector2 position = drive.Car.State.Position;
            if (position.X < -50f && position.Y > 180f) fastest = MathF.Max(fastest, drive.Car.State.SpeedKmh);
            if (Vector2.Distance(position, waypoints[19]) < 2f) atTarget = MathF.Min(atTarget, drive.Car.State.SpeedKmh);
        }

        // Without a fast approach the next check would prove little, as a car crawling all the way
        // round at 40 km/h would pass it too.
        Assert.True(fastest > 80f, $"the straight before peaked at {fastest} km/h");
        Assert.InRange(atTarget, 30f, 46f);
    }

    [Fact]
    public void Steers_around_obstacles_on_its_line()
    {
        var drive = new AiTestDrive(TestTracks.Straight(), false);
        AiObstacle[] obstacles = [new(new Vector2(0f, 150f), 1.5f), new(new Vector2(2.5f, 300f), 1f), new(new Vector2(-3f, 420f), 1f)];
        float closest = float.MaxValue;
        for (int i = 0; i < 3000 && drive.Car.State.Position.Y < 450f; i++)
        {
            drive.Step(obstacles);
            // Subtracting the radius turns the distance between centres into the gap from the
            // car's position to the obstacle's edge. The minimum over all steps and obstacles is
            // kept.
            foreach (var obstacle in obstacles)
                closest = MathF.Min(closest, Vector2.Distance(drive.Car.State.Position, obstacle.Centre) - obstacle.Radius);
        }

        Assert.True(drive.Car.State.Position.Y >= 450f, "the car did not get past the obstacles");
        // The gap is measured from the car's position, not its side, so half the body width comes
        // off first. A body 1.8 m wide would need more than 0.9 + 0.3 = 1.2 m.
        Assert.True(closest > drive.Dynamics.BodyWidthM * 0.5f + 0.3f, $"came within {closest} m of an obstacle's edge");
        Assert.Equal(0, drive.StepsOnGrass);
        Assert.Equal(0, drive.Impacts);
    }

    [Fact]
    public void Steers_around_obstacles_in_fast_bends()
    {
        var waypoints = TestTracks.Sweeper();
        var drive = new AiTestDrive(waypoints, true);
        // Off-centre on both sides through the bends, where the car arrives flat out.
        var obstacles = new List<AiObstacle>();
        // Metres from the centreline, positive to the right of the driving direction and negative
        // to the left.
        float[] lateral = [2.5f, -2.5f, 1.5f, -3f];
        for (int i = 0; i < lateral.Length; i++)
        {
            // Gives waypoints 8, 17, 26 and 35, so the track must have at least 36 of them. A
            // change to the track's waypoints moves the obstacles too.
            float at = drive.Track.WaypointProgress(8 + i * 9);
            Vector2 side = TrackPath.RightOf(drive.Track.Centreline.TangentAt(at));
            obstacles.Add(new AiObstacle(drive.Track.Centreline.PointAt(at) + side * lateral[i], 1.2f));
        }
        float closest = float.MaxValue;
        // Distance starts at zero and counts on past the lap line, so this covers one full lap and
        // a fifth of the next. The time limit ends the loop if the car gets stuck, and the first
        // assertion then reports it.
        while (drive.Distance < drive.Track.Length * 1.2f && drive.Seconds < 120f)
        {
            drive.Step(obstacles.ToArray());
            foreach (var obstacle in obstacles)
                closest = MathF.Min(closest, Vector2.Distance(drive.Car.State.Position, obstacle.Centre) - obstacle.Radius);
        }

        Assert.True(drive.Distance >= drive.Track.Length * 1.2f, "the lap was not completed");
        Assert.True(closest > drive.Dynamics.BodyWidthM * 0.5f + 0.3f, $"came within {closest} m of an obstacle's edge");
        Assert.Equal(0, drive.StepsOnGrass);
        Assert.Equal(0, drive.Impacts);
    }

    [Fact]
    public void Drives_through_pickups_on_its_line()
    {
        var drive = new AiTestDrive(TestTracks.Straight(), false);
        // One pickup on each side of X = 0, so the car has to cross over between them and cannot
        // collect both by holding one offset.
        Vector2[] pickups = [new(3.5f, 200f), new(-3.5f, 380f)];
        float[] closest = [float.MaxValue, float.MaxValue];
        // Ends 40 m beyond the second pickup, when the closest approach to both is settled.
        for (int i = 0; i < 3000 && drive.Car.State.Position.Y < 420f; i++)
        {
            drive.Step(pickups: pickups);
            for (int p = 0; p < pickups.Length; p++) closest[p] = MathF.Min(closest[p], Vector2.Distance(drive.Car.State.Position, pickups[p]));
        }

        Assert.All(closest, distance => Assert.True(distance < 1.2f, $"missed a pickup by {distance} m"));
        Assert.Equal(0, drive.StepsOnGrass);
    }

    [Fact]
    public void Stops_at_the_end_of_an_open_chain()
    {
        // The chain is open, so there is no next lap to drive into. The car must be at rest near
        // the end, neither stopped far short nor halted by an impact.
        var drive = new AiTestDrive(TestTracks.Straight(), false);
        for (int i = 0; i < 2500; i++) drive.Step();

        Assert.True(drive.Car.State.SpeedKmh < 1f);
        Assert.InRange(drive.Car.State.Position.Y, 570f, 602f);
        Assert.Equal(0, drive.Impacts);
    }

    [Fact]
    public void Gets_going_again_from_nose_in_against_a_barrier()
    {
        var drive = new AiTestDrive(TestTracks.Oval(), true);
        // Nose against the outer barrier of the first straight, square to it: steering away with the
        // throttle pivots the car off the wall, and backing out is left for when that does not do.
        drive.Car.Place(new Vector2(60f + drive.Track.BarrierDistance - 2.6f, 100f), MathF.PI / 2f);
        // Comes after Place, so the driver is reset with the car already at the wall.
        drive.Driver.Reset();
        for (int i = 0; i < 1500; i++) drive.Step();

        // Distance includes the move made by Place: the first Step adds the way from progress 0 to
        // wherever the car now stands. The limit has to stay well above that share to prove that
        // the car drove.
        Assert.True(drive.Distance > 300f, $"only {drive.Distance} m covered");
    }

    /// <summary>
    /// Each case that stays quiet lacks one condition: 70 km/h is not fast enough though 71 is, a
    /// steer of 0.1 is too little, and without a braking point neither speed nor full steering
    /// helps. The pair at 0.2 and -0.2 shows that the direction of steering does not matter. The
    /// limits come from the default settings, so changing those defaults can break these cases.
    /// </summary>
    [Theory]
    [InlineData(true, 71f, 0.2f, true)]
    [InlineData(true, 71f, -0.2f, true)]
    [InlineData(true, 70f, 0.5f, false)]
    [InlineData(true, 120f, 0.1f, false)]
    [InlineData(false, 120f, 1f, false)]
    public void The_brake_warning_needs_a_braking_point_speed_and_steering(bool near, float speedKmh, float steer, bool raised)
    {
        Assert.Equal(raised, AiDriverLogic.IsBrakeWarning(near, speedKmh, steer, new AiDriverSettings()));
    }
}
