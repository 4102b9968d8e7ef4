using System.Collections.Concurrent;

namespace Zelvaro.Engine;

/// <summary>
/// The running game: scenes, clocks, components, timed sequences, delayed calls and the main-thread
/// queue, and everything ambient beside them (see EngineContext.cs). Hosts and tests boot a fresh
/// one; the static facades read the current one. Each <see cref="Step"/> is one frame.
/// </summary>
public sealed partial class GameEngine
{
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    readonly List<Exception> exceptions = new();

    GameEngine(EngineOptions options)
    {
        Options = options;
        Catalog = options.Catalog ?? new SceneCatalog();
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
    public SceneCatalog Catalog { get; }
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

    public IReadOnlyList<MonoBehaviour> Behaviours => behaviours;

    readonly List<Action> frameStartHooks = new();

    /// <summary>
    /// Runs <paramref name="hook"/> on the main thread as every frame begins, after the settled requests
    /// and before the queued work: for a service that a headless run drives from its frames instead of
    /// from a thread of its own.
    /// </summary>
    public void AddFrameStartHook(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        frameStartHooks.Add(hook);
    }

    void RunFrameStartHooks()
    {
        for (int i = 0; i < frameStartHooks.Count; i++) Guard(frameStartHooks[i]);
    }

    /// <summary>Queues work for the main thread; safe from any thread. Runs at the start of the next frame.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>One frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        if (HasQuit) return;
        Clock.BeginFrame(deltaSeconds);
        InputState.BeginFrame();
        // Headless, the answers to the requests of earlier frames arrive here, before this frame runs.
        Net.SettleRequests();
        RunFrameStartHooks();
        DrainMainThread();

        // Start comes before a component's first physics step as well as before its first frame.
        RunPendingStarts();
        FixedSteps();
        RunPendingStarts();

        EventSystem.Process();
        CallEach(Hook.Update);
        Coroutines.ResumeAll();
        RunTimers();
        CallEach(Hook.LateUpdate);

        SceneLoads();
        if (compactNeeded)
        {
            behaviours.RemoveAll(static b => b.isDestroyed);
            Coroutines.Compact();
            compactNeeded = false;
        }
        if (QuitRequested) RunQuit();
    }

    void FixedSteps()
    {
        int steps = 0;
        int max = Options.MaxFixedStepsPerFrame;
        // The cap is checked first so a step is never taken from the clock without being run.
        while (steps < max && Clock.TakeFixedStep())
        {
            steps++;
            Clock.inFixedStep = true;
            try
            {
                CallEach(Hook.FixedUpdate);
                Physics.Step(Clock.fixedDeltaTime);
            }
            finally { Clock.inFixedStep = false; }
        }
        if (steps == max) Clock.DropFixedBacklog();
    }

    enum Hook { FixedUpdate, Update, LateUpdate }

    /// <summary>Calls one per-frame hook on every started, enabled component (no delegates, so nothing is allocated).</summary>
    void CallEach(Hook hook)
    {
        // Index loop: components created during the pass are appended and wait for their Start.
        for (int i = 0; i < behaviours.Count; i++)
        {
            var mb = behaviours[i];
            if (!mb.started || !mb.isActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.FixedUpdate: mb.FixedUpdate(); break;
                    case Hook.Update: mb.Update(); break;
                    default: mb.LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(e); }
        }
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

    /// <summary>Runs a callback with its arguments passed through, so a static lambda allocates nothing.</summary>
    internal void Guard<TTarget, TArg>(TTarget target, TArg arg, Action<TTarget, TArg> call)
    {
        try { call(target, arg); }
        catch (Exception e) { ReportException(e); }
    }

    internal void ReportException(Exception e)
    {
        if (Options.RethrowExceptions) throw new InvalidOperationException("game callback failed", e);
        exceptions.Add(e);
        Debug.Log($"Exception: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    // ---- focus, pause, quit ----

    public void SetFocus(bool hasFocus)
    {
        Platform.isFocused = hasFocus;
        Broadcast(hasFocus, static (mb, focus) => mb.OnApplicationFocus(focus));
    }

    public void SetPause(bool paused) => Broadcast(paused, static (mb, p) => mb.OnApplicationPause(p));

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks once.</summary>
    public void RunQuit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Broadcast(true, static (mb, _) => mb.OnApplicationQuit());
    }

    void Broadcast(bool value, Action<MonoBehaviour, bool> call)
    {
        // Snapshot: a handler may create or destroy components.
        foreach (var mb in behaviours.ToArray())
            if (!mb.isDestroyed && mb.isActiveAndEnabled) Guard(mb, value, call);
    }
}
