/*
 * Checks how a recorded lap is played back and the small calculations around it: the pose at a
 * given time, the text of a gap, the waypoints that serve as splits and the signature that ties a
 * ghost to its track. The laps are built by hand from two or three poses, so the expected values
 * can be worked out on paper and no engine or file is needed.
 */
using System.Numerics;

namespace Zelvaro.Game.Tests.Race.Ghost;

public sealed class GhostLapTests
{
    /// <summary>
    /// The lap time is taken from the last pose, so at least one pose must be given.
    /// </summary>
    static GhostLap Lap(params GhostPose[] poses) => new(1, 0, 0, poses[^1].time, poses, []);

    [Theory]
    [InlineData(0.5f, 5f, 1f)]
    [InlineData(0.25f, 2.5f, 0.5f)]
    [InlineData(1.5f, 12.5f, 2f)]
    public void Between_two_poses_the_car_moves_in_a_line(float time, float x, float yaw)
    {
        var lap = Lap(new GhostPose(0f, Vector3.Zero, 0f), new GhostPose(1f, new Vector3(10f, 0f, 0f), 2f), new GhostPose(2f, new Vector3(15f, 0f, 0f), 2f));
        var pose = lap.PoseAt(time);
        Assert.Equal(x, pose.position.X, 4);
        Assert.Equal(yaw, pose.yaw, 4);
        Assert.Equal(time, pose.time);
    }

    [Fact]
    public void The_heading_turns_the_short_way_across_the_half_turn()
    {
        // From just under +π to just over -π is a small turn through π, not a spin through 0.
        var lap = Lap(new GhostPose(0f, Vector3.Zero, 3.0f), new GhostPose(1f, Vector3.UnitZ, -3.0f));
        // Halfway by plain averaging would be 0. The short way is 2π - 6, about 0.28 rad, with its
        // middle at π; the outer Abs in the check accepts +π and -π alike, as they are the same
        // heading.
        float mid = lap.PoseAt(0.5f).yaw;
        Assert.True(MathF.Abs(MathF.Abs(mid) - MathF.PI) < 0.01f, $"heading {mid} went the long way round");
    }

    [Fact]
    public void Before_the_first_pose_and_after_the_last_the_car_stands_at_the_end()
    {
        var lap = Lap(new GhostPose(0.1f, new Vector3(1f, 0f, 1f), 0.3f), new GhostPose(1f, new Vector3(9f, 0f, 1f), 0.5f));
        Assert.Equal(new Vector3(1f, 0f, 1f), lap.PoseAt(-5f).position);
        // NaN compares false with any number, so it needs an answer of its own: the first pose.
        Assert.Equal(new Vector3(1f, 0f, 1f), lap.PoseAt(float.NaN).position);
        Assert.Equal(new Vector3(9f, 0f, 1f), lap.PoseAt(70f).position);
        Assert.Equal(0.5f, lap.PoseAt(70f).yaw);
    }

    /// <summary>
    /// A gap that rounds to zero takes a plus, so -0.004 must not show as "-0.00". As a float 0.005
    /// lies just under the half, yet it has to round up.
    /// </summary>
    [Theory]
    [InlineData(0.42f, "+0.42")]
    [InlineData(-1.1f, "-1.10")]
    [InlineData(0f, "+0.00")]
    [InlineData(-0.004f, "+0.00")]
    [InlineData(0.005f, "+0.01")]
    [InlineData(63.2f, "+63.20")]
    [InlineData(-12.349f, "-12.35")]
    public void The_gap_reads_as_time_trial_players_expect(float seconds, string text) =>
        Assert.Equal(text, GhostSplits.FormatGap(seconds));

    /// <summary>
    /// The marks fit 1 + waypoints * k / 4 in whole numbers for k = 1 to 3, without waypoint 1 and
    /// without repeats. For 2 waypoints that gives 1, 2, 2, which leaves just 2.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 4, 7, 10 })]
    [InlineData(40, new[] { 11, 21, 31 })]
    [InlineData(4, new[] { 2, 3, 4 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(1, new int[0])]
    public void Splits_fall_a_quarter_a_half_and_three_quarters_round_the_chain(int waypoints, int[] marks) =>
        Assert.Equal(marks, GhostSplits.Marks(waypoints));

    [Fact]
    public void The_track_signature_follows_every_waypoint()
    {
        var track = new[] { new Vector2(0f, 0f), new Vector2(50f, 10f), new Vector2(20f, 80f) };
        var moved = (Vector2[])track.Clone();
        moved[2] += new Vector2(0.01f, 0f);
        // The clone shows that the signature comes from the values and not from the array object.
        Assert.Equal(GhostSplits.TrackSignature(track), GhostSplits.TrackSignature((Vector2[])track.Clone()));
        Assert.NotEqual(GhostSplits.TrackSignature(track), GhostSplits.TrackSignature(moved));
        Assert.NotEqual(GhostSplits.TrackSignature(track), GhostSplits.TrackSignature(track[..2]));
    }
}
