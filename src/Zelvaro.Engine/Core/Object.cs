namespace Zelvaro.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class Object
{
    public string name { get; set; } = "";

    /// <summary>True once Destroy ran; the object receives no further callbacks.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>The engine this object was created in; a fresh boot leaves older objects behind.</summary>
    internal GameEngine engine { get; } = GameEngine.Current;

    /// <summary>
    /// True for an object that exists and is not destroyed in the running engine. Single-instance
    /// components test their static field with this, so a field left over from an earlier engine
    /// (a previous test, a rebooted host) counts as empty.
    /// </summary>
    public static bool IsAlive(Object? o) => o != null && !o.isDestroyed && o.engine == GameEngine.Current;

    public static void Destroy(Object? target)
    {
        if (target == null || target.isDestroyed) return;
        switch (target)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    /// <summary>Destroys after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(Object? target, float delay)
    {
        if (target == null) return;
        if (delay <= 0) { Destroy(target); return; }
        GameEngine.Current.AddTimer(new DelayedCall(null, delay, () => Destroy(target)));
    }

    public static void DontDestroyOnLoad(Object target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.MoveToPersistent();
    }

    /// <summary>The first enabled-or-not component of this type on an active object, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>() where T : Component => GameEngine.Current.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : Component => GameEngine.Current.FindObjectsOfType<T>();

    public override string ToString() => name;
}
