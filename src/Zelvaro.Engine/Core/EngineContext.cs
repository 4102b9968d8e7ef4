namespace Zelvaro.Engine;

/// <summary>
/// Everything ambient belongs to one engine: the log, the preference store, the network and its HTTP
/// transport, the platform's state, and the contexts the layers above keep on it (<see cref="PerEngine{T}"/>:
/// the driving kit's hooks, the game's services and single instances). <see cref="Boot"/> makes a
/// fresh engine with fresh ones of all of these, and <see cref="Shutdown"/> ends them together.
///
/// The FlowEngine engine flows with the code that booted it (an async-local value): the thread that
/// booted it, the tasks and threads it starts, and the awaits in between all see it, while a second
/// boot elsewhere (a parallel test, another game in the same process) sees only its own. A thread
/// that outlives the flow it was made in should capture its engine (or the part it needs) when it is
/// made rather than read <see cref="Current"/> later.
/// </summary>
public sealed partial class GameEngine
{
    // The flow's engine, mirrored into a field of the running thread whenever the flow on that thread
    // changes (a boot, an await resuming elsewhere, a pool thread taking other work), so that reading
    // it, which the static facades do many times a frame, costs a thread-static load.
    static readonly AsyncLocal<GameEngine?> FlowEngine = new(static change => onThisThread = change.CurrentValue);
    [ThreadStatic] static GameEngine? onThisThread;
    static int contextCount;
    object?[] contexts = Array.Empty<object?>();
    readonly object contextGate = new();
    PreferenceStore preferences = PreferenceStore.InMemory();

    /// <summary>The engine of this flow.</summary>
    /// <exception cref="InvalidOperationException">No engine was booted on this flow: a forgotten boot, or a thread that should have captured its engine.</exception>
    public static GameEngine Current
    {
        get
        {
            var engine = onThisThread;
            if (engine != null) return engine;
            engine = FlowEngine.Value;
            if (engine != null) return engine;
            throw new InvalidOperationException(
                "No engine is running here: call GameEngine.Boot (GameHost.Start boots one for a run) before using the engine, "
                + "or hand a thread started elsewhere the engine it belongs to (engine.MakeCurrent())");
        }
    }

    /// <summary>The engine of this flow, or null when none was booted (for code that may run outside a game).</summary>
    public static GameEngine? CurrentOrNull => onThisThread ?? FlowEngine.Value;

    /// <summary>Starts a fresh engine and makes it FlowEngine for the calling flow. Static facades follow it.</summary>
    public static GameEngine Boot(EngineOptions? options = null)
    {
        var engine = new GameEngine(options ?? new EngineOptions());
        FlowEngine.Value = engine;
        return engine;
    }

    /// <summary>
    /// Makes this engine the FlowEngine one for the calling flow: for a run started on one thread and
    /// played on another.
    /// </summary>
    public void MakeCurrent() => FlowEngine.Value = this;

    /// <summary>The log lines of this engine and the sinks they are copied to.</summary>
    public GameLog Log { get; } = new();

    /// <summary>Reachability, the HTTP transport and its limits.</summary>
    public NetworkState Net { get; } = new();

    /// <summary>The preference store; in memory until the host opens the player's file.</summary>
    public PreferenceStore Preferences
    {
        get => preferences;
        set => preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsShutDown { get; private set; }

    /// <summary>
    /// Ends this engine: the quit callbacks run (once), the contexts kept on it that hold resources are
    /// disposed (latest first), the network closes, and the log lets go of its sinks. The lines and the
    /// store stay readable. Calling it again does nothing.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        RunQuit();
        object?[] kept;
        lock (contextGate) kept = (object?[])contexts.Clone();
        for (int i = kept.Length - 1; i >= 0; i--)
        {
            if (kept[i] is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { Log.Write($"Shutdown: {e.GetType().Name}: {e.Message}"); }
        }
        Net.Close();
        Log.DetachSinks();
    }

    internal static int NextContextIndex() => Interlocked.Increment(ref contextCount) - 1;

    internal T ContextFor<T>(PerEngine<T> slot) where T : class
    {
        var all = contexts;
        if (slot.Index < all.Length && all[slot.Index] is T found) return found;
        lock (contextGate)
        {
            if (slot.Index < contexts.Length && contexts[slot.Index] is T raced) return raced;
            var made = slot.Create(this);
            if (slot.Index >= contexts.Length)
            {
                var grown = new object?[System.Math.Max(slot.Index + 1, contexts.Length * 2)];
                Array.Copy(contexts, grown, contexts.Length);
                grown[slot.Index] = made;
                contexts = grown;
            }
            else contexts[slot.Index] = made;
            return made;
        }
    }
}

/// <summary>
/// A context a layer above the engine keeps on every engine (the kit's hooks, the game's services):
/// made on first use for each engine, so a fresh boot starts from a fresh one. Disposed at
/// <see cref="GameEngine.Shutdown"/> when it is <see cref="IDisposable"/>. Declare one as a static
/// readonly field; reading <see cref="Current"/> costs an array lookup.
/// </summary>
public sealed class PerEngine<T> where T : class
{
    readonly Func<GameEngine, T> create;

    public PerEngine(Func<GameEngine, T> create)
    {
        this.create = create ?? throw new ArgumentNullException(nameof(create));
        Index = GameEngine.NextContextIndex();
    }

    internal int Index { get; }

    /// <summary>The running engine's.</summary>
    public T Current => GameEngine.Current.ContextFor(this);

    /// <summary><paramref name="engine"/>'s, for code that captured its engine.</summary>
    public T For(GameEngine engine) => engine.ContextFor(this);

    internal T Create(GameEngine engine) => create(engine);
}
