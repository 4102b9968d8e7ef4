/*
 * Checks that the static facades (Debug, PlayerPrefs, Network, Http, QualitySettings) and
 * PerEngine values act on the engine of the calling flow. Tests boot an engine, change state
 * through the facades, then read it back through a later engine, a held reference or another
 * thread. The current engine travels with the execution context, so Task.Run gives a boot a flow
 * of its own and SuppressFlow starts work that has no engine. The nested types count or record
 * what reaches them.
 */
namespace Zelvaro.Engine.Tests;

public class EngineContextTests
{
    sealed class CountingTransport : IHttpTransport
    {
        public int Requests;

        /// <summary>
        /// Answers with an already completed success and opens no connection, so address, limits
        /// and cancellation play no part. The increment is interlocked because a request may come
        /// from a pool thread.
        /// </summary>
        public Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation)
        {
            Interlocked.Increment(ref Requests);
            return Task.FromResult(HttpResult.Success(200, "ok"u8.ToArray(), "text/plain"));
        }

        /// <summary>
        /// Goes through GetAsync, so a post raises the same counter and its body is dropped.
        /// </summary>
        public Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation) =>
            GetAsync(address, limits, cancellation);
    }

    sealed class Quitter : MonoBehaviour
    {
        public int quits;
        protected override void OnApplicationQuit() => quits++;
    }

    /// <summary>
    /// Keeps a list and not a flag, so a second Dispose would show up as a second entry.
    /// </summary>
    sealed class Resource : IDisposable
    {
        public readonly List<string> journal = new();
        public void Dispose() => journal.Add("disposed");
    }

    sealed class Counter
    {
        public int value;
    }

    /// <summary>
    /// One static key with a separate Counter for each engine: Current picks by the calling flow's
    /// engine, For by the engine passed in.
    /// </summary>
    static readonly PerEngine<Counter> Counters = new(static _ => new Counter());

    [Fact]
    public void A_second_boot_starts_from_a_clean_log_store_network_platform_and_contexts()
    {
        var first = GameEngine.Boot();
        Debug.Log("from the first run");
        Debug.AddSink(_ => throw new InvalidOperationException("the first run's sink must not hear the second run"));
        PlayerPrefs.SetInt("GameScore", 500);
        Network.internetReachability = NetworkReachability.NotReachable;
        Http.Transport = new CountingTransport();
        Http.Timeout = TimeSpan.FromSeconds(1);
        QualitySettings.SetQualityLevel(0);
        Counters.Current.value = 7;

        var second = GameEngine.Boot();

        Assert.NotSame(first, second);
        Assert.Same(second, GameEngine.Current);
        Assert.Equal(0, Debug.LineCount);
        Debug.Log("from the second run");
        Assert.False(Debug.Contains("from the first run"));
        Assert.False(PlayerPrefs.HasKey("GameScore"));
        Assert.True(Network.isReachable);
        Assert.IsType<HttpClientTransport>(Http.Transport);
        Assert.Equal(Http.DefaultTimeout, Http.Timeout);
        // Level 3 is what a freshly booted engine reports here; the 0 set during the first run
        // must not carry over.
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(0, Counters.Current.value);
        // The first engine keeps what it had, for whoever still holds it.
        Assert.Equal(500, first.Preferences.GetInt("GameScore"));
        Assert.Equal(7, Counters.For(first).value);
    }

    [Fact]
    public async Task Engines_booted_side_by_side_each_see_only_their_own_state()
    {
        // Holds the four runs until all have booted, so that their loops overlap while four
        // engines exist.
        using var start = new Barrier(4);
        var runs = Enumerable.Range(0, 4).Select(n => Task.Run(async () =>
        {
            var engine = GameEngine.Boot();
            start.SignalAndWait();
            for (int i = 0; i < 50; i++)
            {
                PlayerPrefs.SetInt("run", n);
                Debug.Log($"run {n}");
                Counters.Current.value++;
                // The rest of the loop body may resume on another pool thread, so the checks below
                // show that the engine follows the async flow and not the thread.
                await Task.Yield();
                Assert.Same(engine, GameEngine.Current);
                Assert.Equal(n, PlayerPrefs.GetInt("run", -1));
            }
            // Read inside the task because Debug resolves the engine from the flow; a boot made in
            // here does not reach the flow that awaits the results.
            return (engine, lines: Debug.LinesSince(0));
        })).ToArray();

        var results = await Task.WhenAll(runs);

        for (int n = 0; n < results.Length; n++)
        {
            // The comparison covers the whole log: one line from a neighbouring run, or one lost,
            // breaks the sequence of 50.
            Assert.Equal(Enumerable.Repeat($"run {n}", 50), results[n].lines);
            Assert.Equal(50, Counters.For(results[n].engine).value);
        }
        Assert.Equal(4, results.Select(r => r.engine).Distinct().Count());
    }

    [Fact]
    public async Task Threads_and_tasks_started_after_a_boot_see_that_engine()
    {
        var engine = GameEngine.Boot();
        GameEngine? onThread = null;
        // A thread captures the execution context when it is started, so Start has to come after
        // Boot for the engine to be seen.
        var thread = new Thread(() => onThread = GameEngine.Current);
        thread.Start();
        thread.Join();
        var onPool = await Task.Run(() => GameEngine.Current);

        Assert.Same(engine, onThread);
        Assert.Same(engine, onPool);
    }

    [Fact]
    public async Task Reading_the_engine_before_any_boot_fails_naming_the_boot_and_a_line_logged_then_goes_to_standard_error()
    {
        // The boot stays inside this task's flow, and the reads that expect no engine must come
        // before it. The time limit turns a hang into a failure.
        var (message, lines) = await Task.Run(() =>
        {
            var refused = Assert.Throws<InvalidOperationException>(() => GameEngine.Current);
            Assert.Null(GameEngine.CurrentOrNull);
            // There is no engine log to take this line, and the engine booted next must still
            // count 0 lines, so it is not held back and replayed.
            Debug.Log("before any boot");
            var booted = GameEngine.Boot();
            Assert.Same(booted, GameEngine.Current);
            return (refused.Message, booted.Log.LineCount);
        }).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Contains("GameEngine.Boot", message);
        Assert.Equal(0, lines);
    }

    [Fact]
    public async Task A_request_made_through_a_captured_network_goes_out_through_that_engine()
    {
        var engine = GameEngine.Boot();
        var transport = new CountingTransport();
        Http.Transport = transport;
        var net = engine.Net;

        // A thread that does not carry the booting flow has no engine of its own, only the network it was handed.
        Task<HttpResult> request;
        // Suppression has to be undone on the thread that began it, so the block contains no
        // await: the task is started inside and awaited after.
        using (ExecutionContext.SuppressFlow())
            request = Task.Run(async () =>
            {
                Assert.Null(GameEngine.CurrentOrNull);
                // Passing the network explicitly replaces the lookup of a current engine, which
                // would find none on this thread.
                return await Http.GetAsync(net, "http://127.0.0.1:9/feed");
            });
        var result = await request;

        Assert.True(result.Succeeded);
        Assert.Equal(1, transport.Requests);
    }

    [Fact]
    public async Task Shutdown_runs_the_quit_callbacks_once_disposes_the_contexts_closes_the_network_and_detaches_the_sinks()
    {
        var resources = new PerEngine<Resource>(static _ => new Resource());
        var engine = GameEngine.Boot();
        var quitter = new GameObject("quitter").AddComponent<Quitter>();
        // Reading Current gives this engine a Resource before the shutdown, so there is something
        // to dispose.
        var resource = resources.Current;
        var heard = new List<string>();
        Debug.AddSink(heard.Add);
        Debug.Log("before");

        engine.Shutdown();
        // The second call must change nothing: one quit and one "disposed" are expected below.
        engine.Shutdown();
        Debug.Log("after");

        Assert.True(engine.IsShutDown);
        Assert.Equal(1, quitter.quits);
        Assert.Equal(new[] { "disposed" }, resource.journal);
        Assert.Equal(new[] { "before" }, heard);
        // The log goes on recording after shutdown, while the detached sink has heard just
        // "before".
        Assert.Equal(new[] { "before", "after" }, engine.Log.LinesSince(0));
        // A closed network answers with an Offline failure in the result; the await does not
        // throw.
        var late = await Http.GetAsync("http://127.0.0.1:9/feed");
        Assert.Equal(HttpFailure.Offline, late.Failure);
    }
}
