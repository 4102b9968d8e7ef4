using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>A box in the world: centre, half sizes along its own axes, and its rotation.</summary>
public readonly record struct OrientedBox(Vector3 Centre, Vector3 HalfSize, Quaternion Rotation)
{
    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>Exact overlap tests between the engine's collider shapes.</summary>
public static class ShapeOverlap
{
    /// <summary>Separating-axis test of two oriented boxes (faces of both, and the nine edge pairs).</summary>
    public static bool Boxes(in OrientedBox a, in OrientedBox b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axesB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var offset = b.Centre - a.Centre;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], a, axesA, b, axesB, offset)) return false;
            if (Separated(axesB[i], a, axesA, b, axesB, offset)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give no new axis; the face axes already covered them.
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(axis, a, axesA, b, axesB, offset)) return false;
            }
        return true;
    }

    static bool Separated(Vector3 axis, in OrientedBox a, ReadOnlySpan<Vector3> axesA, in OrientedBox b, ReadOnlySpan<Vector3> axesB, Vector3 offset)
    {
        float ra = a.HalfSize.X * MathF.Abs(Vector3.Dot(axesA[0], axis)) + a.HalfSize.Y * MathF.Abs(Vector3.Dot(axesA[1], axis)) + a.HalfSize.Z * MathF.Abs(Vector3.Dot(axesA[2], axis));
        float rb = b.HalfSize.X * MathF.Abs(Vector3.Dot(axesB[0], axis)) + b.HalfSize.Y * MathF.Abs(Vector3.Dot(axesB[1], axis)) + b.HalfSize.Z * MathF.Abs(Vector3.Dot(axesB[2], axis));
        return MathF.Abs(Vector3.Dot(offset, axis)) > ra + rb;
    }

    /// <summary>Whether a sphere touches an oriented box: the box's nearest point lies within the radius.</summary>
    public static bool BoxSphere(in OrientedBox box, Vector3 centre, float radius)
    {
        var local = Vector3.Transform(centre - box.Centre, Quaternion.Inverse(box.Rotation));
        var nearest = Vector3.Clamp(local, -box.HalfSize, box.HalfSize);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }
}
