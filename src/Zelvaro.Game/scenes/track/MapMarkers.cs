using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>
/// Flat, self-lit marks that make the start line and the road blocks read on the minimap, which
/// looks straight down from high enough that the chequered line and a block's own shape shrink to a
/// few pixels: a broad white-black-white band across the road at the start, and a red disc ringed
/// in white under each block, with a tall striped post at each end of it for the driver ahead. They
/// lie just above the road paint and have no colliders, so nothing in them touches a car.
/// </summary>
static class MapMarkers
{
    const float MarkHeight = RoadSurface.LineHeight + 0.012f;
    const float StartBandDepth = 2.4f;
    const int DiscSides = 20;
    const float PostHeight = 3.2f;
    const float PostBand = 0.4f;

    static readonly Color White = new(0.97f, 0.97f, 0.97f);
    static readonly Color Black = new(0.08f, 0.08f, 0.1f);
    static readonly Color WarningRed = new(0.95f, 0.12f, 0.1f);

    /// <summary>The marks for level <paramref name="level"/>, under a "MapMarkers" object.</summary>
    public static void Build(LevelEntry level)
    {
        var root = new GameObject("MapMarkers").transform;
        var material = new Material("MapMarkers", Color.white) { emissive = true };
        var mesh = new MeshBuilder();
        StartBand(mesh, level.track);
        for (int i = 0; i < level.obstacles.Count; i++)
        {
            var obstacle = level.obstacles[i];
            BlockMarks(mesh, level.PointAt(obstacle.spot), level.HeadingAt(obstacle.spot), obstacle.width);
        }
        mesh.CreateObject("MapMarks", root, material);
    }

    /// <summary>White bands either side of the chequered line and a black one after the far band: the chequer alone blurs to grey from the minimap's height.</summary>
    static void StartBand(MeshBuilder mesh, TrackGeometry track)
    {
        float half = track.HalfWidth - 0.05f;
        float edge = RoadSurface.StartLineDepth / 2f;
        Band(mesh, track.Centreline, -edge - StartBandDepth, -edge, half, White);
        Band(mesh, track.Centreline, edge, edge + StartBandDepth, half, White);
        Band(mesh, track.Centreline, edge + StartBandDepth, edge + StartBandDepth * 2f, half, Black);
    }

    static void Band(MeshBuilder mesh, TrackPath path, float from, float to, float half, Color color)
    {
        float d0 = path.Wrap(from), d1 = path.Wrap(to);
        Vector2 c0 = path.PointAt(d0), c1 = path.PointAt(d1);
        Vector2 r0 = TrackPath.RightOf(path.TangentAt(d0)), r1 = TrackPath.RightOf(path.TangentAt(d1));
        mesh.Quad(RoadSurface.Ground(c0 - r0 * half, MarkHeight), RoadSurface.Ground(c1 - r1 * half, MarkHeight),
            RoadSurface.Ground(c1 + r1 * half, MarkHeight), RoadSurface.Ground(c0 + r0 * half, MarkHeight), color);
    }

    static void BlockMarks(MeshBuilder mesh, Vector2 at, Vector2 heading, float width)
    {
        float radius = width / 2f + 2.8f;
        var centre = RoadSurface.Ground(at, MarkHeight);
        mesh.Disc(centre, radius, DiscSides, White);
        mesh.Disc(centre + new Vector3(0f, 0.004f, 0f), radius - 1.2f, DiscSides, WarningRed);

        var right = TrackPath.RightOf(heading);
        float yaw = MathF.Atan2(heading.X, heading.Y);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var foot = RoadSurface.Ground(at + right * side * (width / 2f + 0.45f), 0f);
            for (int band = 0; band * PostBand < PostHeight; band++)
                mesh.Box(foot + new Vector3(0f, band * PostBand, 0f), new Vector3(0.22f, PostBand, 0.22f), yaw, band % 2 == 0 ? WarningRed : White);
            mesh.Box(foot + new Vector3(0f, PostHeight, 0f), new Vector3(0.34f, 0.34f, 0.34f), yaw, new Color(1f, 0.7f, 0.1f));
        }
    }
}
