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

    public NetworkReachability Reachability
    {
        get => reachability;
        set => reachability = value;
    }

    public bool IsReachable => reachability != NetworkReachability.NotReachable;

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
