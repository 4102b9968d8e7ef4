using System.Collections;

namespace Zelvaro.Engine;

/// <summary>
/// A scripted component. The engine calls the overridable hooks at fixed moments: Awake when created
/// (deferred until the object is first active), OnEnable/OnDisable, Start before the first frame,
/// Update every frame, FixedUpdate every physics step, LateUpdate after the sequences ran,
/// OnTriggerEnter when a collider enters a trigger, focus/pause/quit, and OnDestroy.
/// </summary>
public abstract class MonoBehaviour : Component
{
    bool enabledFlag = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool queuedForStart;
    internal bool destroying;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            GameEngine.Current.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && !isDestroyed && gameObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs a timed sequence owned by this component; it ends when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameEngine.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) GameEngine.Current.Coroutines.Stop(routine); }

    public void StopAllCoroutines() => GameEngine.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => GameEngine.Current.AddTimer(new DelayedCall(this, delay, action, 0, CallName(action)));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float repeatRate) =>
        GameEngine.Current.AddTimer(new DelayedCall(this, delay, action, repeatRate, CallName(action)));

    /// <summary>
    /// The name CancelInvoke and IsInvoking match: the method's own name, and for a local function the
    /// name it was written with rather than the compiler's ("&lt;Outer&gt;g__Tick|3_0" is "Tick").
    /// </summary>
    static string CallName(Action action)
    {
        var name = action.Method.Name;
        int start = name.IndexOf("g__", StringComparison.Ordinal);
        if (name.StartsWith('<') && start > 0)
        {
            int end = name.IndexOf('|', start);
            if (end > start) return name[(start + 3)..end];
        }
        return name;
    }

    public void CancelInvoke() => GameEngine.Current.CancelTimers(this, null);
    public void CancelInvoke(string methodName) => GameEngine.Current.CancelTimers(this, methodName);
    public bool IsInvoking(string methodName) => GameEngine.Current.HasTimer(this, methodName);

    internal override void DestroyComponent()
    {
        if (isDestroyed || destroying) return;
        GameEngine.Current.NotifyDestroying(this);
        Detach();
    }
}
