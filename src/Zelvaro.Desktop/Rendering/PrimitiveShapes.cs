/*
 * Turns a shape type into an array of vertices and an array of triangle indices. Build picks the
 * shape and hands its size and tessellation to a private builder, and each call makes new arrays,
 * so callers share nothing. The builders wind their triangles so that the cross product (b - a) ×
 * (c - a) points out of a solid, up from the plane and toward -z from the quad. Cylinder and Cone
 * close their last side by wrapping the index, while Sphere, and Capsule through it, repeat the
 * first column of vertices at the seam.
 */
namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The engine's primitive shapes as triangles, in their usual sizes: a unit cube, a sphere of diameter 1,
/// a cylinder and a capsule 2 high, a 10 × 10 plane facing up, a unit quad facing -z and a cone 1 high.
/// Low tessellation on purpose: the game is drawn flat-shaded and faceted.
/// </summary>
public static class PrimitiveShapes
{
    /// <summary>
    /// A type with no arm of its own comes out as a cube rather than an error.
    /// </summary>
    public static (Vector3[] vertices, int[] triangles) Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, 8, 14),
        PrimitiveType.Cylinder => Cylinder(0.5f, -1f, 1f, 14),
        PrimitiveType.Capsule => Capsule(0.5f, 2f, 14),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cone => Cone(0.5f, 1f, 14),
        _ => Cube(),
    };

    static (Vector3[], int[]) Cube()
    {
        var v = new Vector3[8];
        // The bits of the index choose the corner: bit 0 is x, bit 1 is y, bit 2 is z, and a set
        // bit means +0.5. Index 5 (binary 101) is (0.5, -0.5, 0.5); the table below relies on this
        // numbering.
        for (int i = 0; i < 8; i++) v[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
        int[] t =
        {
            0, 2, 3, 0, 3, 1, // -z
            4, 5, 7, 4, 7, 6, // +z
            0, 4, 6, 0, 6, 2, // -x
            1, 3, 7, 1, 7, 5, // +x
            0, 1, 5, 0, 5, 4, // -y
            2, 6, 7, 2, 7, 3, // +y
        };
        return (v, t);
    }

    static (Vector3[], int[]) Plane()
    {
        const int n = 10;
        var v = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                v[z * (n + 1) + x] = new Vector3(x - 5f, 0, z - 5f);
        var t = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // b is one step along x and c one row of 11 vertices further along z. At x = 2, z
                // = 1 this gives a = 13, b = 14, c = 24, d = 25.
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                t.AddRange(new[] { a, c, d, a, d, b });
            }
        return (v, t.ToArray());
    }

    static (Vector3[], int[]) Quad() =>
        (new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0) },
         new[] { 0, 2, 3, 0, 3, 1 });

    static (Vector3[], int[]) Sphere(float radius, int rings, int segments)
    {
        var v = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Running to segments inclusive gives a ring segments + 1 vertices; the index steps
            // below and the ring division in Capsule depend on that stride.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius);
            }
        }
        var t = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                // At a pole the whole ring is one point, so one triangle of the cell has no area
                // and is left out: a, b, c at the top, b, d, c at the bottom. With 8 rings and 14
                // segments, 196 triangles remain.
                if (r != 0) t.AddRange(new[] { a, b, c });
                if (r != rings - 1) t.AddRange(new[] { b, d, c });
            }
        return (v.ToArray(), t.ToArray());
    }

    static (Vector3[], int[]) Cylinder(float radius, float y0, float y1, int segments)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            var ring = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            v.Add(ring with { Y = y0 });
            v.Add(ring with { Y = y1 });
        }
        int bottom = v.Count; v.Add(new Vector3(0, y0, 0));
        int top = v.Count; v.Add(new Vector3(0, y1, 0));
        for (int s = 0; s < segments; s++)
        {
            // The wrap happens before the doubling: for s = 13 of 14, b0 is 0 and not 28, which is
            // the index of the bottom centre.
            int a0 = s * 2, a1 = a0 + 1, b0 = (s + 1) % segments * 2, b1 = b0 + 1;
            t.AddRange(new[] { a0, a1, b1, a0, b1, b0, bottom, a0, b0, top, b1, a1 });
        }
        return (v.ToArray(), t.ToArray());
    }

    static (Vector3[], int[]) Capsule(float radius, float height, int segments)
    {
        // Two hemispheres joined by the straight middle; the sphere's equator is split to make room for it.
        var (sv, st) = Sphere(radius, 8, segments);
        // For radius 0.5 and height 2 each half moves by 0.5, which puts the tips at y = ±1. A
        // height below the diameter gives 0 and leaves a plain sphere.
        float half = MathF.Max(0, height * 0.5f - radius);
        var v = new Vector3[sv.Length];
        for (int i = 0; i < sv.Length; i++)
        {
            var p = sv[i];
            // Ring 4 of 8 is the equator and moves up with the top half, so the band between rings
            // 4 and 5 is stretched into the middle. Only positions change, so the sphere's indices
            // still fit.
            int ring = i / (segments + 1);
            v[i] = p with { Y = p.Y + (ring <= 4 ? half : -half) };
        }
        return (v, st);
    }

    static (Vector3[], int[]) Cone(float radius, float height, int segments)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, -height * 0.5f, MathF.Sin(a) * radius));
        }
        int apex = v.Count; v.Add(new Vector3(0, height * 0.5f, 0));
        int centre = v.Count; v.Add(new Vector3(0, -height * 0.5f, 0));
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % segments;
            t.AddRange(new[] { a, apex, b, a, b, centre });
        }
        return (v.ToArray(), t.ToArray());
    }
}
