namespace Zelvaro.Engine;

/// <summary>
/// Requests that complete at frame boundaries, for a headless run: a request started in one frame
/// is handed its answer at the start of the next, before that frame runs, in the order the requests
/// were started. The frame waits for the answer, at most the request's own timeout (plus a little
/// slack for the transport to notice), and that wait costs no game time; so the same script against
/// the same server sees the same answers at the same frames every run, however fast the machine.
/// </summary>
sealed class FrameSettledRequests
{
    // Slack beyond a request's timeout for a transport that notices it late.
    static readonly TimeSpan Slack = TimeSpan.FromMilliseconds(500);

    readonly object gate = new();
    List<Pending> started = new();
    List<Pending> settling = new();

    sealed record Pending(Task<HttpResult> Request, TimeSpan Timeout, CancellationTokenSource Abandon, TaskCompletionSource<HttpResult> Answer);

    /// <summary>The answer <paramref name="send"/> gets, handed over at the next <see cref="Settle"/>.</summary>
    public Task<HttpResult> Add(Func<CancellationToken, Task<HttpResult>> send, TimeSpan timeout, CancellationToken cancellation)
    {
        var abandon = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        Task<HttpResult> request;
        try { request = send(abandon.Token); }
        catch (Exception e) { request = Task.FromException<HttpResult>(e); }
        // Continuations run on the thread that settles: the main thread, at the start of a frame.
        var answer = new TaskCompletionSource<HttpResult>();
        lock (gate) started.Add(new Pending(request, timeout, abandon, answer));
        return answer.Task;
    }

    public int Count
    {
        get { lock (gate) return started.Count; }
    }

    /// <summary>
    /// Hands every request started before this call its answer, in start order, waiting for each at
    /// most its timeout. What the answers' continuations start now is settled next time.
    /// </summary>
    public void Settle()
    {
        lock (gate)
        {
            if (started.Count == 0) return;
            (started, settling) = (settling, started);
        }
        try
        {
            foreach (var pending in settling) Complete(pending);
        }
        finally { settling.Clear(); }
    }

    static void Complete(Pending pending)
    {
        HttpResult result;
        bool done;
        try { done = pending.Request.Wait(pending.Timeout + Slack); }
        catch (AggregateException) { done = true; }
        if (!done)
        {
            pending.Abandon.Cancel();
            result = HttpResult.Failed(HttpFailure.Timeout, $"request timed out after {pending.Timeout.TotalSeconds:0.###} s");
        }
        else if (pending.Request.IsCompletedSuccessfully) result = pending.Request.Result;
        else result = HttpResult.Failed(HttpFailure.Network, pending.Request.Exception?.GetBaseException().Message ?? "request cancelled");
        // An abandoned request may still be winding down on its token; only a finished one lets go of it.
        if (done) pending.Abandon.Dispose();
        pending.Answer.TrySetResult(result);
    }
}
