namespace Zelvaro.Game;

/// <summary>Builds flat-shaded models from primitive shapes: the race's props (pickups, obstacles, broken car bodies), the car models and the garage stand.</summary>
public static class SceneParts
{
    /// <summary>A child shape of <paramref name="parent"/>, placed and sized in the parent's space, with a material of its own.</summary>
    public static GameObject Add(GameObject parent, string name, PrimitiveType shape, Vector3 at, Vector3 size, Color color, bool emissive = false, Vector3? eulerDegrees = null)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent.transform, false);
        part.transform.localPosition = at;
        part.transform.localScale = size;
        if (eulerDegrees is { } euler) part.transform.localEulerAngles = euler;
        part.AddComponent<MeshFilter>().mesh = Mesh.Primitive(shape);
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, color) { emissive = emissive };
        return part;
    }

    /// <summary>A child shape of <paramref name="parent"/> that shares a mesh and a material with others (the garage, the cars).</summary>
    public static void Add(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent.transform, false);
        part.transform.localPosition = at;
        part.transform.localRotation = rotation ?? Quaternion.Identity;
        part.transform.localScale = size;
        part.AddComponent<MeshFilter>().mesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
