using System.Text;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// Sends analytics events to a collector as JSON arrays over HTTP POST. Every event waits in the
/// outbox (in memory, and in its file from a moment after it is recorded) until the collector
/// acknowledges its batch with a 2xx answer; only then is it removed. A kill after the collector
/// stored a batch but before the outbox file was trimmed sends that batch again on the next run, with
/// the same event ids, so a collector that counts unique ids sees every event exactly once. Nothing is
/// dropped unless more than <see cref="AnalyticsUploadOptions.MaxPending"/> events wait: then the
/// oldest go first, counted in the log.
/// </summary>
public sealed class AnalyticsUploader : IDisposable
{
    readonly AnalyticsOutbox outbox;
    readonly AnalyticsUploadOptions options;
    readonly SemaphoreSlim sending = new(1, 1);
    readonly SemaphoreSlim wake = new(0, 1);
    readonly CancellationTokenSource stopping = new();
    readonly string collectorForLog;
    // The sender runs on the thread pool: it keeps the engine it was made in for its requests and log lines.
    readonly Zelvaro.Engine.GameEngine engine = Zelvaro.Engine.GameEngine.Current;
    Task? loop;
    bool failing;
    // Sending from the engine's frames (a headless run): the batch on its way, its request, and when
    // the next attempt may start, in game time.
    bool onFrames;
    IReadOnlyList<AnalyticsOutbox.Entry>? frameBatch;
    Task<HttpResult>? frameRequest;
    double nextFrameAttempt;
    TimeSpan frameRetryDelay;

    /// <exception cref="ArgumentException">The collector address is not an http or https address.</exception>
    public AnalyticsUploader(string dataFolder, string collectorAddress, AnalyticsUploadOptions? options = null)
    {
        if (!Http.TryParseAddress(collectorAddress, out var collector))
            throw new ArgumentException($"not an http or https address: {collectorAddress}", nameof(collectorAddress));
        this.options = options ?? new AnalyticsUploadOptions();
        if (this.options.BatchSize < 1) throw new ArgumentOutOfRangeException(nameof(options), "a batch holds at least one event");
        if (this.options.MaxPending < 1) throw new ArgumentOutOfRangeException(nameof(options), "the outbox holds at least one event");
        CollectorAddress = collectorAddress;
        // The path or query of a collector address may carry a key; the log names only the server.
        collectorForLog = $"{collector.Scheme}://{collector.Authority}";
        outbox = new AnalyticsOutbox(dataFolder, this.options.MaxPending);
    }

    public string CollectorAddress { get; }

    /// <summary>Events recorded but not yet acknowledged by the collector.</summary>
    public int PendingCount => outbox.Count;

    /// <summary>Events dropped in this run because too many were waiting.</summary>
    public long DroppedCount => outbox.Dropped;

    public string OutboxPath => outbox.FilePath;

    /// <summary>Keeps the event in the outbox (its file is written shortly after, off the caller's thread) and wakes the sender.</summary>
    public void Enqueue(AnalyticsEvent recorded)
    {
        outbox.Add(recorded);
        Wake();
    }

    /// <summary>Starts sending in the background: at once for what a previous run left, then as events come.</summary>
    public void Start()
    {
        if (loop is not null) return;
        loop = Task.Run(() => RunAsync(stopping.Token));
        Wake();
    }

    /// <summary>
    /// Sends from the engine's frames instead of a thread of its own, as a headless run does: a batch
    /// goes out as a frame begins, its answer comes at the start of the next (the network settles
    /// requests at frames), and a failed attempt is tried again after the retry delay in game time.
    /// So a script's run uploads at the same frames every time.
    /// </summary>
    public void StartOnFrames()
    {
        if (loop is not null || onFrames) return;
        onFrames = true;
        frameRetryDelay = options.FirstRetryDelay;
        engine.AddFrameStartHook(SendFromFrame);
    }

