/*
 * Ties a component list, a transform tree and scene membership together and feeds the engine's
 * lifecycle callbacks. Added MonoBehaviours are registered with the current engine, which decides
 * when they wake. Each object caches whether it is active in the hierarchy; SetActive and a parent
 * change recompute that cache down the subtree, then hand the changed objects to the engine.
 * Destruction takes children first, then the object's own components, then its links to parent and
 * scene.
 */
namespace Zelvaro.Engine;

/// <summary>A named object in a scene: a transform, a tag, an active flag and its components.</summary>
public sealed class GameObject : Object
{
    readonly List<Component> components = new();
    bool selfActive = true;
    /// <summary>
    /// This object's own flag combined with its ancestors'. It starts true because a new object has
    /// no parent; after that only CollectActiveChanges and DestroyNow write it.
    /// </summary>
    bool activeInHierarchyCache = true;
    bool destroying;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        // A scene being built takes precedence over the active one. Throws when no engine is
        // current on the calling flow.
        scene = GameEngine.Current.SceneForNewObjects;
        scene.AddRoot(this);
    }

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Scene scene { get; private set; }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => activeInHierarchyCache && !isDestroyed;

    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (fields may be set before its Awake runs).</summary>
    public Component AddComponent(Component component)
    {
        // The owner must be set before Register, which reads the component's gameObject and may
        // run Awake before this call returns.
        component.Attach(this);
        components.Add(component);
        scene.StructureChanged();
        if (component is MonoBehaviour mb) GameEngine.Current.Register(mb);
        return component;
    }

    /// <summary>Adds a component and configures it before its creation callback runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        // The component has its owner here but is not listed yet, so GetComponent on this object
        // does not find it; if configure throws, it is neither listed nor registered.
        configure(c);
        components.Add(c);
        scene.StructureChanged();
        if (c is MonoBehaviour mb) GameEngine.Current.Register(mb);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) found.Add(t);
        return found.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            // Depth first: a match deep under the first child wins over one directly on the
            // second.
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) into.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (selfActive == value || isDestroyed) return;
        // Under an inactive parent the cached state stays false, so only this flag changes and no
        // callback runs.
        selfActive = value;
        RefreshHierarchyActive();
    }

    internal void OnParentChanged()
    {
        var rootNow = transform.parent == null;
        if (rootNow) scene.AddRoot(this);
        else
        {
            // Comes before the scene switch, while scene still names the one whose root list may
            // hold this object.
            scene.RemoveRoot(this);
            var parentScene = transform.parent!.gameObject.scene;
            if (parentScene != scene) SetSceneRecursive(parentScene);
        }
        RefreshHierarchyActive();
    }

    void RefreshHierarchyActive()
    {
        var engine = GameEngine.Current;
        var changed = engine.RentObjectList();
        try
        {
            // Every flag in the subtree flips first, then the callbacks run parents first, so an
            // OnEnable that looks at its children already sees them active.
            CollectActiveChanges(changed);
            if (changed.Count == 0) return;
            // Entry 0 is this object and the rest share its value: turning off makes descendants
            // false, and turning on adds only ones that were false.
            bool now = changed[0].activeInHierarchyCache;
            // A callback may have destroyed or toggled a later object; the nested refresh, with
            // its own pooled list, has then dealt with it.
            foreach (var go in changed)
                if (!go.isDestroyed && go.activeInHierarchyCache == now) engine.OnActiveChanged(go, now);
        }
        finally { engine.ReturnObjectList(changed); }
    }

    void CollectActiveChanges(List<GameObject> into)
    {
        // Reads the parent's cache, so parents must be updated before their children.
        var parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchyCache;
        var now = selfActive && parentActive && !isDestroyed;
        // Descendants depend on this state, so no change here means none below. When a parent goes
        // off, a child whose own flag is off was already false, and its subtree is skipped.
        if (now == activeInHierarchyCache) return;
        activeInHierarchyCache = now;
        into.Add(this);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectActiveChanges(into);
    }

    internal void MoveToPersistent()
    {
        scene.RemoveRoot(this);
        SetSceneRecursive(GameEngine.Current.PersistentScene);
        scene.AddRoot(this);
    }

    void SetSceneRecursive(Scene s)
    {
        scene = s;
        foreach (var child in transform.Children) child.gameObject.SetSceneRecursive(s);
    }

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c)) scene.StructureChanged();
    }

    internal void DestroyNow()
    {
        // The flag stops a Destroy of the same object from its own OnDisable or OnDestroy recursing.
        if (isDestroyed || destroying) return;
        destroying = true;
        // Copied because each child detaches itself from this transform as it is destroyed.
        foreach (var child in transform.Children.ToArray()) child.gameObject.DestroyNow();
        // Handlers run while isDestroyed is still false and the parent link is intact; the copy
        // lets them add or remove components.
        foreach (var c in components.ToArray())
            if (c is MonoBehaviour mb) GameEngine.Current.NotifyDestroying(mb);
        // Walks the live list, which also covers plain components and those a handler just added.
        foreach (var c in components) c.isDestroyed = true;
        isDestroyed = true;
        // Cleared directly, not through a refresh, since NotifyDestroying has already run any
        // OnDisable that was due.
        activeInHierarchyCache = false;
        if (transform.parent != null)
        {
            transform.parent.DetachChildForDestroy(transform);
            transform.ClearParentForDestroy();
        }
        scene.RemoveRoot(this);
    }

    /// <summary>Path of names from the root, as the driver and tests address objects.</summary>
    public string Path()
    {
        var parts = new List<string>();
        // Collected from leaf to root, then reversed: C, B, A becomes A/B/C.
        for (var t = transform; t != null; t = t.parent) parts.Add(t.name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Finds an active object by name or by a root-based path in the loaded scenes.</summary>
    public static GameObject? Find(string nameOrPath) => GameEngine.Current.FindObject(nameOrPath);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current.FindWithTag(tag);

    public static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().mesh = Mesh.Primitive(type);
        go.AddComponent<MeshRenderer>();
        switch (type)
        {
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Plane: case PrimitiveType.Quad: break;
            default: go.AddComponent<BoxCollider>(); break;
        }
        return go;
    }
}
