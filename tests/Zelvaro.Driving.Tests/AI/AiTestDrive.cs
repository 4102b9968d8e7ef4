/*
 * Couples the AI driver to the simulated car for the tests. The constructor builds track, car and
 * driver from one set of waypoints; each Step then asks the driver for input, moves the car by one
 * physics step and updates the totals the tests read. DriveLaps repeats Step and derives lap times
 * from those totals, which run from construction and are not reset.
 */
using System.Numerics;
using Zelvaro.Driving.AI;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;
using Zelvaro.Driving.Tests.Track;

namespace Zelvaro.Driving.Tests.AI;

/// <summary>A car on a track driven by the AI, with a log of what went wrong along the way.</summary>
sealed class AiTestDrive
{
    float lastProgress;

    /// <summary>
    /// Needs at least two waypoints, since the car starts on the first one facing the second. A
    /// custom chain replaces only what the driver follows; the track is still built from the
    /// waypoints.
    /// </summary>
    public AiTestDrive(Vector2[] waypoints, bool closed, VehicleDynamics? dynamics = null, AiWaypoint[]? chain = null, AiDriverSettings? settings = null)
    {
        Dynamics = dynamics ?? new VehicleDynamics();
        Track = new TrackGeometry(waypoints, closed, TestTracks.RoadWidth);
        Car = new VehiclePhysics(Dynamics, Track);
        Car.Place(waypoints[0], TestTracks.YawFacing(waypoints[0], waypoints[1]));
        Driver = new AiDriverLogic(Dynamics, chain ?? Array.ConvertAll(waypoints, p => new AiWaypoint(p)), closed,
            settings ?? new AiDriverSettings { RoadWidth = TestTracks.RoadWidth });
    }

    public VehicleDynamics Dynamics { get; }
    public TrackGeometry Track { get; }
    public VehiclePhysics Car { get; }
    public AiDriverLogic Driver { get; }

    public float Seconds { get; private set; }

    /// <summary>Metres driven along the track, laps included.</summary>
    public float Distance { get; private set; }

    public int StepsOnGrass { get; private set; }
    public int Impacts { get; private set; }
    public int BrakeWarnings { get; private set; }

    public void Step(ReadOnlySpan<AiObstacle> obstacles = default, ReadOnlySpan<Vector2> pickups = default)
    {
        // The driver decides on the state before the move. BrakeWarning is read after this call,
        // while grass and progress are read from the state after the car has moved.
        var input = Driver.Drive(Car.State, obstacles, pickups);
        if (Driver.BrakeWarning) BrakeWarnings++;
        if (Car.Step(input).HasImpact) Impacts++;
        Seconds += VehiclePhysics.FixedStep;
        // Stops at the first wheel on grass, so a step counts once whether one wheel or four are
        // off the road.
        foreach (var wheel in Car.State.Wheels)
        {
            if (!wheel.IsOnGrass) continue;
            StepsOnGrass++;
            break;
        }
        float progress = Track.Locate(Car.State.Position).Progress;
        // On a closed track progress starts again at the lap line. On a 1000 m lap, going from 990
        // to 10 would subtract to -980, where the car has really gone 20 m ahead.
        Distance += Track.IsClosed ? Track.Centreline.Ahead(lastProgress, progress) : progress - lastProgress;
        lastProgress = progress;
    }

    /// <summary>Drives <paramref name="laps"/> laps or until the time runs out; the lap times come back.</summary>
    public List<float> DriveLaps(int laps, float timeoutSeconds)
    {
        // Laps and the timeout are both measured from construction, so call this on a fresh drive.
        // The first lap includes the standing start.
        var lapTimes = new List<float>();
        float lapStarted = 0f;
        while (lapTimes.Count < laps && Seconds < timeoutSeconds)
        {
            Step();
            if (Distance >= (lapTimes.Count + 1) * Track.Length)
            {
                lapTimes.Add(Seconds - lapStarted);
                lapStarted = Seconds;
            }
        }
        return lapTimes;
    }
}
