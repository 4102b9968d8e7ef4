namespace Zelvaro.Engine;

/// <summary>
/// Bounds of one request: the time the whole exchange may take (connect, headers and body) and the
/// largest body accepted.
/// </summary>
public readonly record struct HttpLimits(TimeSpan Timeout, long MaxBodyBytes);
