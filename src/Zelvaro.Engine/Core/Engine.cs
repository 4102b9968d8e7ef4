/*
 * Runs the game frame by frame and decides when component callbacks fire. Step drains queued work,
 * runs fixed updates with physics, starts new behaviours, processes events, then runs Update,
 * coroutines, timers and LateUpdate, and ends with scene loads, removal of destroyed behaviours
 * and any requested quit. Behaviours enter through Register, which wakes them at once or, between
 * BeginBuild and EndBuild, holds them until the build is over; they leave through
 * NotifyDestroying. Game callbacks go through Guard, which records or rethrows their exceptions.
 * Apart from the queue behind Post, the state here is unlocked and belongs to the main thread.
 */
using System.Collections.Concurrent;

namespace Zelvaro.Engine;

/// <summary>
/// The running game: scenes, clocks, components, timed sequences, delayed calls and the main-thread
/// queue. One engine is current per process (the static facades read it); hosts and tests boot a
/// fresh one. Each <see cref="Step"/> is one frame.
/// </summary>
public sealed partial class Engine
{
    public static Engine Current { get; private set; } = new();

    /// <summary>Starts a fresh engine and makes it current. Static facades follow it.</summary>
    public static Engine Boot(EngineOptions? options = null)
    {
        // The previous engine is only replaced: its quit callbacks do not run and its objects are
        // not destroyed. The constructor does not read the catalog from the options, so it is set
        // on the next line.
        Current = new Engine(options ?? new EngineOptions());
        Current.Catalog = options?.Catalog ?? new SceneCatalog();
        return Current;
    }

    /// <summary>
    /// Awoken behaviours in the order they woke, which is also the order of their frame callbacks.
    /// Destroyed ones stay until the end of Step, so indices hold while the loops run.
    /// </summary>
    readonly List<MonoBehaviour> behaviours = new();
    /// <summary>
    /// Enabled behaviours whose Start has not run yet; RunPendingStarts empties it once a frame.
    /// </summary>
    readonly List<MonoBehaviour> pendingStart = new();
    readonly List<MonoBehaviour> deferredCreation = new();
    readonly List<DelayedCall> timers = new();
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    readonly List<Exception> exceptions = new();
    bool compactNeeded;
    /// <summary>
    /// Depth of nested builds; behaviours registered while it is above zero wait in
    /// deferredCreation.
    /// </summary>
    int building;

    Engine() : this(new EngineOptions()) { }

    Engine(EngineOptions options)
    {
        Options = options;
        PersistentScene = new Scene(-1, "DontDestroyOnLoad");
        ActiveScene = new Scene(-1, "Untitled");
        Coroutines = new CoroutineRunner(this);
        Clock = new Clock();
        InputState = new InputState();
        EventSystem = new EventSystem(this);
        Physics = new PhysicsWorld(this);
        Random = new System.Random(options.Seed);
    }

    public EngineOptions Options { get; }
    public SceneCatalog Catalog { get; private set; } = new();
    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    internal Scene? LoadingScene { get; private set; }
    internal Scene SceneForNewObjects => LoadingScene ?? ActiveScene;
    public CoroutineRunner Coroutines { get; }
    public Clock Clock { get; }
    public InputState InputState { get; }
    public EventSystem EventSystem { get; }
    public PhysicsWorld Physics { get; }
    public AudioState Audio { get; } = new();
    public PlatformState Platform { get; } = new();
    public System.Random Random { get; set; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Exceptions thrown by game callbacks; the frame goes on, as a shipped game must.</summary>
    public IReadOnlyList<Exception> Exceptions => exceptions;

    /// <summary>
    /// A live view, not a copy: it includes disabled behaviours, and destroyed ones until the frame
    /// ends.
    /// </summary>
    public IReadOnlyList<MonoBehaviour> Behaviours => behaviours;

    /// <summary>Queues work for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>One frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        if (HasQuit) return;
        Clock.BeginFrame(deltaSeconds);
        InputState.BeginFrame();
        DrainMainThread();

        int steps = 0;
        while (Clock.TakeFixedStep() && steps < Options.MaxFixedStepsPerFrame)
        {
            steps++;
            Clock.inFixedStep = true;
            // Indexed rather than foreach because a callback may wake new behaviours, which are
            // appended to this list. The loop reaches them but skips them, as they have not
            // started.
            for (int i = 0; i < behaviours.Count; i++)
            {
                var mb = behaviours[i];
                if (mb.started && mb.isActiveAndEnabled) Guard(mb.FixedUpdate);
            }
            Physics.Step(Clock.fixedDeltaTime);
            Clock.inFixedStep = false;
        }
        // Reaching the cap discards the remaining backlog, so one long frame does not burden the
        // next ones with catch-up steps.
        if (steps >= Options.MaxFixedStepsPerFrame) Clock.DropFixedBacklog();

        // Comes after the fixed steps and before Update, so a new behaviour gets Start and its
        // first Update in the same frame, but its first FixedUpdate in a later one.
        RunPendingStarts();
        EventSystem.Process();

        for (int i = 0; i < behaviours.Count; i++)
        {
            var mb = behaviours[i];
            if (mb.started && mb.isActiveAndEnabled) Guard(mb.Update);
        }

        Coroutines.ResumeAll();
        RunTimers();

        for (int i = 0; i < behaviours.Count; i++)
        {
            var mb = behaviours[i];
            if (mb.started && mb.isActiveAndEnabled) Guard(mb.LateUpdate);
        }

        SceneLoads();
        // Done after the scene loads, so behaviours destroyed there are also removed this frame,
        // and outside the loops above, whose indices a removal would shift.
        if (compactNeeded)
        {
            behaviours.RemoveAll(b => b.isDestroyed);
            Coroutines.Compact();
            compactNeeded = false;
        }
        if (QuitRequested) RunQuit();
    }

