using Rl = Raylib_cs;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Everything one camera needs for a frame, in GL space: the view and projection in raylib's layout,
/// the eye, and the frustum planes for culling.
/// </summary>
readonly struct CameraView
{
    public readonly Matrix4x4 view;
    public readonly Matrix4x4 projection;
    public readonly Vector3 eye;
    public readonly Vector3 forward;
    public readonly Rl.Camera3D camera3D;
    public readonly float near, far;
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public CameraView(Camera camera, Vector3 enginePosition, Quaternion engineRotation, float aspect)
    {
        near = MathF.Max(0.01f, camera.nearClipPlane);
        far = MathF.Max(near + 0.1f, camera.farClipPlane);
        var engineForward = Vector3.Transform(Vector3.UnitZ, engineRotation);
        var engineUp = Vector3.Transform(Vector3.UnitY, engineRotation);
        eye = GlSpace.Point(enginePosition + camera.shakeOffset);
        forward = GlSpace.Point(engineForward);
        var up = GlSpace.Point(engineUp);
        view = Rl.Raymath.MatrixLookAt(eye, eye + forward, up);
        if (camera.orthographic)
        {
            double h = MathF.Max(0.01f, camera.orthographicSize);
            projection = Rl.Raymath.MatrixOrtho(-h * aspect, h * aspect, -h, h, near, far);
        }
        else
        {
            var fov = System.Math.Clamp(camera.fieldOfView, 1f, 179f) * MathUtil.Deg2Rad;
            projection = Rl.Raymath.MatrixPerspective(fov, aspect, near, far);
        }
        camera3D = new Rl.Camera3D
        {
            Position = eye,
            Target = eye + forward,
            Up = up,
            FovY = camera.fieldOfView,
            Projection = camera.orthographic ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective,
        };

        // Row-vector form of projection × view, whose columns give the six clip planes.
        var m = Matrix4x4.Transpose(view) * Matrix4x4.Transpose(projection);
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Normalise(c4 + c1);
        p1 = Normalise(c4 - c1);
        p2 = Normalise(c4 + c2);
        p3 = Normalise(c4 - c2);
        p4 = Normalise(c4 + c3);
        p5 = Normalise(c4 - c3);
    }

    static Vector4 Normalise(Vector4 plane)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return n > 1e-8f ? plane / n : plane;
    }

    /// <summary>False only when the sphere lies wholly outside one of the clip planes.</summary>
    public bool SphereVisible(Vector3 centreGl, float radius) =>
        Side(p0, centreGl) >= -radius && Side(p1, centreGl) >= -radius && Side(p2, centreGl) >= -radius &&
        Side(p3, centreGl) >= -radius && Side(p4, centreGl) >= -radius && Side(p5, centreGl) >= -radius;

    static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    /// <summary>
    /// Where the horizon crosses the view, as a fraction of the viewport height from its top; the sky
    /// gradient is anchored to it so it tilts with the camera's pitch.
    /// </summary>
    public float HorizonFraction(Camera camera)
    {
        if (camera.orthographic) return 1f;
        float elevation = MathF.Asin(System.Math.Clamp(forward.Y, -0.999f, 0.999f));
        float halfFov = System.Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        return 0.5f + 0.5f * MathF.Tan(elevation) / MathF.Tan(halfFov);
    }
}
