/*
 * Keeps a scene's root objects in order and without duplicates; EventSystem walks that order, so
 * of canvases with equal sorting order in a scene the later root is on top.
 */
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

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// An object that is not a root here is left out, so a move never adds one.
    /// </summary>
    internal void MoveRootToEnd(GameObject go)
    {
        if (roots.Remove(go)) roots.Add(go);
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
