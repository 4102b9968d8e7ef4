using System.Numerics;

namespace Zelvaro.Driving.Track;

/// <summary>
/// A densely sampled centreline (closed loop or open line) with distances along it, tangents,
/// curvature and fast nearest-point queries. Shared by the track ribbon and the AI's line.
/// Ground points are (x, z) stored in a <see cref="Vector2"/> as (X, Y).
/// </summary>
public sealed class TrackPath
{
    /// <summary>The default spacing, in metres, between samples of a centreline built from waypoints.</summary>
    public const float DefaultSampleSpacing = 2f;

    const int LocalSearchSegments = 24;
    const float LocalSearchTrust = 20f;

    readonly Vector2[] points;
    readonly float[] distances;
    readonly Vector2[] segmentDirections;
    readonly float[] segmentLengths;
    readonly Vector2[] tangents;
    readonly float[] curvatures;
    readonly int[] waypointSamples;
    readonly SegmentGrid grid;

    /// <param name="points">Samples of the line in order; for a closed loop the last joins back to the first.</param>
    /// <param name="indexRadius">Points within this many metres of the line are located through the grid; farther ones by a full scan.</param>
    public TrackPath(Vector2[] points, bool closed, float indexRadius, int[]? waypointSamples = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < (closed ? 3 : 2)) throw new ArgumentException("A path needs at least two samples, three when closed.", nameof(points));
        this.points = points;
        IsClosed = closed;
        SegmentCount = closed ? points.Length : points.Length - 1;
        this.waypointSamples = waypointSamples ?? [];

        segmentDirections = new Vector2[SegmentCount];
        segmentLengths = new float[SegmentCount];
        distances = new float[points.Length + 1];
        for (int s = 0; s < SegmentCount; s++)
        {
            Vector2 d = points[(s + 1) % points.Length] - points[s];
            float length = d.Length();
            if (length < 1e-4f) throw new ArgumentException($"Samples {s} and {s + 1} of the path coincide.", nameof(points));
            segmentLengths[s] = length;
            segmentDirections[s] = d / length;
            distances[s + 1] = distances[s] + length;
        }
        Length = distances[SegmentCount];

