using Rl = Raylib_cs;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (x right, y up, z forward); OpenGL's is right-handed. Mirroring z
/// turns one into the other, so a car that turns right in the game turns right on the screen.
/// </summary>
static class GlSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>The model matrix in raylib's layout (column vectors) for an engine position, rotation and scale.</summary>
    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.Transpose(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) *
                            Matrix4x4.CreateTranslation(position) * Mirror);

    public static Rl.Color ToRaylib(Color c, float alphaScale = 1f) => new(
        (byte)(System.Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.a * alphaScale, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(Color c) => new(System.Math.Clamp(c.r, 0f, 1f), System.Math.Clamp(c.g, 0f, 1f), System.Math.Clamp(c.b, 0f, 1f));
}
