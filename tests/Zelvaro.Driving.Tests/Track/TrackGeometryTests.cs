/*
 * Checks the geometry built from waypoints: progress and side along the centreline, surfaces,
 * edges, barriers and the refusal of layouts that can't work. Most tests ask about points whose
 * answer can be worked out by hand on a straight road or on an oval. Locate is the central query:
 * it gives the progress, the signed side and the plain distance, and the waypoint and barrier
 * checks use it as their measure.
 */
using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Tests.Track;

public class TrackGeometryTests
{
    /// <summary>
    /// Built once and only read by the tests. Its straights lie at x = 60 and x = -60 for z from 0
    /// to 300, joined by bends of radius 60 round (0, 300) and (0, 0).
    /// </summary>
    static readonly TrackGeometry Oval = new(TestTracks.Oval(), true, TestTracks.RoadWidth);

    [Fact]
    public void The_centreline_passes_through_every_waypoint_in_order()
    {
        var waypoints = TestTracks.Twisty();
        var track = new TrackGeometry(waypoints, true, TestTracks.RoadWidth);
        // Below zero, so the first waypoint passes the strict comparison even at progress 0.
        float previous = -1f;
        for (int w = 0; w < waypoints.Length; w++)
        {
            Assert.True(track.Locate(waypoints[w]).Distance < 0.01f, $"waypoint {w} is off the line");
            Assert.True(track.WaypointProgress(w) > previous);
            previous = track.WaypointProgress(w);
        }
        Assert.InRange(track.Length, 1150f, 1350f);
    }

    [Fact]
    public void Locates_progress_and_the_side_of_the_centreline()
    {
        // An open road along +z, so progress equals z and the lateral offset equals x: positive to
        // the right, negative to the left.
        var straight = new TrackGeometry(TestTracks.Straight(), false, TestTracks.RoadWidth);

        TrackLocation right = straight.Locate(new Vector2(3f, 150f));
        TrackLocation left = straight.Locate(new Vector2(-4f, 420f));

        Assert.Equal(150f, right.Progress, 2);
        Assert.Equal(3f, right.Lateral, 3);
        Assert.Equal(420f, left.Progress, 2);
        Assert.Equal(-4f, left.Lateral, 3);
        // The distance has no sign, unlike the lateral offset of -4.
        Assert.Equal(4f, left.Distance, 3);
        Assert.Equal(600f, straight.Length, 2);
    }

    [Theory]
    [InlineData(60f, 100f, TrackSurface.Road)]
    [InlineData(59f, 100f, TrackSurface.Road)]
    [InlineData(66.5f, 100f, TrackSurface.Grass)]
    [InlineData(53.5f, 100f, TrackSurface.Grass)]
    [InlineData(0f, 300f + 66.5f, TrackSurface.Kerb)]
    [InlineData(0f, 300f + 53.5f, TrackSurface.Kerb)]
    [InlineData(0f, 300f + 67.6f, TrackSurface.Grass)]
    [InlineData(0f, 150f, TrackSurface.Grass)]
    public void Surface_is_road_then_kerbs_in_the_bends_then_grass(float x, float z, TrackSurface expected)
    {
        // The road reaches 6 m to each side. On the straight, 66.5 is 0.5 m past the edge and
        // already grass; in the bend the same 0.5 m is kerb, and 67.6, at 1.6 m past, is grass
        // again.
        Assert.Equal(expected, Oval.SurfaceAt(new Vector2(x, z)));
    }

    [Fact]
    public void Edges_and_barriers_run_parallel_to_the_centreline()
    {
        // Every seventh sample is enough to cover straights and bends.
        for (int i = 0; i < Oval.Centreline.SampleCount; i += 7)
        {
            // An index stands for the same cross-section in the centreline, edge and barrier
            // arrays.
            Vector2 centre = Oval.Centreline.SampleAt(i);
            Assert.Equal(Oval.HalfWidth, Vector2.Distance(centre, Oval.LeftEdge[i]), 3);
            Assert.Equal(Oval.HalfWidth, Vector2.Distance(centre, Oval.RightEdge[i]), 3);
            // Located afresh and not measured from sample i, so a barrier point that comes too
            // close to any other part of the track fails as well.
            Assert.Equal(Oval.BarrierDistance, Oval.Locate(Oval.LeftBarrier[i]).Distance, 1);
            Assert.Equal(Oval.BarrierDistance, Oval.Locate(Oval.RightBarrier[i]).Distance, 1);
        }
        // The oval turns left all the way round: its left edge is the inside.
        Assert.True(Oval.LeftEdge[Oval.Centreline.SampleCount / 4].X < Oval.RightEdge[Oval.Centreline.SampleCount / 4].X);
    }

    [Fact]
    public void Barrier_penetration_measures_how_far_past_the_barrier_a_point_is()
    {
        // Half a metre short of the barrier gives 0, not a negative depth.
        Assert.Equal(0f, Oval.BarrierPenetration(new Vector2(60f + Oval.BarrierDistance - 0.5f, 100f), out _));
        Assert.Equal(1.5f, Oval.BarrierPenetration(new Vector2(60f + Oval.BarrierDistance + 1.5f, 100f), out var location), 3);
        // This straight is driven towards +z, so the outer side, with the larger x, is the right
        // and positive.
        Assert.True(location.Lateral > 0f);
    }

    [Theory]
    [InlineData("hairpin", "radius")]
    [InlineData("pinch", "another stretch")]
    [InlineData("too few", "at least 3 waypoints")]
    [InlineData("duplicate", "within half a metre")]
    public void Broken_layouts_are_rejected_with_a_clear_reason(string layout, string reason)
    {
        // Each layout has to be refused for its own reason. The duplicate case, which is the
        // default arm, puts two waypoints about 0.22 m apart, and "too few" has two where three
        // are needed.
        Vector2[] waypoints = layout switch
        {
            "hairpin" => [new(0, 0), new(0, 100), new(8, 104), new(16, 100), new(16, 0)],
            // The right-hand side pinches in to 15 m from the left-hand straight.
            "pinch" => [new(0, 0), new(0, 150), new(0, 300), new(100, 380), new(200, 300), new(200, 250), new(15, 150), new(200, 50), new(200, -100), new(100, -180), new(0, -100)],
            "too few" => [new(0, 0), new(0, 100)],
            _ => [new(0, 0), new(0, 100), new(0.2f, 100.1f), new(50, 50)],
        };
        var error = Assert.Throws<ArgumentException>(() => new TrackGeometry(waypoints, true, TestTracks.RoadWidth));
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_too_narrow_road_is_rejected()
    {
        // The oval is valid at the normal width, so only the width of 2 can be the cause.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrackGeometry(TestTracks.Oval(), true, 2f));
    }
}
