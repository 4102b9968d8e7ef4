namespace Zelvaro.Services.Collector;

/// <summary>
/// One analytics event as the collector stores it: the fields the funnel page groups by, pulled out
/// of the event's JSON, beside the JSON itself exactly as it came.
/// </summary>
public sealed record CollectedEvent
{
    public required string Id { get; init; }
    public required string Kind { get; init; }

    /// <summary>Progression events: "start", "complete" or "fail", and the name ("level_start_05").</summary>
    public string? Status { get; init; }
    public string? Name { get; init; }

    /// <summary>The level number read from a progression name, when it has one.</summary>
    public int? Level { get; init; }

    /// <summary>Ad events: "show", "failed_show" or "reward_received", "rewarded" or "interstitial", the SDK and the ad unit id.</summary>
    public string? Action { get; init; }
    public string? AdType { get; init; }
    public string? Sdk { get; init; }
    public string? Placement { get; init; }
    public double? DurationSeconds { get; init; }

    /// <summary>The run of the game that recorded the event; none from clients that do not say.</summary>
    public string? Session { get; init; }

    /// <summary>When the event was recorded (the client's clock), else when it arrived; UTC.</summary>
    public required DateTime RecordedAt { get; init; }
    public required DateTime ReceivedAt { get; init; }

    /// <summary>The event's JSON object as the client sent it.</summary>
    public required string Json { get; init; }

    /// <summary>The UTC day of <see cref="RecordedAt"/>, "yyyy-MM-dd": what the page counts sessions by.</summary>
    public string Day => RecordedAt.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
