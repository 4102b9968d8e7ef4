/*
 * Hands out GPU copies of engine meshes and owns them, so callers must not dispose what Get
 * returns. BeginFrame sets the frame number that Get stamps on each copy, and its sweep frees
 * custom copies whose stamp is too old.
 */
namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Uploads each engine mesh once and again only when its version changes. Primitives share one upload
/// per shape. Meshes nobody drew for a while (a scene that was left) are released.
/// </summary>
sealed class MeshCache : IDisposable
{
    const int ReleaseAfterFrames = 600;

    readonly Dictionary<Mesh, GpuMesh> custom = new(ReferenceEqualityComparer.Instance);
    readonly GpuMesh?[] primitives = new GpuMesh?[Enum.GetValues<PrimitiveType>().Length];
    readonly List<Mesh> stale = new();
    int frame;

    public void BeginFrame(int frameNumber)
    {
        frame = frameNumber;
        // A copy last used at frame 120 survives the sweep at 720, where the gap is exactly 600,
        // and goes at 840.
        if (frame % 120 != 0) return;
        foreach (var (mesh, gpu) in custom)
            if (frame - gpu.lastUsedFrame > ReleaseAfterFrames) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            custom[mesh].Dispose();
            custom.Remove(mesh);
        }
        stale.Clear();
    }

    public GpuMesh Get(Mesh mesh)
    {
        GpuMesh gpu;
        if (mesh.primitive is { } type)
        {
            // Indexing by enum value needs the values to run from 0 without gaps.
            gpu = primitives[(int)type] ??= Primitive(type);
        }
        else if (!custom.TryGetValue(mesh, out gpu!) || gpu.version != mesh.version)
        {
            // Null on a first request; on a version change this frees the old copy, so a GpuMesh
            // held from an earlier Get must not be used again.
            gpu?.Dispose();
            gpu = new GpuMesh(mesh.vertices, mesh.triangles, mesh.colors, mesh.version);
            custom[mesh] = gpu;
        }
        gpu.lastUsedFrame = frame;
        return gpu;
    }

    static GpuMesh Primitive(PrimitiveType type)
    {
        var (v, t) = PrimitiveShapes.Build(type);
        return new GpuMesh(v, t, ReadOnlySpan<Color>.Empty, 0);
    }

    public void Dispose()
    {
        foreach (var gpu in custom.Values) gpu.Dispose();
        custom.Clear();
        foreach (var p in primitives) p?.Dispose();
        Array.Clear(primitives);
    }
}
