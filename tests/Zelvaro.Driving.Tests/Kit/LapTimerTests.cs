/*
 * Checks the lap count, the race clock and the wrong-way flag. Laps are made by placing the car on
 * one waypoint after another with a frame after each, so the timer sees an exact order without any
 * driving. The clock tests switch the race flags and the time scale between runs of frames.
 */
using Zelvaro.Driving;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class LapTimerTests
{
    [Fact]
    public void A_lap_counts_only_when_every_waypoint_was_passed_in_order()
    {
        var race = new KitRace();
        int count = race.manager.chain!.Count;
        // The car spawns on waypoint 0, and this frame lets the timer see it there.
        race.Frames(1);

        // Round the circuit with one waypoint left out: back at the start, no lap.
        for (int i = 1; i < count; i++)
        {
            if (i == 4) continue;
            race.PlaceOnWaypoint(i);
            race.Frames(1);
        }
        race.PlaceOnWaypoint(0);
        race.Frames(1);
        Assert.Equal(0, race.lapTimer.lapsCompleted);
        Assert.False(race.flags.gameFinished);
        // Waypoints 0 to 3 count. While 4 is still due, neither the later ones nor the return to 0
        // add anything.
        Assert.Equal(4, race.lapTimer.waypointsPassed);

        // Picking up the missed one and going on in order completes it.
        for (int i = 4; i < count; i++)
        {
            race.PlaceOnWaypoint(i);
            race.Frames(1);
        }
        // Read before the closing frame, which adds one more step of 0.02 s to the lap.
        float clock = race.lapTimer.currentLapTime;
        race.PlaceOnWaypoint(0);
        race.Frames(1);

        Assert.Equal(1, race.lapTimer.lapsCompleted);
        Assert.True(race.flags.gameFinished);
        Assert.Equal(clock + KitRace.Step, race.lapTimer.bestLapTime, 4);
        // Completing the lap sets the running clock back to zero.
        Assert.Equal(0f, race.lapTimer.currentLapTime);
    }

    [Fact]
    public void The_clock_stands_before_the_start_runs_on_scaled_time_and_stops_when_the_race_ends()
    {
        var race = new KitRace();
        race.flags.gameStarted = false;
        race.Seconds(1f);
        Assert.Equal(0f, race.manager.currentLapTime);

        race.flags.gameStarted = true;
        race.Seconds(2f);
        Assert.Equal(2f, race.manager.currentLapTime, 3);

        // The time scale is global to the engine, so it is restored below; otherwise the clock
        // would stand still for that reason and the gameFailed check would prove nothing.
        Zelvaro.Engine.Time.timeScale = 0f;
        race.Seconds(1f);
        Assert.Equal(2f, race.manager.currentLapTime, 3);
        Zelvaro.Engine.Time.timeScale = 1f;

        race.flags.gameFailed = true;
        race.Seconds(1f);
        Assert.Equal(2f, race.manager.currentLapTime, 3);
        // A failed race without a complete lap leaves the best time at 0.
        Assert.Equal(0f, race.manager.bestLapTime);
    }

    /// <summary>
    /// The flag changes somewhere between 110 and 130 degrees, and equally for turns to either
    /// side.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(110f, false)]
    [InlineData(-110f, false)]
    [InlineData(130f, true)]
    [InlineData(-130f, true)]
    [InlineData(180f, true)]
    public void The_wrong_way_flag_follows_the_angle_between_the_car_and_the_next_waypoint(float turnedDegrees, bool wrongWay)
    {
        var race = new KitRace();
        // Mid-straight, where the next waypoint faces the same way as the one the car stands on.
        race.PlaceOnWaypoint(2, turnedDegrees);
        race.Frames(1);

        Assert.Equal(wrongWay, race.flags.carWrongWay);
    }
}
