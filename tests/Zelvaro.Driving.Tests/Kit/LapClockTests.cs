using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Driving.Tests.Track;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving.Tests.Kit;

/// <summary>The lap clock runs on physics steps and times each line where the car crossed it, whatever the frame rate.</summary>
public sealed class LapClockTests
{
    /// <summary>Frame lengths: steady rates from 20 to 144 a second, and a stuttering window's mix.</summary>
    public static IEnumerable<float[]> FrameRates() =>
    [
        [1f / 20f], [1f / 60f], [1f / 144f], [0.004f, 0.031f, 0.0167f, 0.052f, 0.0069f, 0.0208f],
    ];

    static (float lap, float[] passTimes) AutopilotLap(float[] frames, float countdownSeconds)
    {
        var race = new KitRace(TestTracks.Twisty());
        race.flags.gameStarted = false;
        race.manager.SetAutopilot(true);
        int frame = 0;
        for (float waited = 0f; waited < countdownSeconds; frame++)
        {
            float dt = frames[frame % frames.Length];
            GameEngine.Current.Step(dt);
            waited += dt;
        }
        race.flags.gameStarted = true;
        var passTimes = Array.Empty<float>();
        for (int guard = 0; !race.flags.gameFinished && guard < 200_000; frame++, guard++)
        {
            if (race.lapTimer.waypointsPassed > passTimes.Length - 1) passTimes = race.lapTimer.passTimes.ToArray();
            GameEngine.Current.Step(frames[frame % frames.Length]);
        }
        Assert.True(race.flags.gameFinished, "the autopilot did not finish the lap");
        return (race.lapTimer.bestLapTime, passTimes);
    }

    [Fact]
    public void An_autopilot_lap_and_its_waypoint_times_are_the_same_at_any_frame_rate_and_countdown_length()
    {
        var (lap, passTimes) = AutopilotLap([1f / 60f], 1f);
        Assert.InRange(lap, 15f, 120f);
        Assert.True(passTimes.Length > 10);
        foreach (var frames in FrameRates())
        {
            // The countdown ends on whatever frame it ends on; the lap starts with the next physics step.
            var (other, otherPasses) = AutopilotLap(frames, 1.013f);
            Assert.Equal(lap, other);
            Assert.Equal(passTimes, otherPasses);
        }
    }

    /// <summary>Drives every waypoint but the first by placing the car on it, then puts the car behind the line.</summary>
    static KitRace BeforeTheLine(float metresBehind, float speedKmh, float lapTimeLimit = 0f)
    {
        var race = new KitRace(TestTracks.Oval());
        race.flags.lapTimeLimit = lapTimeLimit;
        race.Frames(1);
        for (int i = 1; i < race.manager.chain!.Count; i++)
        {
            race.PlaceOnWaypoint(i);
            race.Frames(1);
        }
        var line = race.manager.chain.First.transform;
        var across = Vector2.Normalize(new Vector2(line.forward.X, line.forward.Z));
        var behind = new Vector3(line.position.X - across.X * metresBehind, line.position.Y, line.position.Z - across.Y * metresBehind);
        race.car.PlaceAt(behind, MathF.Atan2(across.X, across.Y), speedKmh);
        return race;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void The_lap_ends_where_the_car_crossed_the_line_inside_the_step(float shareOfStep)
    {
        const float speedKmh = 108f; // 30 m/s: 0.6 m a step
        var race = BeforeTheLine(shareOfStep * 30f * KitRace.Step, speedKmh);
        int stepsBefore = race.lapTimer.lapSteps;
        race.Frames(1);

        Assert.True(race.flags.gameFinished);
        Assert.Equal((stepsBefore + shareOfStep) * KitRace.Step, race.lapTimer.bestLapTime, 4);
    }

    [Fact]
    public void The_clock_stops_at_the_limit_and_loses_the_race_in_the_step_that_passed_it()
    {
        var race = new KitRace();
        race.flags.lapTimeLimit = 1f;
        race.Frames(50); // exactly 1 s: not past it
        Assert.Equal(0, race.flags.timeUpCalls);
        Assert.False(race.lapTimer.timeIsUp);

        race.Frames(1);
        Assert.Equal(1, race.flags.timeUpCalls);
        Assert.True(race.lapTimer.timeIsUp);
        Assert.Equal(1f, race.lapTimer.currentLapTime);

        race.Frames(20);
        Assert.Equal(1, race.flags.timeUpCalls);
        Assert.Equal(1f, race.manager.currentLapTime);
    }

    [Theory]
    [InlineData(0.004f, true)]   // crossed 4 ms before the limit, in the step that ran past it: a finish
    [InlineData(-0.004f, false)] // crossed 4 ms after it: time was up
    public void A_crossing_in_the_step_that_runs_past_the_limit_counts_by_where_it_crossed(float marginSeconds, bool finishes)
    {
        const float speedKmh = 108f;
        var probe = BeforeTheLine(0.5f * 30f * KitRace.Step, speedKmh);
        float crossing = (probe.lapTimer.lapSteps + 0.5f) * KitRace.Step;

        var race = BeforeTheLine(0.5f * 30f * KitRace.Step, speedKmh, lapTimeLimit: crossing + marginSeconds);
        race.Frames(1);

        Assert.Equal(finishes, race.flags.gameFinished);
        Assert.Equal(!finishes, race.lapTimer.timeIsUp);
        Assert.Equal(finishes ? 0 : 1, race.flags.timeUpCalls);
        if (finishes) Assert.Equal(crossing, race.lapTimer.bestLapTime, 4);
    }
}
