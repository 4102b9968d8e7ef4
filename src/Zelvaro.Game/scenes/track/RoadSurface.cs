using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>
/// The ribbon the cars drive on, from the track's own geometry so that what is drawn is what the
/// physics uses: asphalt with white edge lines, red and white kerbs where the track marks them, the
/// run-off out to the barriers, and the chequered start and finish line at waypoint 1. Each layer
/// lies a little above the one below, so none flickers through another.
/// </summary>
static class RoadSurface
{
    public const float RunoffHeight = -0.02f;
    public const float AsphaltHeight = 0f;
    public const float LineHeight = 0.015f;
    public const float KerbHeight = 0.035f;

    const float EdgeLineInset = 0.35f;
    const float EdgeLineWidth = 0.3f;
    public const float StartLineDepth = 2f;

    static readonly Color CheckerDark = new(0.1f, 0.1f, 0.12f);

    public static void Build(TrackGeometry track, LevelTheme theme, Transform parent, Material material, int seed)
    {
        var road = new MeshBuilder();
        var random = new System.Random(seed);
        var path = track.Centreline;
        int n = path.SampleCount;
        float half = track.HalfWidth;
        float kerbOuter = half + track.Layout.KerbWidth;
        var kerbs = track.Kerbs;

        var asphaltShade = theme.asphalt;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // A faint change of shade every few metres, like patched tarmac, keeps the long ribbon from looking printed.
            if (i % 6 == 0) asphaltShade = MeshBuilder.Shade(theme.asphalt, random, 0.035f);
            Strip(road, path, i, j, -half, half, AsphaltHeight, asphaltShade);
            Strip(road, path, i, j, -track.BarrierDistance, -half, RunoffHeight, theme.runoff);
            Strip(road, path, i, j, half, track.BarrierDistance, RunoffHeight, theme.runoff);
            Strip(road, path, i, j, -half + EdgeLineInset, -half + EdgeLineInset + EdgeLineWidth, LineHeight, theme.line);
            Strip(road, path, i, j, half - EdgeLineInset - EdgeLineWidth, half - EdgeLineInset, LineHeight, theme.line);
            if (kerbs[i] || kerbs[j])
            {
                var stripe = i % 2 == 0 ? theme.kerb : Color.white;
                Strip(road, path, i, j, -kerbOuter, -half, KerbHeight, stripe);
                Strip(road, path, i, j, half, kerbOuter, KerbHeight, stripe);
            }
        }
        StartLine(road, track);
        road.CreateObject("Road", parent, material);
    }

    /// <summary>One piece of a band between two offsets from the centreline (negative is left), from sample i to sample j.</summary>
    static void Strip(MeshBuilder mesh, TrackPath path, int i, int j, float from, float to, float height, Color color)
    {
        Vector2 ci = path.SampleAt(i), cj = path.SampleAt(j);
        Vector2 ri = TrackPath.RightOf(path.TangentAtSample(i)), rj = TrackPath.RightOf(path.TangentAtSample(j));
        mesh.Quad(Ground(ci + ri * from, height), Ground(cj + rj * from, height), Ground(cj + rj * to, height), Ground(ci + ri * to, height), color);
    }

    static void StartLine(MeshBuilder mesh, TrackGeometry track)
    {
        var path = track.Centreline;
        int across = Math.Max(4, (int)MathF.Round(track.RoadWidth));
        float cell = track.RoadWidth / across;
        int rows = (int)(StartLineDepth / cell + 0.5f);
        for (int row = 0; row < rows; row++)
        {
            float d0 = path.Wrap(-StartLineDepth / 2f + row * cell), d1 = path.Wrap(-StartLineDepth / 2f + (row + 1) * cell);
            Vector2 c0 = path.PointAt(d0), c1 = path.PointAt(d1);
            Vector2 r0 = TrackPath.RightOf(path.TangentAt(d0)), r1 = TrackPath.RightOf(path.TangentAt(d1));
            for (int col = 0; col < across; col++)
            {
                float a = -track.HalfWidth + col * cell, b = a + cell;
                var color = (row + col) % 2 == 0 ? Color.white : CheckerDark;
                mesh.Quad(Ground(c0 + r0 * a, LineHeight + 0.005f), Ground(c1 + r1 * a, LineHeight + 0.005f),
                    Ground(c1 + r1 * b, LineHeight + 0.005f), Ground(c0 + r0 * b, LineHeight + 0.005f), color);
            }
        }
    }

    public static Vector3 Ground(Vector2 point, float height) => new(point.X, height, point.Y);
}
