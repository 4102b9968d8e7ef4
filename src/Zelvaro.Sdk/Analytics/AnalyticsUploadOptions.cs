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

    /// <summary>Bounds of each POST; the HTTP defaults when not set.</summary>
    public HttpLimits? Limits { get; init; }
}
