/*
 * Drives the autopilot through whole races in a KitRace and judges it by the race flags, the lap
 * timer and the car's path. It can be switched on through the static RaceManager.TrySetAutopilot
 * or on a race's own manager, and it also takes the wheel by itself once the race is finished.
 * Cone and Canister are minimal scene objects that offer the autopilot something to avoid and
 * something to collect. Measurements during a run are taken inside the RunUntil predicate, which
 * is evaluated before each frame.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Driving.Tests.Track;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class AutopilotTests
{
    sealed class Cone : MonoBehaviour, IAvoidable
    {
        public float radius = 1.5f;
        public Vector3 avoidCentre => transform.position;
        public float avoidRadius => radius;
    }

    sealed class Canister : MonoBehaviour, IPickupTarget
    {
        public Vector3 pickupPosition => transform.position;
        public bool isAvailable => true;
    }

    public static TheoryData<string> Tracks => new() { "oval", "twisty" };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Asked_to_drive_it_completes_a_lap_in_order_and_the_race_is_finished(string track)
    {
        var race = new KitRace(track == "oval" ? TestTracks.Oval() : TestTracks.Twisty());
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        // Counted in the predicate below, so a flag raised for a single frame in mid-lap is caught
        // as well.
        int wrongWayFrames = 0;

        bool finished = race.RunUntil(() =>
        {
            if (race.flags.carWrongWay) wrongWayFrames++;
            return race.flags.gameFinished;
        }, timeoutSeconds: 150f);

        Assert.True(finished, $"no lap after 150 s; {race.lapTimer.waypointsPassed} of {race.manager.chain!.Count} waypoints passed");
        Assert.Equal(1, race.lapTimer.lapsCompleted);
        // The lower bound also rules out 0, the value bestLapTime holds while no lap has been
        // completed.
        Assert.InRange(race.manager.bestLapTime, 15f, 120f);
        Assert.Equal(0, wrongWayFrames);
        Assert.True(race.car.autopilot!.isDriving);
    }

    [Fact]
    public void It_takes_over_once_the_race_has_ended_but_never_jumps_the_start()
    {
        var race = new KitRace();
        // The autopilot is asked for while the race has not started, so standing still here shows
        // that the start flag outranks the request.
        race.flags.gameStarted = false;
        race.manager.SetAutopilot(true);
        race.Seconds(2f);
        Assert.True(race.car.speedKmh < 0.1f);

        // The request is withdrawn first, so the driving that follows can only come from
        // gameFinished.
        race.manager.SetAutopilot(false);
        race.flags.gameStarted = true;
        race.flags.gameFinished = true;
        race.Seconds(3f);
        Assert.True(race.car.autopilot!.isDriving);
        Assert.True(race.car.speedKmh > 20f, $"only {race.car.speedKmh} km/h three seconds after the finish");
    }

    [Fact]
    public void Without_a_race_there_is_no_car_to_hand_over()
    {
        // Only the engine is booted and no KitRace is built, so there is no race manager with a
        // car to find.
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });

        Assert.False(RaceManager.TrySetAutopilot(true, out var error));
        Assert.Equal("no vehicle is in play", error);
    }

    [Fact]
    public void It_steers_around_an_obstacle_and_through_a_pickup_on_its_line()
    {
        var race = new KitRace();
        var obstacle = new GameObject("Cone").AddComponent<Cone>();
        obstacle.transform.position = new Vector3(60f, 0f, 150f);
        var pickup = new GameObject("Canister").AddComponent<Canister>();
        // The pickup lies 3.5 m to the side of the straight's centre line at x = 60, so a car that
        // merely holds the line misses it by more than the 1.5 m allowed below.
        pickup.transform.position = new Vector3(63.5f, 0f, 240f);
        // Both objects were created after the race, so the scan has to run once they are in place.
        race.car.autopilot!.ScanScene();
        race.manager.SetAutopilot(true);

        float closestToObstacle = float.MaxValue, closestToPickup = float.MaxValue;
        race.RunUntil(() =>
        {
            // Height is dropped because the cone and the canister lie at y = 0 and only the
            // distance along the ground matters.
            var car = new Vector3(race.car.transform.position.X, 0f, race.car.transform.position.Z);
            closestToObstacle = MathF.Min(closestToObstacle, Vector3.Distance(car, obstacle.transform.position));
            closestToPickup = MathF.Min(closestToPickup, Vector3.Distance(car, pickup.transform.position));
            return car.Z > 260f;
        }, timeoutSeconds: 30f);

        // The car's position must stay more than 2.4 m from the cone's centre, which is the cone's
        // radius of 1.5 m plus 0.9 m.
        Assert.True(closestToObstacle > 1.5f + 0.9f, $"passed {closestToObstacle:0.00} m from the obstacle's centre");
        Assert.True(closestToPickup < 1.5f, $"passed {closestToPickup:0.00} m from the pickup");
    }

    [Fact]
    public void A_race_frame_with_the_autopilot_driving_allocates_nothing()
    {
        var race = new KitRace();
        race.manager.SetAutopilot(true);
        // These warm-up seconds keep allocations made on first use out of the measurement.
        race.Seconds(3f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 4 s at 0.02 s a step are 200 frames. The stepping helper runs inside the measured span
        // too, so it must not allocate either.
        race.Seconds(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes allocated over 200 frames");
    }
}
