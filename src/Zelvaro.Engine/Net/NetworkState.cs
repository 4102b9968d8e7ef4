namespace Zelvaro.Engine;

/// <summary>
/// One engine's way out to the network: whether the device is reachable, what carries the requests
/// and the default limits. <see cref="Network"/> and <see cref="Http"/> read the running engine's.
/// Safe from any thread: the driver's thread switches reachability while requests run elsewhere.
/// </summary>
public sealed class NetworkState
{
    readonly object gate = new();
    volatile NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    IHttpTransport? transport;
    HttpClientTransport? ownTransport;
    HttpLimits limits = new(Http.DefaultTimeout, Http.DefaultMaxBodyBytes);
    volatile FrameSettledRequests? settledAtFrames;

    public NetworkReachability Reachability
    {
        get => reachability;
        set => reachability = value;
    }

    public bool IsReachable => reachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Whether requests complete at frame boundaries (a headless run: the answer to a request started
    /// in one frame is handed over at the start of the next, the frame waiting for it up to the
    /// request's timeout), rather than whenever they arrive (a windowed run, where the game keeps
    /// drawing meanwhile). Set before the first request.
    /// </summary>
    public bool CompletesAtFrames
    {
        get => settledAtFrames != null;
        set => settledAtFrames = value ? settledAtFrames ?? new FrameSettledRequests() : null;
    }

    /// <summary>Requests started and not yet handed their answer (always 0 unless <see cref="CompletesAtFrames"/>).</summary>
    public int RequestsInFlight => settledAtFrames?.Count ?? 0;

    /// <summary>Hands the requests started before now their answers, in start order; the engine calls it as each frame begins.</summary>
    public void SettleRequests() => settledAtFrames?.Settle();

    /// <summary>The request <paramref name="send"/> makes, settled at the next frame when requests complete at frames.</summary>
    internal Task<HttpResult> Send(Func<CancellationToken, Task<HttpResult>> send, TimeSpan timeout, CancellationToken cancellation)
    {
        var frames = settledAtFrames;
        return frames == null ? send(cancellation) : frames.Add(send, timeout, cancellation);
    }

    /// <summary>The current defaults, as a request without its own limits uses them.</summary>
    public HttpLimits Limits
    {
        get { lock (gate) return limits; }
        set { lock (gate) limits = value; }
    }

    /// <summary>What carries the requests; the HttpClient transport unless a host or a test installs another.</summary>
    public IHttpTransport Transport
    {
        get
        {
            lock (gate)
            {
                if (transport != null) return transport;
                return transport = ownTransport ??= new HttpClientTransport();
            }
        }
        set { lock (gate) transport = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>
    /// Lets go of the HttpClient transport this network made for itself (one a host or a test installed
    /// stays theirs); requests after this are refused as offline.
    /// </summary>
    internal void Close()
    {
        HttpClientTransport? made;
        lock (gate)
        {
            made = ownTransport;
            ownTransport = null;
            if (transport == made) transport = null;
        }
        reachability = NetworkReachability.NotReachable;
        made?.Dispose();
    }
}
