using System.Numerics;

namespace Zelvaro.Game.Tests.Race.Ghost;

public sealed class GhostRecorderTests
{
    /// <summary>Drives a straight lap of <paramref name="seconds"/> at <paramref name="fps"/> frames a second past waypoints 1 to 12.</summary>
    static GhostRecorder Drive(float fps, float seconds, int[] marks, int stopBeforeWaypoint = int.MaxValue)
    {
        var recorder = new GhostRecorder(marks);
        // The lap timer's clock at each count of waypoints passed; the start (count 1) is at 0.
        var passTimes = new List<float> { 0f, 0f };
        int frames = (int)(seconds * fps);
        for (int f = 0; f <= frames; f++)
        {
            float t = f / fps;
            int passed = Math.Min(1 + (int)(t / seconds * 12f), stopBeforeWaypoint - 1);
            while (passTimes.Count <= passed) passTimes.Add(t);
            recorder.Passed(passTimes.ToArray());
            recorder.Sample(t, new Vector3(0f, 0f, t * 30f), 0f);
        }
        return recorder;
    }

    [Theory]
    [InlineData(60f, 30f)]
    [InlineData(144f, 30f)]
    [InlineData(25f, 25f)]
    [InlineData(20f, 20f)]
    public void Poses_are_kept_at_thirty_a_second_or_every_frame_below_that(float fps, float expectedRate)
    {
        var recorder = Drive(fps, 10f, [4, 7, 10]);
        float rate = recorder.poseCount / 10f;
        // At 20 frames a second over 10 s there are 201 samples, a rate of 20.1, so the bounds
        // leave room for the sample at time zero and for uneven spacing.
        Assert.InRange(rate, expectedRate * 0.95f, expectedRate * 1.3f);
    }

    [Fact]
    public void A_completed_lap_ends_on_the_line_with_its_splits()
    {
        var recorder = Drive(60f, 12f, [4, 7, 10]);
        var lap = recorder.Complete(5, 99UL, 2, 12f, new Vector3(0f, 0f, 361f), 0.1f)!;
        Assert.Equal((5, 99UL, 2, 12f), (lap.level, lap.track, lap.vehicleIndex, lap.lapTime));
        Assert.Equal(0f, lap.poses[0].time);
        // Drive's last sample is also at 12 s, but at z = 360. The pose given to Complete has to
        // win, and the next check allows no two poses at the same time.
        Assert.Equal(new GhostPose(12f, new Vector3(0f, 0f, 361f), 0.1f), lap.poses[^1]);
        Assert.True(lap.poses.Zip(lap.poses.Skip(1)).All(p => p.Second.time > p.First.time));
        Assert.Equal(3, lap.splits.Count);
        // Waypoint 4 of 12 is passed a quarter of the way: 3 s into a 12 s lap.
        Assert.Equal(3f, lap.splits[0], 1);
        Assert.Equal(9f, lap.splits[2], 1);

        // The lap owns its poses from now on: the recorder takes no more and hands out no second lap.
        int count = lap.poses.Count;
        recorder.Sample(13f, Vector3.Zero, 0f);
        Assert.Equal(count, lap.poses.Count);
        Assert.Null(recorder.Complete(5, 99UL, 2, 12f, Vector3.Zero, 0f));
    }

    [Fact]
    public void A_recording_that_missed_a_split_or_the_start_makes_no_lap()
    {
        // The car never gets past waypoint 9, so mark 10 has no time.
        var short_ = Drive(60f, 12f, [4, 7, 10], stopBeforeWaypoint: 10);
        Assert.Null(short_.Complete(1, 0, 0, 12f, Vector3.Zero, 0f));

        // With no marks there is no split to miss, so the late first sample alone must cause the
        // refusal.
        var late = new GhostRecorder([]);
        late.Sample(5f, Vector3.Zero, 0f);
        Assert.Null(late.Complete(1, 0, 0, 12f, Vector3.Zero, 0f));

        Assert.Null(new GhostRecorder([]).Complete(1, 0, 0, 12f, Vector3.Zero, 0f));
        var fine = Drive(60f, 12f, [4, 7, 10]);
        Assert.Null(fine.Complete(1, 0, 0, 0f, Vector3.Zero, 0f));
    }
}
