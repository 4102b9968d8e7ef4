using System.Numerics;

namespace Zelvaro.Driving.Track;

/// <summary>
/// The drivable ribbon built from a list of waypoints: a smoothed centreline, the road edges, kerbs in
/// the corners, grass beyond and a barrier on each side a few metres past the road. The barriers are the
/// level set at <see cref="BarrierDistance"/> from the centreline, which is what the vehicle collides
/// with, so they stay watertight even where the drawn barrier polyline is coarse.
/// </summary>
public sealed class TrackGeometry
{
    const float CollisionMargin = 8f;
    const int KerbLeadSamples = 3;

    readonly Vector2[] leftEdge;
    readonly Vector2[] rightEdge;
    readonly Vector2[] leftBarrier;
    readonly Vector2[] rightBarrier;
    readonly bool[] kerbs;

    /// <param name="waypoints">Positions (x, z) in driving order; for a closed loop do not repeat the first at the end.</param>
    /// <param name="roadWidth">Full width of the asphalt in metres.</param>
    /// <exception cref="ArgumentException">The waypoints make a road that folds over itself or runs into its own barriers.</exception>
    public TrackGeometry(IReadOnlyList<Vector2> waypoints, bool closed, float roadWidth, TrackLayout? layout = null)
    {
        Layout = layout ?? new TrackLayout();
        if (!(roadWidth >= 3f) || !float.IsFinite(roadWidth)) throw new ArgumentOutOfRangeException(nameof(roadWidth), "The road must be at least 3 m wide.");
        if (!(Layout.KerbWidth >= 0f) || !(Layout.BarrierOffset >= Layout.KerbWidth))
            throw new ArgumentException("The barrier offset must be at least the kerb width, and neither negative.", nameof(layout));
        RoadWidth = roadWidth;
        BarrierDistance = HalfWidth + Layout.BarrierOffset;
        Centreline = TrackPath.FromWaypoints(waypoints, closed, BarrierDistance + CollisionMargin, Layout.SampleSpacing);

        int n = Centreline.SampleCount;
        leftEdge = new Vector2[n];
        rightEdge = new Vector2[n];
        leftBarrier = new Vector2[n];
        rightBarrier = new Vector2[n];
        kerbs = new bool[n];
        float minimumRadius = float.PositiveInfinity;
        int tightestSample = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 c = Centreline.SampleAt(i);
            Vector2 right = TrackPath.RightOf(Centreline.TangentAtSample(i));
            leftEdge[i] = c - right * HalfWidth;
            rightEdge[i] = c + right * HalfWidth;
            leftBarrier[i] = c - right * BarrierDistance;
            rightBarrier[i] = c + right * BarrierDistance;
            float radius = 1f / MathF.Max(MathF.Abs(Centreline.CurvatureAtSample(i)), 1e-6f);
            if (radius < minimumRadius)
            {
                minimumRadius = radius;
                tightestSample = i;
            }
        }
        MinimumCornerRadius = minimumRadius;
        MarkKerbs();
        Validate(tightestSample);
    }

    public TrackLayout Layout { get; }
    public TrackPath Centreline { get; }
    public bool IsClosed => Centreline.IsClosed;
    public float Length => Centreline.Length;
    public float RoadWidth { get; }
    public float HalfWidth => RoadWidth * 0.5f;

    /// <summary>Metres from the centreline to either barrier.</summary>
    public float BarrierDistance { get; }

    /// <summary>Radius in metres of the tightest bend of the centreline.</summary>
    public float MinimumCornerRadius { get; }

    /// <summary>Left road edge, one point per centreline sample.</summary>
    public ReadOnlySpan<Vector2> LeftEdge => leftEdge;
    public ReadOnlySpan<Vector2> RightEdge => rightEdge;

    /// <summary>Foot of the left barrier, one point per centreline sample.</summary>
    public ReadOnlySpan<Vector2> LeftBarrier => leftBarrier;
    public ReadOnlySpan<Vector2> RightBarrier => rightBarrier;

    /// <summary>Per centreline sample: a kerb strip lies outside both road edges there.</summary>
    public ReadOnlySpan<bool> Kerbs => kerbs;

    /// <summary>Metres along the centreline at which waypoint <paramref name="waypoint"/> lies.</summary>
    public float WaypointProgress(int waypoint) => Centreline.WaypointProgress(waypoint);

    public TrackLocation Locate(Vector2 point) => Centreline.Locate(point);

    public TrackSurface SurfaceAt(Vector2 point) => SurfaceAt(Centreline.Locate(point));

    public TrackSurface SurfaceAt(in TrackLocation location)
    {
        if (location.Distance <= HalfWidth) return TrackSurface.Road;
        if (location.Distance <= HalfWidth + Layout.KerbWidth && KerbAtSegment(location.Segment)) return TrackSurface.Kerb;
        return TrackSurface.Grass;
    }

    /// <summary>How far <paramref name="point"/> has pushed into a barrier (0 when inside them), with the location used.</summary>
    public float BarrierPenetration(Vector2 point, out TrackLocation location)
    {
        location = Centreline.Locate(point);
        return MathF.Max(0f, location.Distance - BarrierDistance);
    }

    bool KerbAtSegment(int segment) => kerbs[segment] || kerbs[(segment + 1) % kerbs.Length];

    void MarkKerbs()
    {
        int n = kerbs.Length;
        float threshold = 1f / Layout.KerbCornerRadius;
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(Centreline.CurvatureAtSample(i)) < threshold) continue;
            for (int k = -KerbLeadSamples; k <= KerbLeadSamples; k++)
            {
                int j = i + k;
                if (IsClosed) j = ((j % n) + n) % n;
                else if (j < 0 || j >= n) continue;
                kerbs[j] = true;
            }
        }
    }

    void Validate(int tightestSample)
    {
        if (MinimumCornerRadius < BarrierDistance)
        {
            throw new ArgumentException(
                $"The bend near waypoint {NearestWaypoint(tightestSample)} has a radius of {MinimumCornerRadius:0.0} m, tighter than the " +
                $"{BarrierDistance:0.0} m from the centreline to the barriers; spread the waypoints there or round the corner.");
        }
        // A barrier foot that lies closer to some other stretch of road than to its own means two
        // stretches overlap and the wall between them is gone.
        const float tolerance = 0.5f;
        for (int i = 0; i < leftBarrier.Length; i++)
        {
            if (Centreline.Locate(leftBarrier[i]).Distance < BarrierDistance - tolerance
                || Centreline.Locate(rightBarrier[i]).Distance < BarrierDistance - tolerance)
            {
                throw new ArgumentException(
                    $"Near waypoint {NearestWaypoint(i)} another stretch of the track comes within {2f * BarrierDistance:0.0} m, " +
                    "so the barrier between the two would vanish; move the stretches apart.");
            }
        }
    }

    int NearestWaypoint(int sample)
    {
        int nearest = 0;
        int bestGap = int.MaxValue;
        for (int w = 0; w < Centreline.WaypointCount; w++)
        {
            int gap = Math.Abs(Centreline.WaypointSample(w) - sample);
            if (IsClosed) gap = Math.Min(gap, Centreline.SampleCount - gap);
            if (gap < bestGap)
            {
                bestGap = gap;
                nearest = w;
            }
        }
        return nearest;
    }
}
