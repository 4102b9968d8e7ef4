namespace Zelvaro.Game;

/// <summary>
/// A self-lit dome round the chase camera for the desert levels. Their sand-coloured sky is almost
/// the haze the renderer blends the distance into, so the horizon looked washed out; the dome keeps
/// the warm colour low down and deepens to a clear blue overhead. It stands inside the camera's far
/// distance and follows the camera across the ground, so it is never reached or left behind.
/// </summary>
public sealed class SkyDome : MonoBehaviour
{
    const float Radius = 1000f;
    const int Segments = 28;

    /// <summary>Elevations (degrees) of the dome's rings; the first starts below the ground, so no gap shows under the horizon.</summary>
    static readonly float[] Rings = [-3f, 1f, 3f, 6f, 10f, 15f, 22f, 30f, 40f, 52f, 66f, 80f, 90f];

    /// <summary>The warm colour gives way quickly to a pale blue and then deepens; a straight blend from sand to blue passed through grey.</summary>
    const float WarmBandDegrees = 7f;
    static readonly Color PaleBlue = new(0.66f, 0.8f, 0.93f);
    static readonly Color Zenith = new(0.3f, 0.53f, 0.84f);

    public Transform? follow;

    protected override void LateUpdate()
    {
        if (follow == null) return;
        var at = follow.position;
        transform.position = new Vector3(at.X, 0f, at.Z);
    }

    /// <summary>The dome for a level of <paramref name="theme"/>, following <paramref name="camera"/>, or none where the theme's sky already stands apart from the haze.</summary>
    public static SkyDome? Create(LevelTheme theme, Transform camera)
    {
        if (theme.trees != TreeStyle.Cactus) return null;
        var mesh = new MeshBuilder();
        for (int r = 0; r + 1 < Rings.Length; r++)
        {
            float e0 = Rings[r] * MathUtil.Deg2Rad, e1 = Rings[r + 1] * MathUtil.Deg2Rad;
            var color = ColorAt((Rings[r] + Rings[r + 1]) / 2f, theme.sky);
            for (int s = 0; s < Segments; s++)
            {
                float a0 = s * MathF.Tau / Segments, a1 = (s + 1) * MathF.Tau / Segments;
                mesh.Quad(Point(a0, e0), Point(a1, e0), Point(a1, e1), Point(a0, e1), color);
            }
        }
        var dome = new GameObject("SkyDome");
        mesh.CreateObject("SkyDomeMesh", dome.transform, new Material("SkyDome", Color.white) { emissive = true });
        return dome.AddComponent<SkyDome>(d => d.follow = camera);
    }

    static Color ColorAt(float elevation, Color horizon) => elevation < WarmBandDegrees
        ? Color.Lerp(horizon, PaleBlue, MathF.Max(0f, elevation) / WarmBandDegrees)
        : Color.Lerp(PaleBlue, Zenith, MathF.Pow((elevation - WarmBandDegrees) / (90f - WarmBandDegrees), 0.7f));

    static Vector3 Point(float around, float elevation) =>
        new Vector3(MathF.Cos(around) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(around) * MathF.Cos(elevation)) * Radius;
}
