using System.Text;
using System.Text.Json;

namespace Zelvaro.Game;

/// <summary>
/// One event as the analytics service received it. Its JSON form is what lands in the event file,
/// what the driver reports and what goes to a collector, so the field names and words here are a
/// format: change them and old files no longer read the same.
/// </summary>
public abstract record AnalyticsEvent
{
    public abstract string Kind { get; }

    /// <summary>Writes this event's fields (starting with "kind") into an object the caller has opened.</summary>
    public void WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteString("kind", Kind);
        WriteOwnFields(writer);
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteFields(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    protected abstract void WriteOwnFields(Utf8JsonWriter writer);
}

public sealed record ProgressionEvent(ProgressionStatus Status, string Name) : AnalyticsEvent
{
    public override string Kind => "progression";

    protected override void WriteOwnFields(Utf8JsonWriter writer)
    {
        writer.WriteString("status", Status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            _ => "fail",
        });
        writer.WriteString("name", Name);
    }
}

public sealed record AdEvent(AdAction Action, AdType Type, string Sdk, string Placement, double? DurationSeconds) : AnalyticsEvent
{
    public override string Kind => "ad";

    protected override void WriteOwnFields(Utf8JsonWriter writer)
    {
        writer.WriteString("action", Action switch
        {
            AdAction.Show => "show",
            AdAction.FailedShow => "failed_show",
            _ => "reward_received",
        });
        writer.WriteString("type", Type == AdType.RewardedVideo ? "rewarded" : "interstitial");
        writer.WriteString("sdk", Sdk);
        writer.WriteString("placement", Placement);
        // Milliseconds are all a viewing time means; more digits are only clock noise.
        if (DurationSeconds is { } seconds) writer.WriteNumber("duration", Math.Round(seconds, 3));
    }
}