    // No awaits here: the answer is read as a frame begins, once the network has settled it, so what
    // follows it happens at that frame on the main thread, whatever thread completed the request.
    void SendFromFrame()
    {
        double now = engine.Clock.unscaledTimeAsDouble;
        if (frameRequest is { } request)
        {
            if (!request.IsCompleted) return;
            frameRequest = null;
            var result = request.IsCompletedSuccessfully
                ? request.Result
                : HttpResult.Failed(HttpFailure.Network, request.Exception?.GetBaseException().Message ?? "request cancelled");
            if (result.Succeeded)
            {
                outbox.Remove(frameBatch!);
                ReportRecovery();
                frameRetryDelay = options.FirstRetryDelay;
            }
            else
            {
                ReportFailure(result);
                nextFrameAttempt = now + frameRetryDelay.TotalSeconds;
                frameRetryDelay = result.Failure == HttpFailure.Offline
                    ? options.FirstRetryDelay
                    : TimeSpan.FromTicks(Math.Min(frameRetryDelay.Ticks * 2, options.MaxRetryDelay.Ticks));
            }
            frameBatch = null;
            sending.Release();
        }
        if (stopping.IsCancellationRequested || now < nextFrameAttempt || outbox.Count == 0) return;
        // A send the host started itself (SendPendingAsync) goes first.
        if (!sending.Wait(0)) return;
        frameBatch = outbox.Peek(options.BatchSize);
        frameRequest = Http.PostJsonAsync(engine.Net, CollectorAddress, BatchBody(frameBatch), options.Limits, stopping.Token);
    }

    /// <summary>
    /// Sends batch after batch until the outbox is empty (true) or an attempt fails (false; the
    /// events stay for the next attempt). Safe to call alongside the background sender.
    /// </summary>
    public async Task<bool> SendPendingAsync(CancellationToken cancellation = default) =>
        await SendAllAsync(cancellation).ConfigureAwait(false) == HttpFailure.None;

    /// <summary>Waits until the outbox file holds every event enqueued so far.</summary>
    public bool Flush() => outbox.Flush();

    /// <summary>Stops the background sender. Whatever is unsent stays in the outbox file for the next run.</summary>
    public void Dispose()
    {
        stopping.Cancel();
        try { loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        stopping.Dispose();
        outbox.Dispose();
    }

    async Task RunAsync(CancellationToken stop)
    {
        try
        {
            var retryDelay = options.FirstRetryDelay;
            while (true)
            {
                await wake.WaitAsync(stop).ConfigureAwait(false);
                HttpFailure failure;
                while ((failure = await SendAllAsync(stop).ConfigureAwait(false)) != HttpFailure.None)
                {
                    await Task.Delay(retryDelay, stop).ConfigureAwait(false);
                    // Offline costs nothing to check, so keep looking often and send soon after the network returns.
                    retryDelay = failure == HttpFailure.Offline
                        ? options.FirstRetryDelay
                        : TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, options.MaxRetryDelay.Ticks));
                }
                retryDelay = options.FirstRetryDelay;
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    async Task<HttpFailure> SendAllAsync(CancellationToken cancellation)
    {
        await sending.WaitAsync(cancellation).ConfigureAwait(false);
        try
        {
            while (outbox.Peek(options.BatchSize) is { Count: > 0 } batch)
            {
                var result = await Http.PostJsonAsync(engine.Net, CollectorAddress, BatchBody(batch), options.Limits, cancellation).ConfigureAwait(false);
                if (!result.Succeeded)
                {
                    ReportFailure(result);
                    return result.Failure;
                }
                outbox.Remove(batch);
                ReportRecovery();
            }
            return HttpFailure.None;
        }
        finally
        {
            sending.Release();
        }
    }

    static string BatchBody(IReadOnlyList<AnalyticsOutbox.Entry> batch)
    {
        var body = new StringBuilder("[");
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i].Json);
        }
        return body.Append(']').ToString();
    }

    // One line when sending starts failing and one when it works again, not one per retry.
    void ReportFailure(HttpResult result)
    {
        if (failing) return;
        failing = true;
        engine.Log.Write($"Analytics upload to {collectorForLog} failed, keeping {outbox.Count} event(s) to retry: {result.Error}");
    }

    void ReportRecovery()
    {
        if (!failing) return;
        failing = false;
        engine.Log.Write($"Analytics upload to {collectorForLog} works again");
    }

    void Wake()
    {
        try { wake.Release(); }
        catch (SemaphoreFullException) { /* a wake-up is already pending */ }
    }
}
