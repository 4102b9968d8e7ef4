using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zelvaro.Services.Collector;

/// <summary>
/// Reads one POST of the game's uploader: a JSON array of event objects, each with its "id" and
/// "kind" and the fields of its kind. A batch is taken whole or refused whole, so a client never
/// has to guess which of its events were kept. Fields the collector does not know are kept in the
/// stored JSON, so newer clients can add to the format.
/// </summary>
public static partial class EventBatchParser
{
    public const int MaxIdLength = 128;

    /// <summary>How far ahead of the server's clock an event's time may be (a client's clock a little off is not refused).</summary>
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(1);

    /// <summary>
    /// The array is level 1 and an event object level 2, which leaves 14 levels for nesting inside
    /// an event. Going deeper raises JsonException, which Parse reports as a body that is not JSON.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    /// <summary>The batch's events, or null with the reason in <paramref name="error"/>.</summary>
    public static IReadOnlyList<CollectedEvent>? Parse(ReadOnlyMemory<byte> body, DateTime receivedAt, out string? error)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(body, Options); }
        catch (JsonException failure)
        {
            error = $"the body is not JSON ({failure.Message})";
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = "the body is not a JSON array of events";
                return null;
            }
            var events = new List<CollectedEvent>(document.RootElement.GetArrayLength());
            var index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                CollectedEvent? parsed;
                string? reason;
                try
                {
                    parsed = HasBadText(element, out reason) ? null : ParseEvent(element, receivedAt, out reason);
                }
                catch (InvalidOperationException)
                {
                    // The reader only finds broken text when a string is turned into .NET's.
                    (parsed, reason) = (null, "text that is not valid UTF-8 or has a lone surrogate");
                }
                if (parsed is null)
                {
                    error = $"event {index}: {reason}";
                    return null;
                }
                events.Add(parsed);
                index++;
            }
            error = null;
            return events;
        }
    }

    static CollectedEvent? ParseEvent(JsonElement element, DateTime receivedAt, out string? reason)
    {
        reason = null;
        if (element.ValueKind != JsonValueKind.Object) return Refuse(out reason, "not an object");
        if (Text(element, "id") is not { Length: > 0 and <= MaxIdLength } id) return Refuse(out reason, $"no \"id\" of 1 to {MaxIdLength} characters");
        if (Text(element, "kind") is not { Length: > 0 } kind) return Refuse(out reason, "no \"kind\"");
        if (HasWrongType(element, "session", JsonValueKind.String) || HasWrongType(element, "time", JsonValueKind.String))
            return Refuse(out reason, "\"session\" and \"time\" must be strings");

        var recordedAt = receivedAt;
        if (Text(element, "time") is { } time)
        {
            if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out recordedAt))
                return Refuse(out reason, "\"time\" is not a date and time");
            if (recordedAt > receivedAt + MaxAhead) return Refuse(out reason, "\"time\" is more than a day ahead of the server's clock");
        }
        var collected = new CollectedEvent
        {
            Id = id,
            Kind = kind,
            Session = Text(element, "session"),
            RecordedAt = recordedAt,
            ReceivedAt = receivedAt,
            Json = element.GetRawText(),
        };
        switch (kind)
        {
            case "progression":
                var status = Text(element, "status");
                if (status is not ("start" or "complete" or "fail")) return Refuse(out reason, "a progression needs \"status\" start, complete or fail");
                if (Text(element, "name") is not { Length: > 0 } name) return Refuse(out reason, "a progression needs a \"name\"");
                var level = LevelInName().Match(name);
                return collected with
                {
                    Status = status,
                    Name = name,
                    Level = level.Success && int.TryParse(level.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : null,
                };
            case "ad":
                var action = Text(element, "action");
                if (action is not ("show" or "failed_show" or "reward_received")) return Refuse(out reason, "an ad event needs \"action\" show, failed_show or reward_received");
                if (Text(element, "type") is not { Length: > 0 } type || Text(element, "sdk") is not { } sdk || Text(element, "placement") is not { } placement)
                    return Refuse(out reason, "an ad event needs \"type\", \"sdk\" and \"placement\"");
                double? duration = null;
                if (element.TryGetProperty("duration", out var seconds))
                {
                    if (seconds.ValueKind != JsonValueKind.Number || !seconds.TryGetDouble(out var value) || !double.IsFinite(value))
                        return Refuse(out reason, "\"duration\" must be a number");
                    duration = value;
                }
                return collected with { Action = action, AdType = type, Sdk = sdk, Placement = placement, DurationSeconds = duration };
            default:
                // A kind this collector does not chart yet: kept, so nothing a newer game sends is lost.
                return collected;
        }
    }

    /// <summary>
    /// Whether any name or string in the event is text no database can hold: broken UTF-8, a lone
    /// surrogate (both throw here), or a NUL character, which PostgreSQL's text refuses.
    /// </summary>
    static bool HasBadText(JsonElement element, out string? reason)
    {
        reason = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (element.GetString()!.Contains('\0')) reason = "text with a NUL character (\\u0000) in it";
                break;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (property.Name.Contains('\0')) reason = "a name with a NUL character (\\u0000) in it";
                    else HasBadText(property.Value, out reason);
                    if (reason is not null) break;
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (HasBadText(item, out reason)) break;
                break;
        }
        return reason is not null;
    }

    /// <summary>
    /// TryGetProperty throws on anything but an object, so ParseEvent must check the element's kind
    /// before calling this.
    /// </summary>
    static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    static bool HasWrongType(JsonElement element, string name, JsonValueKind kind) =>
        element.TryGetProperty(name, out var value) && value.ValueKind != kind;

    static CollectedEvent? Refuse(out string? reason, string why)
    {
        reason = why;
        return null;
    }

    /// <summary>
    /// Six digits at most keep the number well inside an int. "level_fail_007" gives 7, and a name
    /// with anything before or after the pattern gives no level.
    /// </summary>
    [GeneratedRegex(@"^level_(?:start|complete|fail)_([0-9]{1,6})$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelInName();
}
