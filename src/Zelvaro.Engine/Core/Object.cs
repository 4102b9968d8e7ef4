namespace Zelvaro.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class Object
{
    public string name { get; set; } = "";

    /// <summary>True once Destroy ran; the object receives no further callbacks.</summary>
    public bool isDestroyed { get; internal set; }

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
        Engine.Current.AddTimer(new DelayedCall(null, delay, false, () => Destroy(target)));
    }

    public static void DontDestroyOnLoad(Object target)
    {
        var go = target as GameObject ?? (target as Component)?.gameObject;
        if (go == null) return;
        go.transform.root.gameObject.MoveToPersistent();
    }

    public static T? FindObjectOfType<T>() where T : Component => Engine.Current.FindObjectsOfType<T>().FirstOrDefault();
    public static T[] FindObjectsOfType<T>() where T : Component => Engine.Current.FindObjectsOfType<T>().ToArray();

    public override string ToString() => name;
}
