using System.Numerics;

namespace Zelvaro.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone }

/// <summary>Geometry: a primitive shape or triangles with per-vertex colours.</summary>
public sealed class Mesh
{
    public string name { get; set; } = "Mesh";
    public PrimitiveType? primitive { get; private set; }
    public Vector3[] vertices { get; private set; } = Array.Empty<Vector3>();
    public int[] triangles { get; private set; } = Array.Empty<int>();
    public Color[] colors { get; private set; } = Array.Empty<Color>();
    public int version { get; private set; }

    public static Mesh Primitive(PrimitiveType type) => new() { name = type.ToString(), primitive = type };

    public void SetGeometry(Vector3[] verts, int[] tris, Color[]? vertexColors = null)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException("triangle indices must come in threes");
        foreach (var i in tris)
            if (i < 0 || i >= verts.Length) throw new ArgumentException("triangle index out of range");
        if (vertexColors != null && vertexColors.Length != verts.Length) throw new ArgumentException("one colour per vertex");
        vertices = verts;
        triangles = tris;
        colors = vertexColors ?? Array.Empty<Color>();
        primitive = null;
        version++;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (primitive != null) return (new Vector3(-0.5f), new Vector3(0.5f));
        if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>Draws its object's mesh with a material.</summary>
public sealed class MeshRenderer : Component
{
    public bool enabled { get; set; } = true;
    /// <summary>Shared materials are the same instance across renderers; changing one changes all that share it.</summary>
    public Material? sharedMaterial { get; set; }

    /// <summary>This renderer's own material: the shared one is copied the first time it is asked for.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial != null ? new Material(sharedMaterial) : new Material("Default", Color.white);
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    bool ownsMaterial;

    /// <summary>Objects beyond this distance from the camera are skipped (set by the quality level); 0 means always drawn.</summary>
    public float drawDistance { get; set; }
}
