using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>
/// The low walls along both sides of the track, in blocks of two alternating colours. Their inner
/// face stands exactly where the physics stops the car (the track's barrier distance), so a car is
/// seen to touch the wall it hits. The walls light themselves, shaded by hand per face: under the
/// sun their upright faces came out a dark maroon beside the kerbs of the same red.
/// </summary>
static class BarrierWalls
{
    public const float Height = 0.85f;
    public const float Thickness = 0.5f;

    /// <summary>Samples per coloured block (about two metres each).</summary>
    const int BlockSamples = 3;

    public static void Build(TrackGeometry track, LevelTheme theme, Transform parent)
    {
        var walls = new MeshBuilder();
        var path = track.Centreline;
        int n = path.SampleCount;
        var shadow = Scaled(theme.barrier, 0.55f);
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var color = i / BlockSamples % 2 == 0 ? theme.barrier : theme.barrierAlt;
                Vector2 ci = path.SampleAt(i), cj = path.SampleAt(j);
                Vector2 ri = TrackPath.RightOf(path.TangentAtSample(i)) * side, rj = TrackPath.RightOf(path.TangentAtSample(j)) * side;
                float inner = track.BarrierDistance, outer = track.BarrierDistance + Thickness;
                Vector3 innerI = RoadSurface.Ground(ci + ri * inner, 0f), innerJ = RoadSurface.Ground(cj + rj * inner, 0f);
                Vector3 outerI = RoadSurface.Ground(ci + ri * outer, 0f), outerJ = RoadSurface.Ground(cj + rj * outer, 0f);
                var up = new Vector3(0f, Height, 0f);
                var foot = new Vector3(0f, 0.12f, 0f);
                walls.Quad(innerI, innerJ, innerJ + foot, innerI + foot, shadow);
                walls.Quad(innerI + foot, innerJ + foot, innerJ + up, innerI + up, Scaled(color, 0.9f));
                walls.Quad(innerI + up, innerJ + up, outerJ + up, outerI + up, color);
                walls.Quad(outerI, outerJ, outerJ + up, outerI + up, Scaled(color, 0.8f));
            }
        }
        walls.CreateObject("Barriers", parent, new Material("Barriers", Color.white) { emissive = true });
    }

    static Color Scaled(Color color, float k) => new(color.r * k, color.g * k, color.b * k, color.a);
}
