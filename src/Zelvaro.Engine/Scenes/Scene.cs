namespace Zelvaro.Engine;

/// <summary>A loaded scene: its build index (-1 outside the build list), name and root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    public Scene(int buildIndex, string name) { this.buildIndex = buildIndex; this.name = name; }

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    /// <summary>
    /// Counts the changes to the scene's shape: an object added, removed or moved in its hierarchy, a
    /// component added or removed. Switching objects or components on and off is not one. Whoever
    /// keeps something gathered from the hierarchy gathers it again when this has moved on.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    internal void AddRoot(GameObject go)
    {
        if (roots.Contains(go)) return;
        roots.Add(go);
        StructureChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        if (roots.Remove(go)) StructureChanged();
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRootToEnd(GameObject go)
    {
        if (!roots.Remove(go)) return;
        roots.Add(go);
        StructureChanged();
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
