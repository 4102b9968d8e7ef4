/*
 * Checks the distance arithmetic of TrackPath on closed loops and open lines: wrapping, signed
 * gaps, finding a moving point again, and the sign of curvature. Each test builds its own path
 * through FromWaypoints, so no state passes between them.
 */
using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Tests.Track;

public class TrackPathTests
{
    [Fact]
    public void Distances_wrap_round_a_loop_and_clamp_on_a_line()
    {
        var loop = TrackPath.FromWaypoints(TestTracks.Oval(), true, 20f);
        var line = TrackPath.FromWaypoints(TestTracks.Straight(), false, 20f);

        Assert.Equal(10f, loop.Wrap(loop.Length + 10f), 2);
        Assert.Equal(loop.Length - 5f, loop.Wrap(-5f), 2);
        // Ahead is a signed gap taken the short way round: 5 before the seam to 10 past it is 15,
        // and the reverse is -15.
        Assert.Equal(15f, loop.Ahead(loop.Length - 5f, 10f), 2);
        Assert.Equal(-15f, loop.Ahead(10f, loop.Length - 5f), 2);
        Assert.Equal(600f, line.Wrap(650f), 2);
        Assert.Equal(new Vector2(0f, 600f), line.PointAt(700f));
    }

    [Fact]
    public void A_follower_keeps_to_the_stretch_it_drives_where_the_path_crosses_itself()
    {
        // A figure of eight through the origin: once heading north-east, once north-west.
        Vector2[] eight = [new(0, 0), new(60, 60), new(100, 20), new(60, -20), new(0, 0), new(-60, 60), new(-100, 20), new(-60, -20)];
        var path = TrackPath.FromWaypoints(eight, true, 20f);

        foreach (int crossing in new[] { 0, 4 })
        {
            float at = path.WaypointProgress(crossing);
            // The full search runs once, 30 before the crossing; each later step starts from the
            // segment found last, which decides between the two branches.
            TrackLocation followed = path.Locate(path.PointAt(path.Wrap(at - 30f)));
            for (float d = at - 30f; d <= at + 30f; d += 1f)
            {
                followed = path.LocateNear(path.PointAt(path.Wrap(d)), followed.Segment);
                // Progress jumps from Length to 0 at waypoint 0, so Ahead measures the error
                // instead of a subtraction.
                Assert.InRange(path.Ahead(path.Wrap(d), followed.Progress), -0.05f, 0.05f);
            }
        }
    }

    [Fact]
    public void Curvature_is_signed_by_turning_direction()
    {
        // Driven anticlockwise, the oval's bends turn left: negative curvature.
        var loop = TrackPath.FromWaypoints(TestTracks.Oval(), true, 20f);
        float inBend = loop.CurvatureAt(loop.WaypointProgress(10));
        Assert.InRange(inBend, -1f / 50f, -1f / 70f);
        Assert.Equal(0f, loop.CurvatureAt(loop.WaypointProgress(2)), 3);
    }
}
