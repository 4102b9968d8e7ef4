namespace Zelvaro.Engine;

/// <summary>
/// Everything ambient belongs to one engine: the log, the preference store, the network and its HTTP
/// transport, the platform's state, and the contexts the layers above keep on it (<see cref="PerEngine{T}"/>:
/// the driving kit's hooks, the game's services and single instances). <see cref="Boot"/> makes a
/// fresh engine with fresh ones of all of these, and <see cref="Shutdown"/> ends them together.
///
/// The current engine flows with the code that booted it (an async-local value): the thread that
/// booted it, the tasks and threads it starts, and the awaits in between all see it, while a second
/// boot elsewhere (a parallel test, another game in the same process) sees only its own. A thread
/// that outlives the flow it was made in should capture its engine (or the part it needs) when it is
/// made rather than read <see cref="Current"/> later.
/// </summary>
public sealed partial class GameEngine
{
    static readonly AsyncLocal<GameEngine?> current = new();
    static int contextCount;
    object?[] contexts = Array.Empty<object?>();
    readonly object contextGate = new();
    PreferenceStore preferences = PreferenceStore.InMemory();

    /// <summary>
    /// The engine of this flow. Code that runs before any boot gets an engine of its own on first use,
    /// so nothing it does is seen by a later boot or by any other flow.
    /// </summary>
    public static GameEngine Current
    {
        get
        {
            var engine = current.Value;
            if (engine != null) return engine;
            return current.Value = new GameEngine(new EngineOptions());
        }
    }

    /// <summary>Starts a fresh engine and makes it current for the calling flow. Static facades follow it.</summary>
    public static GameEngine Boot(EngineOptions? options = null)
    {
        var engine = new GameEngine(options ?? new EngineOptions());
        current.Value = engine;
        return engine;
    }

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
    /// disposed (latest first), and the log lets go of its sinks. The lines stay readable. Calling it
    /// again does nothing.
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
/// <see cref="Engine.Shutdown"/> when it is <see cref="IDisposable"/>. Declare one as a static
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
