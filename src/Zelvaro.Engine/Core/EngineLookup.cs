/*
 * Walks the scene trees depth first, the active scene before the persistent one, in two ways.
 * CollectObjects gathers everything, inactive objects included, and leaves filtering to its
 * callers. FirstInRoots and FirstInTree stop at the first match and never enter an inactive
 * subtree, while FindByPath resolves slash-separated names from the roots. In the single-result
 * searches a match in the active scene hides one in the persistent scene.
 */
namespace Zelvaro.Engine;

/// <summary>Finding objects in the loaded scenes (the active one, then the survivors), in hierarchy order.</summary>
public sealed partial class GameEngine
{
    /// <summary>A snapshot of every object in the loaded scenes, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var all = new List<GameObject>();
        CollectObjects(all);
        return all;
    }

    /// <summary>Fills <paramref name="into"/> with every loaded object, parents before children; allocates nothing itself.</summary>
    public void CollectObjects(List<GameObject> into)
    {
        CollectRoots(ActiveScene, into);
        CollectRoots(PersistentScene, into);
    }

    static void CollectRoots(Scene scene, List<GameObject> into)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectTree(roots[i], into);
    }

    static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].gameObject, into);
    }

    /// <summary>
    /// The predicate only answers yes or no, so the component is looked up again on the object that
    /// matched. Its enabled flag is not checked: a disabled component on an active object is still
    /// found.
    /// </summary>
    internal T? FindObjectOfType<T>() where T : Component
    {
        var go = FirstInRoots(ActiveScene, static (g, _) => ComponentOn<T>(g) != null, 0)
            ?? FirstInRoots(PersistentScene, static (g, _) => ComponentOn<T>(g) != null, 0);
        return go == null ? null : ComponentOn<T>(go);
    }

    internal T[] FindObjectsOfType<T>() where T : Component
    {
        var found = new List<T>();
        // Pooled list, handed back in the finally block so that an exception cannot lose it.
        var objects = RentObjectList();
        try
        {
            CollectObjects(objects);
            foreach (var go in objects)
            {
                if (!go.activeInHierarchy) continue;
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is T t && !t.isDestroyed) found.Add(t);
            }
        }
        finally { ReturnObjectList(objects); }
        return found.ToArray();
    }

    /// <summary>
    /// A component can be marked destroyed while it is still in its object's list, so the flag is
    /// tested as well as the type.
    /// </summary>
    static T? ComponentOn<T>(GameObject go) where T : Component
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !t.isDestroyed) return t;
        return null;
    }

    internal GameObject? FindObject(string nameOrPath)
    {
        // A slash anywhere anchors the search at the roots: "/A/B/C" gives first "A" and rest
        // "B/C", and "/A" gives "A" with an empty rest, meaning the root itself. A name without a
        // slash matches at any depth.
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            var first = slash < 0 ? trimmed : trimmed[..slash];
            var rest = slash < 0 ? "" : trimmed[(slash + 1)..];
            return FindByPath(ActiveScene, first, rest) ?? FindByPath(PersistentScene, first, rest);
        }
        return FirstInRoots(ActiveScene, static (go, name) => go.name == name, nameOrPath)
            ?? FirstInRoots(PersistentScene, static (go, name) => go.name == name, nameOrPath);
    }

    static GameObject? FindByPath(Scene scene, string first, string rest)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // Roots may share a name, so a root whose path is missing or leads to an inactive
            // object does not end the search.
            if (root.name != first) continue;
            var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
            if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag) =>
        FirstInRoots(ActiveScene, static (go, t) => go.tag == t, tag) ?? FirstInRoots(PersistentScene, static (go, t) => go.tag == t, tag);

    /// <summary>The first active object, in hierarchy order, that matches; inactive subtrees are skipped.</summary>
    static GameObject? FirstInRoots<TArg>(Scene scene, Func<GameObject, TArg, bool> match, TArg arg)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = FirstInTree(roots[i], match, arg);
            if (hit != null) return hit;
        }
        return null;
    }

    static GameObject? FirstInTree<TArg>(GameObject go, Func<GameObject, TArg, bool> match, TArg arg)
    {
        if (!go.activeInHierarchy) return null;
        // The object is tested before its children, so a parent wins over its descendants, and a
        // match deep under an earlier sibling wins over a later sibling.
        if (match(go, arg)) return go;
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FirstInTree(children[i].gameObject, match, arg);
            if (hit != null) return hit;
        }
        return null;
    }
}
