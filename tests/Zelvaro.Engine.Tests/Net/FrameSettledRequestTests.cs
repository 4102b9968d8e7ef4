/*
 * Checks that, with CompletesAtFrames on, request results are handed over inside engine.Step and
 * not at the moment the transport answers. xUnit creates a new instance for each test, so engine
 * and transport are not shared between tests. A test starts requests through Http, releases them
 * by path with Answer, then steps the engine and looks at which tasks have completed.
 */
namespace Zelvaro.Engine.Tests.Net;

/// <summary>Requests that complete at frame boundaries, as a headless run has them.</summary>
public sealed class FrameSettledRequestTests
{
    readonly GameEngine engine = GameEngine.Boot();
    readonly ManualTransport transport = new();

    public FrameSettledRequestTests()
    {
        engine.Net.Transport = transport;
        engine.Net.CompletesAtFrames = true;
    }

    [Fact]
    public void Answers_arrive_as_the_next_frame_begins_in_the_order_the_requests_started()
    {
        var seen = new List<string>();
        // Running synchronously puts the continuation on the completing thread, so seen is filled
        // in hand-over order before Step returns.
        foreach (var name in new[] { "a", "b", "c" })
            Http.GetAsync("http://127.0.0.1:9/" + name).ContinueWith(t => seen.Add(t.Result.Text), TaskContinuationOptions.ExecuteSynchronously);
        // The answers come back in another order, and before the frame: none is handed over yet.
        foreach (var name in new[] { "c", "a", "b" }) transport.Answer("/" + name);
        // Gives a premature hand-over time to show itself, since the transport's continuations run
        // on other threads.
        Thread.Sleep(20);
        Assert.Empty(seen);
        Assert.Equal(3, engine.Net.RequestsInFlight);

        engine.Step(1f / 60f);

        Assert.Equal(new[] { "/a", "/b", "/c" }, seen);
        Assert.Equal(0, engine.Net.RequestsInFlight);
    }

    [Fact]
    public async Task The_frame_waits_for_a_late_answer_and_a_server_that_never_answers_costs_the_timeout_as_a_failure()
    {
        var late = Http.GetAsync("http://127.0.0.1:9/late");
        var silent = Http.GetAsync("http://127.0.0.1:9/silent", new HttpLimits(TimeSpan.FromMilliseconds(100), 1024));
        // Step blocks this thread, so the answer comes from a timer: about 150 ms for /late, while
        // /silent runs into its 100 ms limit.
        _ = Task.Delay(150).ContinueWith(_ => transport.Answer("/late"));

        engine.Step(1f / 60f);

        Assert.True(late.IsCompleted && silent.IsCompleted);
        Assert.True((await late).Succeeded);
        Assert.Equal(HttpFailure.Timeout, (await silent).Failure);
    }

    [Fact]
    public void A_request_an_answer_starts_waits_for_the_frame_after()
    {
        Task<HttpResult>? second = null;
        // The second request begins during the first Step, from within the first one's completion.
        // Its answer is given beforehand, so nothing but the frame rule can delay it.
        Http.GetAsync("http://127.0.0.1:9/first").ContinueWith(_ => second = Http.GetAsync("http://127.0.0.1:9/second"), TaskContinuationOptions.ExecuteSynchronously);
        transport.Answer("/first");
        transport.Answer("/second");

        engine.Step(1f / 60f);
        Assert.False(second!.IsCompleted);
        engine.Step(1f / 60f);
        Assert.True(second.IsCompleted);
    }

    /// <summary>Answers each path when the test says so; a path never answered stays unanswered until its timeout.</summary>
    sealed class ManualTransport : IHttpTransport
    {
        readonly Dictionary<string, TaskCompletionSource<HttpResult>> waiting = new();

        /// <summary>
        /// Request and answer meet at one source per path, created by whichever comes first, so
        /// Answer may be called before the request exists.
        /// </summary>
        TaskCompletionSource<HttpResult> For(string path)
        {
            lock (waiting)
            {
                if (!waiting.TryGetValue(path, out var answer)) waiting[path] = answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
                return answer;
            }
        }

        /// <summary>
        /// Echoes the path as the body, which lets a test tell answers apart. TrySetResult leaves a
        /// path that was already answered or cancelled as it is.
        /// </summary>
        public void Answer(string path) => For(path).TrySetResult(HttpResult.Success(200, System.Text.Encoding.UTF8.GetBytes(path), "text/plain"));

        public Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation)
        {
            var answer = For(address.AbsolutePath);
            // Cancellation is how an unanswered path ends; the limits are not read here, so the
            // timeout has to arrive through this token.
            cancellation.Register(() => answer.TrySetCanceled());
            return answer.Task;
        }

        public Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation) => GetAsync(address, limits, cancellation);
    }
}
