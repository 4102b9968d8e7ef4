/*
 * Builds the GPU copy of an engine mesh in its constructor and afterwards just hands it out until
 * Dispose releases it. Up to 65535 vertices go through Indexed as one part; a larger mesh goes
 * through Unindexed, which repeats vertices for each triangle and splits them into several parts.
 * The bounds are taken from the same vertices, and FrameScene turns them into a bounding sphere. A
 * mesh without vertices or triangles gets no parts, and FrameScene then skips it.
 */
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU: raylib meshes (several when it has more vertices than 16-bit indices can
/// reach) and its bounds in object space for culling.
/// </summary>
sealed unsafe class GpuMesh : IDisposable
{
    const int MaxIndexedVertices = 65535;
    /// <summary>
    /// Without shared vertices a full chunk holds 21000 * 3 = 63000 of them, still below
    /// MaxIndexedVertices.
    /// </summary>
    const int TrianglesPerChunk = 21000;

    readonly Rl.Mesh[] parts;

    public GpuMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Color> colors, int version)
    {
        this.version = version;
        var (min, max) = BoundsOf(vertices);
        boundsCentre = (min + max) * 0.5f;
        // Half the size, measured from the centre: x from 4 to 10 gives centre 7 and extent 3.
        boundsExtent = (max - min) * 0.5f;
        if (vertices.Length == 0 || triangles.Length == 0) { parts = Array.Empty<Rl.Mesh>(); return; }
        parts = vertices.Length <= MaxIndexedVertices
            ? new[] { Indexed(vertices, triangles, colors) }
            : Unindexed(vertices, triangles, colors);
    }

    public int version { get; }
    public Vector3 boundsCentre { get; }
    public Vector3 boundsExtent { get; }
    public int lastUsedFrame { get; set; }
    public ReadOnlySpan<Rl.Mesh> Parts => parts;

    static (Vector3, Vector3) BoundsOf(ReadOnlySpan<Vector3> v)
    {
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        // Starting from a real vertex, not zero, keeps the origin out of the bounds of a mesh that
        // lies away from it.
        var min = v[0];
        var max = v[0];
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    static Rl.Mesh Indexed(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Color> colors)
    {
        var mesh = new Rl.Mesh { VertexCount = vertices.Length, TriangleCount = triangles.Length / 3 };
        mesh.AllocVertices();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        vertices.CopyTo(pos);
        var idx = mesh.IndicesAs<ushort>();
        // The cast loses nothing for a valid index, which is at most 65534 here.
        for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        // Colours count only when there is one per vertex; otherwise the part has no colour array.
        if (colors.Length == vertices.Length)
        {
            mesh.AllocColors();
            var col = mesh.ColorsAs<Rl.Color>();
            for (int i = 0; i < colors.Length; i++) col[i] = GlSpace.ToRaylib(colors[i]);
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    static Rl.Mesh[] Unindexed(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Color> colors)
    {
        int triangleCount = triangles.Length / 3;
        // Rounds up, so 50000 triangles give 3 chunks: 21000, 21000 and 8000.
        var result = new Rl.Mesh[(triangleCount + TrianglesPerChunk - 1) / TrianglesPerChunk];
        bool withColors = colors.Length == vertices.Length;
        for (int c = 0; c < result.Length; c++)
        {
            int first = c * TrianglesPerChunk;
            int count = System.Math.Min(TrianglesPerChunk, triangleCount - first);
            var mesh = new Rl.Mesh { VertexCount = count * 3, TriangleCount = count };
            mesh.AllocVertices();
            var pos = mesh.VerticesAs<Vector3>();
            Span<Rl.Color> col = default;
            if (withColors) { mesh.AllocColors(); col = mesh.ColorsAs<Rl.Color>(); }
            for (int i = 0; i < count * 3; i++)
            {
                int src = triangles[first * 3 + i];
                pos[i] = vertices[src];
                if (withColors) col[i] = GlSpace.ToRaylib(colors[src]);
            }
            // The arrays must be filled by now, since this sends their contents to the GPU.
            UploadMesh(ref mesh, false);
            result[c] = mesh;
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var m in parts) UnloadMesh(m);
    }
}
