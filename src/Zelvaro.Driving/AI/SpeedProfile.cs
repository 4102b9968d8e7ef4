using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.AI;

/// <summary>
/// The fastest speed the AI plans to carry at each sample of its path: what the corner's radius
/// allows with the planned share of grip, lowered wherever a slower point ahead must be braked for
/// in time, braking with what grip the bend leaves over. Built once per path.
/// </summary>
sealed class SpeedProfile
{
    const float Gravity = 9.81f;
    const int CurvatureWindow = 3;
    const float MinimumBrakingShare = 0.3f;

    readonly TrackPath path;
    readonly float[] speeds;
    readonly float[] curvatures;

    /// <param name="cutSamples">Samples either side over which the curvature is averaged: how far the car may cut a short kink.</param>
    public SpeedProfile(TrackPath path, IReadOnlyList<AiWaypoint> waypoints, VehicleDynamics dynamics, AiDriverSettings settings, int cutSamples = 0)
    {
        this.path = path;
        int n = path.SampleCount;
        speeds = new float[n];
        curvatures = new float[n];
        float top = dynamics.MaxSpeedKmh / VehicleState.MetresPerSecondToKmh;
        float lateral = dynamics.Grip * Gravity * settings.CornerGripUse;
        // A car takes a short kink wider than the road's own line, using the road's width: the bend it
        // plans for is the road's curvature averaged over a stretch either side.
        var smoothed = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            int count = 0;
            for (int k = -cutSamples; k <= cutSamples; k++)
            {
                int j = i + k;
                if (path.IsClosed) j = ((j % n) + n) % n;
                else if (j < 0 || j >= n) continue;
                sum += MathF.Abs(path.CurvatureAtSample(j));
                count++;
            }
            smoothed[i] = sum / count;
        }
        for (int i = 0; i < n; i++)
        {
            float curvature = 0f;
            for (int k = -CurvatureWindow; k <= CurvatureWindow; k++)
            {
                int j = i + k;
                if (path.IsClosed) j = ((j % n) + n) % n;
                else if (j < 0 || j >= n) continue;
                curvature = MathF.Max(curvature, smoothed[j]);
            }
            curvatures[i] = curvature;
            speeds[i] = curvature > 1e-5f ? MathF.Min(top, MathF.Sqrt(lateral / curvature)) : top;
        }
        for (int w = 0; w < waypoints.Count && w < path.WaypointCount; w++)
        {
            if (waypoints[w].TargetSpeedKmh is float target)
            {
                int sample = path.WaypointSample(w);
                speeds[sample] = MathF.Min(speeds[sample], MathF.Max(target, 5f) / VehicleState.MetresPerSecondToKmh);
            }
        }

        // An open chain ends where the car is meant to stop.
        if (!path.IsClosed) speeds[n - 1] = 0f;

        float deceleration = MathF.Min(dynamics.BrakeForceN / dynamics.MassKg, dynamics.Grip * Gravity) * settings.BrakingUse;
        int passes = path.IsClosed ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                int next = i + 1;
                if (next == n)
                {
                    if (!path.IsClosed) continue;
                    next = 0;
                }
                float gap = (next == 0 ? path.Length : path.DistanceAtSample(next)) - path.DistanceAtSample(i);
                // Braking shares the tyres with cornering: only what the bend leaves over slows the car.
                float cornering = speeds[next] * speeds[next] * curvatures[next] / lateral;
                float share = MathF.Sqrt(MathF.Max(MinimumBrakingShare, 1f - cornering * cornering));
                speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[next] * speeds[next] + 2f * deceleration * share * gap));
            }
        }
    }

    /// <summary>Planned speed at a distance along the path, m/s.</summary>
    public float At(float progress)
    {
        float wrapped = path.Wrap(progress);
        int lo = 0, hi = path.SampleCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (path.DistanceAtSample(mid) <= wrapped) lo = mid;
            else hi = mid - 1;
        }
        int next = lo + 1;
        float nextDistance;
        if (next == path.SampleCount)
        {
            if (!path.IsClosed) return speeds[lo];
            next = 0;
            nextDistance = path.Length;
        }
        else nextDistance = path.DistanceAtSample(next);
        float t = Math.Clamp((wrapped - path.DistanceAtSample(lo)) / (nextDistance - path.DistanceAtSample(lo)), 0f, 1f);
        return speeds[lo] + (speeds[next] - speeds[lo]) * t;
    }
}
