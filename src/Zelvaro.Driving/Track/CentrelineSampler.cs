using System.Numerics;

namespace Zelvaro.Driving.Track;

/// <summary>
/// Turns a coarse list of waypoints into a smooth, densely sampled centreline that passes through
/// every waypoint. Centripetal Catmull-Rom is used because, unlike the uniform kind, it never
/// overshoots into loops or cusps when waypoints are unevenly spaced.
/// </summary>
public static class CentrelineSampler
{
    /// <summary>Samples the curve about every <paramref name="spacing"/> metres.</summary>
    /// <param name="waypointSamples">Receives, per waypoint, the index of the sample that sits on it.</param>
    public static Vector2[] Sample(IReadOnlyList<Vector2> waypoints, bool closed, float spacing, out int[] waypointSamples)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), "The sample spacing must be positive.");
        int count = waypoints.Count;
        if (count < (closed ? 3 : 2))
            throw new ArgumentException($"A {(closed ? "closed" : "open")} centreline needs at least {(closed ? 3 : 2)} waypoints; {count} given.", nameof(waypoints));
        for (int i = 0; i < count; i++)
        {
            var p = waypoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Waypoint {i} is not a finite position.", nameof(waypoints));
        }
        int segments = closed ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            if (Vector2.Distance(waypoints[i], waypoints[(i + 1) % count]) < 0.5f)
                throw new ArgumentException($"Waypoints {i} and {(i + 1) % count} lie within half a metre of each other.", nameof(waypoints));
        }

        var samples = new List<Vector2>();
        waypointSamples = new int[count];
        for (int i = 0; i < segments; i++)
        {
            Vector2 p1 = waypoints[i];
            Vector2 p2 = waypoints[(i + 1) % count];
            Vector2 p0 = closed || i > 0 ? waypoints[(i - 1 + count) % count] : 2f * p1 - p2;
            Vector2 p3 = closed || i + 2 < count ? waypoints[(i + 2) % count] : 2f * p2 - p1;
            int steps = Math.Max(2, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / spacing));
            waypointSamples[i] = samples.Count;
            for (int s = 0; s < steps; s++)
                samples.Add(Evaluate(p0, p1, p2, p3, s / (float)steps));
        }
        if (!closed)
        {
            waypointSamples[count - 1] = samples.Count;
            samples.Add(waypoints[count - 1]);
        }
        return samples.ToArray();
    }

    /// <summary>Point at <paramref name="t"/> (0 at p1, 1 at p2) of the centripetal Catmull-Rom segment.</summary>
    public static Vector2 Evaluate(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float u = t1 + (t2 - t1) * t;

        Vector2 a1 = Blend(p0, p1, t0, t1, u);
        Vector2 a2 = Blend(p1, p2, t1, t2, u);
        Vector2 a3 = Blend(p2, p3, t2, t3, u);
        Vector2 b1 = Blend(a1, a2, t0, t2, u);
        Vector2 b2 = Blend(a2, a3, t1, t3, u);
        return Blend(b1, b2, t1, t2, u);
    }

    static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-3f);

    static Vector2 Blend(Vector2 a, Vector2 b, float ta, float tb, float u) =>
        (tb - u) / (tb - ta) * a + (u - ta) / (tb - ta) * b;
}
