/*
 * Checks EventBatchParser.Parse one event at a time. Single wraps one JSON object in an array,
 * parses it with the fixed arrival time and returns the only event, so a test looks just at the
 * fields it is about: level, day, arrival time, kind and kept JSON.
 */
using System.Text;
using Zelvaro.Services.Collector;

namespace Zelvaro.Services.Tests.Collector;

public sealed class EventBatchParserTests
{
    static readonly DateTime Arrived = new(2026, 12, 25, 8, 30, 0, DateTimeKind.Utc);

    static CollectedEvent Single(string json)
    {
        var events = EventBatchParser.Parse(Encoding.UTF8.GetBytes("[" + json + "]"), Arrived, out var error);
        // The parser's own error text is the assertion message, so a refused batch shows its
        // reason in the test output.
        Assert.True(events is not null, error);
        return Assert.Single(events!);
    }

    [Theory]
    [InlineData("level_start_05", 5)]
    [InlineData("level_complete_21", 21)]
    [InlineData("level_fail_100", 100)]
    [InlineData("level_start_", null)]
    [InlineData("level_start_05x", null)]
    [InlineData("race_start_05", null)]
    [InlineData("level_start_-5", null)]
    public void The_level_comes_from_the_progression_name(string name, int? level)
    {
        var parsed = Single($"{{\"id\":\"a\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"{name}\"}}");

        Assert.Equal(level, parsed.Level);
    }

    /// <summary>
    /// 01:00 at +03:00 is 22:00 UTC the evening before, hence the 24th; with no time the day falls
    /// back to that of Arrived, the 25th.
    /// </summary>
    [Theory]
    [InlineData(",\"time\":\"2026-12-24T23:59:59.500Z\"", "2026-12-24")]
    [InlineData(",\"time\":\"2026-12-25T01:00:00+03:00\"", "2026-12-24")]
    [InlineData("", "2026-12-25")]
    public void The_day_is_the_clients_recording_time_in_utc_else_the_arrival(string time, string day)
    {
        var parsed = Single($"{{\"id\":\"a\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_01\"{time}}}");

        Assert.Equal(day, parsed.Day);
        Assert.Equal(Arrived, parsed.ReceivedAt);
    }

    [Fact]
    public void A_kind_the_collector_does_not_chart_is_kept_whole()
    {
        const string json = "{\"id\":\"a\",\"kind\":\"purchase\",\"sku\":\"coins_500\",\"price\":{\"eur\":0.99}}";

        var parsed = Single(json);

        Assert.Equal(("purchase", json), (parsed.Kind, parsed.Json));
        Assert.Null(parsed.Level);
    }
}
