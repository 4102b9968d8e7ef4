using Zelvaro.Engine;

namespace Zelvaro.Sdk;

/// <summary>How the uploader batches and how patiently it retries.</summary>
public sealed record AnalyticsUploadOptions
{
    /// <summary>Most events in one POST.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>The wait after the first failed attempt; each further failure doubles it.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Most events kept waiting for the collector; when full, the oldest is dropped for the newest
    /// and the log counts the drops (see <see cref="AnalyticsOutbox"/>).
    /// </summary>
    public int MaxPending { get; init; } = AnalyticsOutbox.DefaultCapacity;

    /// <summary>Bounds of each POST; the HTTP defaults when not set.</summary>
    public HttpLimits? Limits { get; init; }
}
