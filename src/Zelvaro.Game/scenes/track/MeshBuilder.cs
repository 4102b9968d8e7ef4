namespace Zelvaro.Game;

/// <summary>
/// Collects coloured triangles for one mesh of the level's world. No face shares a vertex with
/// another, so every face keeps its own colour and the renderer's flat shading gives the faceted
/// look. Meshes are built once, when the level is built.
/// </summary>
sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<int> triangles = new();
    readonly List<Color> colors = new();

    public int vertexCount => vertices.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int first = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
        triangles.Add(first);
        triangles.Add(first + 1);
        triangles.Add(first + 2);
    }

    /// <summary>A four-cornered face, corners in order round its edge.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        int first = vertices.Count;
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
        for (int i = 0; i < 4; i++) colors.Add(color);
        triangles.Add(first);
        triangles.Add(first + 1);
        triangles.Add(first + 2);
        triangles.Add(first);
        triangles.Add(first + 2);
        triangles.Add(first + 3);
    }

    /// <summary>A box standing on <paramref name="foot"/>, turned <paramref name="yaw"/> radians about the vertical; its top may take another colour.</summary>
    public void Box(Vector3 foot, Vector3 size, float yaw, Color color, Color? top = null)
    {
        var right = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw)) * (size.X / 2f);
        var ahead = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * (size.Z / 2f);
        var up = new Vector3(0f, size.Y, 0f);
        Vector3 b0 = foot - right - ahead, b1 = foot + right - ahead, b2 = foot + right + ahead, b3 = foot - right + ahead;
        Quad(b0, b1, b1 + up, b0 + up, color);
        Quad(b1, b2, b2 + up, b1 + up, color);
        Quad(b2, b3, b3 + up, b2 + up, color);
        Quad(b3, b0, b0 + up, b3 + up, color);
        Quad(b0 + up, b1 + up, b2 + up, b3 + up, top ?? color);
    }

    /// <summary>
    /// A many-sided column from <paramref name="foot"/> up <paramref name="height"/> metres, narrowing
    /// from <paramref name="radius"/> to <paramref name="topRadius"/> (0 makes a cone).
    /// </summary>
    public void Column(Vector3 foot, float radius, float topRadius, float height, int sides, Color color, float turn = 0f, Color? cap = null)
    {
        var top = foot + new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = turn + s * MathF.Tau / sides, a1 = turn + (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            if (topRadius <= 0f) Triangle(foot + d0 * radius, foot + d1 * radius, top, color);
            else
            {
                Quad(foot + d0 * radius, foot + d1 * radius, top + d1 * topRadius, top + d0 * topRadius, color);
                Triangle(top, top + d0 * topRadius, top + d1 * topRadius, cap ?? color);
            }
        }
    }

    /// <summary>A flat many-sided disc facing up, centred on <paramref name="centre"/>.</summary>
    public void Disc(Vector3 centre, float radius, int sides, Color color)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            Triangle(centre, centre + new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0)) * radius, centre + new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1)) * radius, color);
        }
    }

    static readonly Vector3[] IcosahedronPoints = BuildIcosahedron();
    static readonly int[] IcosahedronFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    static Vector3[] BuildIcosahedron()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < p.Length; i++) p[i] = Vector3.Normalize(p[i]);
        return p;
    }

    /// <summary>A lumpy twenty-sided ball (a tree's crown, a boulder): each corner pushed in or out a little, each face a shade lighter or darker.</summary>
    public void Blob(Vector3 centre, Vector3 radii, Color color, System.Random random, float lumpiness = 0.15f)
    {
        Span<Vector3> corners = stackalloc Vector3[IcosahedronPoints.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            float push = 1f + ((float)random.NextDouble() * 2f - 1f) * lumpiness;
            corners[i] = centre + IcosahedronPoints[i] * radii * push;
        }
        for (int f = 0; f < IcosahedronFaces.Length; f += 3)
            Triangle(corners[IcosahedronFaces[f]], corners[IcosahedronFaces[f + 1]], corners[IcosahedronFaces[f + 2]], Shade(color, random, 0.08f));
    }

    /// <summary>The colour made up to <paramref name="amount"/> lighter or darker at random.</summary>
    public static Color Shade(Color color, System.Random random, float amount)
    {
        float k = 1f + ((float)random.NextDouble() * 2f - 1f) * amount;
        return new Color(MathF.Min(1f, color.r * k), MathF.Min(1f, color.g * k), MathF.Min(1f, color.b * k), color.a);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh { name = name };
        mesh.SetGeometry(vertices.ToArray(), triangles.ToArray(), colors.ToArray());
        return mesh;
    }

    /// <summary>An object drawing what was collected, placed at <paramref name="origin"/> (the points were given relative to it).</summary>
    public GameObject CreateObject(string name, Transform parent, Material material, Vector3 origin = default)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = origin;
        go.AddComponent<MeshFilter>().mesh = Build(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