    void DrainMainThread()
    {
        // Only what was queued before this frame began; work queued while draining waits a frame.
        int n = mainThreadQueue.Count;
        while (n-- > 0 && mainThreadQueue.TryDequeue(out var action)) Guard(action);
    }

    internal void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(e); }
    }

    internal void ReportException(Exception e)
    {
        // The callback's own exception is kept as the inner exception.
        if (Options.RethrowExceptions) throw new InvalidOperationException("game callback failed", e);
        exceptions.Add(e);
        Debug.Log($"Exception: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ---- component lifecycle ----

    internal void Register(MonoBehaviour mb)
    {
        if (building > 0) { deferredCreation.Add(mb); return; }
        if (mb.gameObject.activeInHierarchy) Awaken(mb);
    }

    void Awaken(MonoBehaviour mb)
    {
        // The flag is set before Awake runs, so activating the object again from inside Awake
        // cannot wake it twice.
        if (mb.awoken || mb.isDestroyed) return;
        mb.awoken = true;
        behaviours.Add(mb);
        Guard(mb.Awake);
        if (mb.isDestroyed) return;
        if (mb.enabled && mb.gameObject.activeInHierarchy) CallEnable(mb);
    }

    void CallEnable(MonoBehaviour mb)
    {
        mb.enabledCalled = true;
        Guard(mb.OnEnable);
        // The Contains check keeps a behaviour that is disabled and enabled again before its first
        // Start from being queued twice.
        if (!mb.started && !mb.isDestroyed && !pendingStart.Contains(mb)) pendingStart.Add(mb);
    }

    void CallDisable(MonoBehaviour mb)
    {
        mb.enabledCalled = false;
        Guard(mb.OnDisable);
    }

    /// <summary>
    /// Compares the wanted state with enabledCalled, so OnEnable and OnDisable fire only on a real
    /// change, however often this is called.
    /// </summary>
    internal void RefreshEnabled(MonoBehaviour mb)
    {
        if (!mb.awoken || mb.isDestroyed) return;
        bool shouldBeEnabled = mb.enabled && mb.gameObject.activeInHierarchy;
        if (shouldBeEnabled && !mb.enabledCalled) CallEnable(mb);
        else if (!shouldBeEnabled && mb.enabledCalled) CallDisable(mb);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (building > 0 && active) return; // deferred creation handles it after the build
        // Covers the components of this one object; children are not visited. The copy allows
        // callbacks to add or remove components.
        foreach (var c in go.Components.ToArray())
        {
            if (c is not MonoBehaviour mb || mb.isDestroyed) continue;
            if (active)
            {
                if (!mb.awoken) { if (building == 0) Awaken(mb); }
                else RefreshEnabled(mb);
            }
            else
            {
                if (mb.enabledCalled) CallDisable(mb);
                // Deactivating the object stops its coroutines, while disabling just the component
                // through RefreshEnabled does not. Delayed calls survive both.
                Coroutines.StopAll(mb);
            }
        }
    }

    internal void NotifyDestroying(MonoBehaviour mb)
    {
        if (mb.isDestroyed) return;
        if (mb.enabledCalled) CallDisable(mb);
        Coroutines.StopAll(mb);
        CancelTimers(mb, null);
        // OnDisable comes before OnDestroy, and a behaviour that never woke gets neither. A timer
        // added inside OnDestroy is dropped by RunTimers, because its owner is marked destroyed by
        // then.
        if (mb.awoken) Guard(mb.OnDestroy);
        mb.isDestroyed = true;
        pendingStart.Remove(mb);
        compactNeeded = true;
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        // Cleared before the batch runs, so behaviours enabled by a Start callback queue up for
        // the next frame.
        pendingStart.Clear();
        foreach (var mb in batch)
        {
            if (mb.isDestroyed || mb.started) continue;
            if (!mb.isActiveAndEnabled) continue; // started when it is next enabled
            mb.started = true;
            Guard(mb.Start);
        }
    }

    // ---- focus, pause, quit ----

    public void SetFocus(bool hasFocus) => Broadcast(mb => mb.OnApplicationFocus(hasFocus));
    public void SetPause(bool paused) => Broadcast(mb => mb.OnApplicationPause(paused));

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks once.</summary>
    public void RunQuit()
    {
        if (HasQuit) return;
        // Set before the callbacks, so a callback that calls RunQuit again returns at once; later
        // Steps do nothing.
        HasQuit = true;
        Broadcast(mb => mb.OnApplicationQuit());
    }

    /// <summary>
    /// Reaches behaviours that are awake and enabled even if Start has not run yet. It walks a
    /// copy, so those woken by a callback are left out.
    /// </summary>
    void Broadcast(Action<MonoBehaviour> call)
    {
        foreach (var mb in behaviours.ToArray())
            if (!mb.isDestroyed && mb.isActiveAndEnabled) Guard(() => call(mb));
    }

    // ---- delayed calls ----

    internal void AddTimer(DelayedCall call)
    {
        // A negative delay counts as zero.
        call.dueAt = Clock.timeD + System.Math.Max(0f, call.delay);
        timers.Add(call);
    }

    /// <summary>
    /// A null method name cancels all delayed calls of the owner.
    /// </summary>
    internal void CancelTimers(MonoBehaviour owner, string? methodName) =>
        timers.RemoveAll(t => t.owner == owner && (methodName == null || t.methodName == methodName));

    internal bool HasTimer(MonoBehaviour owner, string methodName) =>
        timers.Exists(t => t.owner == owner && t.methodName == methodName);

    void RunTimers()
    {
        // The count is read on each pass, so a call with zero delay added by a timer's action runs
        // in this same pass.
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.cancelled || Clock.timeD < t.dueAt) continue;
            if (t.owner != null && t.owner.isDestroyed) { t.cancelled = true; continue; }
            // The next due time builds on the previous one, not on the current time, so late
            // frames cause no drift. Due at 1.0 with a rate of 0.1, a frame at 1.25 fires once and
            // sets 1.1; following frames catch up one call each.
            if (t.repeatRate > 0) t.dueAt += t.repeatRate;
            else t.cancelled = true;
            Guard(t.action);
        }
        timers.RemoveAll(t => t.cancelled);
    }

    // ---- lookup ----

    IEnumerable<GameObject> LoadedRoots()
    {
        foreach (var go in ActiveScene.RootObjects.ToArray()) yield return go;
        foreach (var go in PersistentScene.RootObjects.ToArray()) yield return go;
    }

    static IEnumerable<GameObject> Descendants(GameObject go)
    {
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
            foreach (var d in Descendants(child.gameObject)) yield return d;
    }

    /// <summary>
    /// Depth first, with the active scene before the persistent one and inactive objects included.
    /// </summary>
    public IEnumerable<GameObject> AllObjects() => LoadedRoots().SelectMany(Descendants);

    internal IEnumerable<T> FindObjectsOfType<T>() where T : Component =>
        AllObjects().Where(g => g.activeInHierarchy).SelectMany(g => g.Components.OfType<T>()).Where(c => !c.isDestroyed);

    /// <summary>
    /// Finds active objects only. A name containing a slash is a path from a root: "/A/B/C" picks
    /// root "A" and looks up "B/C" beneath it. If that fails, the next root named "A" is tried.
    /// </summary>
    internal GameObject? FindObject(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var first = trimmed.Split('/')[0];
            foreach (var root in LoadedRoots())
            {
                if (root.name != first) continue;
                var rest = trimmed.Length > first.Length ? trimmed[(first.Length + 1)..] : "";
                var t = rest.Length == 0 ? root.transform : root.transform.Find(rest);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        return AllObjects().FirstOrDefault(g => g.name == nameOrPath && g.activeInHierarchy);
    }

    internal GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.tag == tag && g.activeInHierarchy);

    internal void BeginBuild(Scene scene) { building++; LoadingScene = scene; }

    /// <summary>
    /// Only the end of the outermost build wakes the deferred behaviours, in registration order, so
    /// each Awake sees the finished objects. Those on inactive objects wake later through
    /// OnActiveChanged.
    /// </summary>
    internal void EndBuild()
    {
        LoadingScene = null;
        building--;
        if (building > 0) return;
        var created = deferredCreation.ToArray();
        deferredCreation.Clear();
        foreach (var mb in created)
            if (!mb.isDestroyed && mb.gameObject.activeInHierarchy) Awaken(mb);
    }
}

public sealed class EngineOptions
{
    public int Seed { get; init; } = 12345;
    /// <summary>
    /// Caps the physics catch-up of one frame. With a fixed step of 0.02 seconds, for example, 8
    /// steps cover at most 0.16 seconds, and a longer frame makes the simulation fall behind real
    /// time.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
    /// <summary>Unit tests want a failing callback to fail the test; the shipped game logs and goes on.</summary>
    public bool RethrowExceptions { get; init; }
    public SceneCatalog? Catalog { get; init; }
}
