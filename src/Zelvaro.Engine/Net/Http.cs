using System.Diagnostics.CodeAnalysis;

namespace Zelvaro.Engine;

/// <summary>
/// The game's one way out to the network. Every request is bounded by a timeout and a body size cap,
/// goes only to http or https addresses, and fails at once while <see cref="Network"/> says the
/// device is offline. Failures come back as results, never as exceptions. In a headless run the
/// answers are handed over as frames begin (<see cref="NetworkState.CompletesAtFrames"/>).
/// </summary>
public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);
    public const long DefaultMaxBodyBytes = 4L * 1024 * 1024;

    /// <summary>How long one request may take from start to the last byte of its body.</summary>
    public static TimeSpan Timeout
    {
        get => Limits.Timeout;
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "the timeout must be positive");
            var net = GameEngine.Current.Net;
            net.Limits = net.Limits with { Timeout = value };
        }
    }

    /// <summary>The largest body a request accepts; reading stops past it.</summary>
    public static long MaxBodyBytes
    {
        get => Limits.MaxBodyBytes;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "the cap cannot be negative");
            var net = GameEngine.Current.Net;
            net.Limits = net.Limits with { MaxBodyBytes = value };
        }
    }

    /// <summary>The current defaults, as a request without its own limits uses them.</summary>
    public static HttpLimits Limits => GameEngine.Current.Net.Limits;

    /// <summary>What carries the requests; the HttpClient transport unless a host or a test installs another.</summary>
    public static IHttpTransport Transport
    {
        get => GameEngine.Current.Net.Transport;
        set => GameEngine.Current.Net.Transport = value;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryParseAddress([NotNullWhen(true)] string? address, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    public static Task<HttpResult> GetAsync(string address, HttpLimits? requestLimits = null, CancellationToken cancellation = default) =>
        GetAsync(GameEngine.Current.Net, address, requestLimits, cancellation);

    /// <summary>A GET through <paramref name="net"/>, for a thread that captured its engine's network when it was made.</summary>
    public static Task<HttpResult> GetAsync(NetworkState net, string address, HttpLimits? requestLimits = null, CancellationToken cancellation = default)
    {
        if (!TryAdmit(net, address, out var uri, out var refusal)) return Task.FromResult(refusal);
        var bounds = requestLimits ?? net.Limits;
        var transport = net.Transport;
        return net.Send(token => transport.GetAsync(uri, bounds, token), bounds.Timeout, cancellation);
    }

    public static Task<HttpResult> PostJsonAsync(string address, string json, HttpLimits? requestLimits = null, CancellationToken cancellation = default) =>
        PostJsonAsync(GameEngine.Current.Net, address, json, requestLimits, cancellation);

    /// <summary>A POST through <paramref name="net"/>, for a thread that captured its engine's network when it was made.</summary>
    public static Task<HttpResult> PostJsonAsync(NetworkState net, string address, string json, HttpLimits? requestLimits = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!TryAdmit(net, address, out var uri, out var refusal)) return Task.FromResult(refusal);
        var bounds = requestLimits ?? net.Limits;
        var transport = net.Transport;
        return net.Send(token => transport.PostJsonAsync(uri, json, bounds, token), bounds.Timeout, cancellation);
    }

    /// <summary>
    /// A GET that blocks the calling thread until it completes, never longer than the timeout (plus
    /// a little slack for the transport to notice). The request runs on the thread pool, so a caller
    /// on a thread with a synchronisation context cannot deadlock it.
    /// </summary>
    public static HttpResult Fetch(string address, HttpLimits? requestLimits = null)
    {
        var net = GameEngine.Current.Net;
        var bounds = requestLimits ?? net.Limits;
        using var abandon = new CancellationTokenSource();
        // Straight to the transport: this call is its own wait, so it is never left for a frame to settle.
        var request = Task.Run(() => TryAdmit(net, address, out var uri, out var refusal)
            ? net.Transport.GetAsync(uri, bounds, abandon.Token)
            : Task.FromResult(refusal));
        if (request.Wait(bounds.Timeout + TimeSpan.FromMilliseconds(500))) return request.Result;
        abandon.Cancel();
        return HttpResult.Failed(HttpFailure.Timeout, $"request timed out after {bounds.Timeout.TotalSeconds:0.###} s");
    }

    static bool TryAdmit(NetworkState net, string address, [NotNullWhen(true)] out Uri? uri, [NotNullWhen(false)] out HttpResult? refusal)
    {
        refusal = null;
        if (!TryParseAddress(address, out uri))
            refusal = HttpResult.Failed(HttpFailure.BadAddress, $"not an http or https address: {address}");
        else if (!net.IsReachable)
            refusal = HttpResult.Failed(HttpFailure.Offline, "network unreachable");
        return refusal is null;
    }
}
