/*
 * Builds event JSON by joining strings: Envelope opens the object, Progression or Ad adds its
 * fields and closes it, and Batch joins the events into an array. Values go in unescaped, so a
 * quote or backslash in an argument breaks the JSON.
 */
namespace Zelvaro.Services.Tests.Support;

/// <summary>Event JSON as the game's uploader posts it.</summary>
public static class Events
{
    public static string Progression(string id, string status, int level, string? session = "s1", string? time = null) =>
        Envelope(id, session, time) + $"\"kind\":\"progression\",\"status\":\"{status}\",\"name\":\"level_{status}_{level:00}\"}}";

    public static string Ad(string id, string action, string type, string placement, string? session = "s1", string? time = null, double? duration = null) =>
        Envelope(id, session, time) + $"\"kind\":\"ad\",\"action\":\"{action}\",\"type\":\"{type}\",\"sdk\":\"admob\",\"placement\":\"{placement}\""
        + (duration is { } seconds ? $",\"duration\":{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : "") + "}";

    public static string Batch(params string[] events) => "[" + string.Join(',', events) + "]";

    /// <summary>
    /// Ends in a comma with the object still open, so the caller must add at least one field and
    /// the closing brace. A null session or time leaves the field out altogether.
    /// </summary>
    static string Envelope(string id, string? session, string? time) =>
        $"{{\"id\":\"{id}\","
        + (session is null ? "" : $"\"session\":\"{session}\",")
        + (time is null ? "" : $"\"time\":\"{time}\",");
}
