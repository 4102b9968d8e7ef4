using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Collects the UI's triangles in managed arrays and draws them in one call per texture change, through
/// a dynamic mesh. Going through rlgl vertex by vertex costs a native call per attribute, which for a
/// screen of icons and rounded panels was most of the frame. Transforms (the letterbox, an element's
/// rotation and scale) are applied here, on the CPU, as the vertices are written.
/// </summary>
sealed unsafe class UiBatch : IDisposable
{
    const int Capacity = 3 * 16384;
    /// <summary>Buffers are written in turn, so the GPU can still be reading one while the next is filled.</summary>
    const int BufferCount = 4;

    readonly Vector3[] positions = new Vector3[Capacity];
    readonly Vector2[] uvs = new Vector2[Capacity];
    readonly RlColor[] colors = new RlColor[Capacity];
    readonly Stack<Matrix3x2> saved = new();
    readonly Rl.Mesh[] meshes = new Rl.Mesh[BufferCount];
    int nextMesh;
    uint whiteTexture;
    Vector2 whiteUv;
    Rl.Material material;
    int count;
    uint texture;

    public UiBatch()
    {
        for (int i = 0; i < BufferCount; i++)
        {
            var mesh = new Rl.Mesh { VertexCount = Capacity, TriangleCount = Capacity / 3 };
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            UploadMesh(ref mesh, true);
            meshes[i] = mesh;
        }
        material = LoadMaterialDefault();
        whiteTexture = Rl.Rlgl.GetTextureIdDefault();
        texture = whiteTexture;
    }

    UiGeometry? recording;
    Matrix3x2 beforeRecording;

    public Matrix3x2 transform { get; set; } = Matrix3x2.Identity;

    /// <summary>
    /// Plain colour is drawn by sampling an opaque white spot of this texture, so shapes and the icons
    /// stored in it go out in the same draw call.
    /// </summary>
    public void SetPlainTexture(uint textureId, Vector2 whiteSpotUv)
    {
        Flush();
        whiteTexture = textureId;
        whiteUv = whiteSpotUv;
        texture = textureId;
    }

    public uint plainTexture => whiteTexture;

    /// <summary>Sends what is drawn next into <paramref name="geometry"/> (in the caller's own units) instead of the screen.</summary>
    public void BeginRecording(UiGeometry geometry)
    {
        geometry.Clear();
        recording = geometry;
        beforeRecording = transform;
        transform = Matrix3x2.Identity;
    }

    public void EndRecording()
    {
        recording = null;
        transform = beforeRecording;
    }

    /// <summary>Draws recorded geometry through the current transform.</summary>
    public void Replay(UiGeometry geometry)
    {
        foreach (var (textureId, start, length) in geometry.Runs)
        {
            Reserve(length, textureId);
            var (points, tints, coords) = geometry.Vertices;
            for (int i = start; i < start + length; i++)
            {
                if (count == Capacity) Flush();
                var t = Vector2.Transform(points[i], transform);
                positions[count] = new Vector3(t.X, t.Y, -0.5f);
                uvs[count] = coords[i];
                colors[count] = tints[i];
                count++;
            }
        }
    }

    public void PushTransform(Matrix3x2 local)
    {
        saved.Push(transform);
        transform = local * transform;
    }

    public void PopTransform() => transform = saved.Pop();

    /// <summary>Makes room for <paramref name="vertices"/> more and selects the texture (0 = plain colour).</summary>
    public void Reserve(int vertices, uint textureId = 0)
    {
        if (textureId == 0) textureId = whiteTexture;
        if (recording != null) { recording.Use(textureId); return; }
        if (textureId != texture) { Flush(); texture = textureId; }
        if (count + vertices > Capacity) Flush();
    }

    /// <summary>A vertex of plain colour.</summary>
    public void Vertex(Vector2 p, RlColor color) => Vertex(p, color, whiteUv);

    public void Vertex(Vector2 p, RlColor color, Vector2 uv)
    {
        if (recording != null) { recording.Add(Vector2.Transform(p, transform), color, uv); return; }
        var t = Vector2.Transform(p, transform);
        positions[count] = new Vector3(t.X, t.Y, -0.5f);
        uvs[count] = uv;
        colors[count] = color;
        count++;
    }

    /// <summary>
    /// The axis-aligned rectangle from <paramref name="p0"/> (top left) to <paramref name="p1"/> showing
    /// the part of texture <paramref name="textureId"/> from <paramref name="uv0"/> to <paramref name="uv1"/>, tinted.
    /// </summary>
    public void TexturedQuad(uint textureId, Vector2 p0, Vector2 p1, Vector2 uv0, Vector2 uv1, RlColor tint)
    {
        Reserve(6, textureId);
        Vertex(p0, tint, uv0);
        Vertex(new Vector2(p0.X, p1.Y), tint, new Vector2(uv0.X, uv1.Y));
        Vertex(p1, tint, uv1);
        Vertex(p0, tint, uv0);
        Vertex(p1, tint, uv1);
        Vertex(new Vector2(p1.X, p0.Y), tint, new Vector2(uv1.X, uv0.Y));
    }

    public void Flush()
    {
        if (count == 0) return;
        int n = count;
        count = 0;
        var mesh = meshes[nextMesh];
        nextMesh = (nextMesh + 1) % BufferCount;
        fixed (Vector3* p = positions) UpdateMeshBuffer(mesh, 0, p, n * sizeof(Vector3), 0);
        fixed (Vector2* t = uvs) UpdateMeshBuffer(mesh, 1, t, n * sizeof(Vector2), 0);
        fixed (RlColor* c = colors) UpdateMeshBuffer(mesh, 3, c, n * sizeof(RlColor), 0);
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = new Rl.Texture2D { Id = texture, Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        var draw = mesh;
        draw.VertexCount = n;
        draw.TriangleCount = n / 3;
        DrawMesh(draw, material, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        // The material only borrows textures; give it back the default one before it is freed.
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault() };
        UnloadMaterial(material);
        foreach (var mesh in meshes) UnloadMesh(mesh);
    }
}