        tangents = new Vector2[points.Length];
        curvatures = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 previous = Sample(i - 1), next = Sample(i + 1);
            Vector2 chord = closed || (i > 0 && i < points.Length - 1) ? next - previous
                : i == 0 ? points[1] - points[0] : points[i] - points[i - 1];
            tangents[i] = Vector2.Normalize(chord);
            curvatures[i] = closed || (i > 1 && i < points.Length - 2) ? SignedCurvature(Sample(i - 2), points[i], Sample(i + 2)) : 0f;
        }
        grid = new SegmentGrid(points, SegmentCount, indexRadius);
    }

    /// <summary>Builds the smoothed centreline through <paramref name="waypoints"/> (see <see cref="CentrelineSampler"/>).</summary>
    public static TrackPath FromWaypoints(IReadOnlyList<Vector2> waypoints, bool closed, float indexRadius, float sampleSpacing = DefaultSampleSpacing)
    {
        var samples = CentrelineSampler.Sample(waypoints, closed, sampleSpacing, out var waypointSamples);
        return new TrackPath(samples, closed, indexRadius, waypointSamples);
    }

    public bool IsClosed { get; }

    /// <summary>Total length in metres (a closed loop includes the segment back to the start).</summary>
    public float Length { get; }

    public int SampleCount => points.Length;
    public int SegmentCount { get; }
    public ReadOnlySpan<Vector2> Samples => points;

    /// <summary>Number of waypoints the path was built from (0 when built from raw samples).</summary>
    public int WaypointCount => waypointSamples.Length;

    public Vector2 SampleAt(int index) => points[index];
    public float DistanceAtSample(int index) => distances[index];

    /// <summary>Unit direction of travel at a sample.</summary>
    public Vector2 TangentAtSample(int index) => tangents[index];

    /// <summary>Signed curvature (1 / radius, per metre) at a sample; positive where the line turns right.</summary>
    public float CurvatureAtSample(int index) => curvatures[index];

    /// <summary>Metres along the path at which waypoint <paramref name="waypoint"/> lies.</summary>
    public float WaypointProgress(int waypoint) => distances[waypointSamples[waypoint]];

    /// <summary>The sample that sits on waypoint <paramref name="waypoint"/>.</summary>
    public int WaypointSample(int waypoint) => waypointSamples[waypoint];

    /// <summary>Wraps a distance into [0, length) on a loop; clamps it into [0, length] on an open line.</summary>
    public float Wrap(float distance)
    {
        if (!IsClosed) return Math.Clamp(distance, 0f, Length);
        distance %= Length;
        return distance < 0f ? distance + Length : distance;
    }

    /// <summary>Signed metres from <paramref name="from"/> forward to <paramref name="to"/>; on a loop the shorter way round, in (-length/2, length/2].</summary>
    public float Ahead(float from, float to)
    {
        float d = to - from;
        if (!IsClosed) return d;
        d %= Length;
        if (d > Length * 0.5f) d -= Length;
        else if (d <= -Length * 0.5f) d += Length;
        return d;
    }

    public Vector2 PointAt(float distance)
    {
        int s = SegmentAt(distance, out float along);
        return points[s] + segmentDirections[s] * along;
    }

    /// <summary>Unit direction of travel at a distance, blended between samples so it turns smoothly.</summary>
    public Vector2 TangentAt(float distance)
    {
        int s = SegmentAt(distance, out float along);
        float t = along / segmentLengths[s];
        Vector2 blended = Vector2.Lerp(tangents[s], tangents[(s + 1) % points.Length], t);
        return blended.LengthSquared() > 1e-8f ? Vector2.Normalize(blended) : segmentDirections[s];
    }

    public float CurvatureAt(float distance)
    {
        int s = SegmentAt(distance, out float along);
        float t = along / segmentLengths[s];
        return curvatures[s] + (curvatures[(s + 1) % points.Length] - curvatures[s]) * t;
    }

    /// <summary>The nearest point of the whole path to <paramref name="p"/>.</summary>
    public TrackLocation Locate(Vector2 p)
    {
        var candidates = grid.Candidates(p);
        int best = -1;
        float bestDistanceSquared = float.MaxValue;
        foreach (int s in candidates) Consider(p, s, ref best, ref bestDistanceSquared);
        if (best < 0 || bestDistanceSquared > grid.Radius * grid.Radius)
        {
            for (int s = 0; s < SegmentCount; s++) Consider(p, s, ref best, ref bestDistanceSquared);
        }
        return LocationOn(p, best);
    }

    /// <summary>
    /// The nearest point among the segments around <paramref name="hintSegment"/>, for a follower that
    /// moves along the path: where the path passes close to itself (a crossing, a hairpin) this keeps to
    /// the stretch being driven. Falls back to <see cref="Locate(Vector2)"/> when the point has left it.
    /// </summary>
    public TrackLocation LocateNear(Vector2 p, int hintSegment)
    {
        if (hintSegment < 0 || hintSegment >= SegmentCount) return Locate(p);
        int best = -1;
        float bestDistanceSquared = float.MaxValue;
        int first = hintSegment - LocalSearchSegments, last = hintSegment + LocalSearchSegments;
        if (!IsClosed)
        {
            first = Math.Max(0, first);
            last = Math.Min(SegmentCount - 1, last);
        }
        for (int i = first; i <= last; i++)
        {
            int s = ((i % SegmentCount) + SegmentCount) % SegmentCount;
            Consider(p, s, ref best, ref bestDistanceSquared);
        }
        bool atWindowEdge = IsClosed
            ? best == ((first % SegmentCount) + SegmentCount) % SegmentCount || best == last % SegmentCount
            : (best == first && first > 0) || (best == last && last < SegmentCount - 1);
        if (bestDistanceSquared > LocalSearchTrust * LocalSearchTrust || atWindowEdge) return Locate(p);
        return LocationOn(p, best);
    }

    void Consider(Vector2 p, int s, ref int best, ref float bestDistanceSquared)
    {
        Vector2 a = points[s];
        float along = Math.Clamp(Vector2.Dot(p - a, segmentDirections[s]), 0f, segmentLengths[s]);
        float d2 = Vector2.DistanceSquared(p, a + segmentDirections[s] * along);
        if (d2 < bestDistanceSquared)
        {
            bestDistanceSquared = d2;
            best = s;
        }
    }

    TrackLocation LocationOn(Vector2 p, int s)
    {
        Vector2 a = points[s];
        Vector2 direction = segmentDirections[s];
        float along = Math.Clamp(Vector2.Dot(p - a, direction), 0f, segmentLengths[s]);
        Vector2 closest = a + direction * along;
        float distance = Vector2.Distance(p, closest);
        float side = Vector2.Dot(p - a, RightOf(direction));
        float progress = distances[s] + along;
        if (IsClosed && progress >= Length) progress -= Length;
        return new TrackLocation(progress, side >= 0f ? distance : -distance, distance, s, closest, direction);
    }

    int SegmentAt(float distance, out float along)
    {
        distance = Wrap(distance);
        int lo = 0, hi = SegmentCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        along = Math.Clamp(distance - distances[lo], 0f, segmentLengths[lo]);
        return lo;
    }

    Vector2 Sample(int index)
    {
        if (IsClosed) return points[((index % points.Length) + points.Length) % points.Length];
        return points[Math.Clamp(index, 0, points.Length - 1)];
    }

    /// <summary>The unit vector to the right of a direction of travel on the ground plane (y up).</summary>
    public static Vector2 RightOf(Vector2 direction) => new(direction.Y, -direction.X);

    static float SignedCurvature(Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 d1 = b - a, d2 = c - b;
        float denominator = d1.Length() * d2.Length() * (c - a).Length();
        if (denominator < 1e-6f) return 0f;
        return 2f * (d1.Y * d2.X - d1.X * d2.Y) / denominator;
    }
}
