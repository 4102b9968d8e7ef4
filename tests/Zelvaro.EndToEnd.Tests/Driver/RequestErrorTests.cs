using System.Text.Json;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class RequestErrorTests : IDisposable
{
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("garbage", "malformed JSON")]
    [InlineData("""{"cmd":"step",""", "malformed JSON")]
    [InlineData("[1,2]", "a request must be a JSON object")]
    [InlineData("{}", "a request needs a \"cmd\"")]
    [InlineData("""{"cmd":5}""", "\"cmd\" must be a string")]
    [InlineData("""{"cmd":"fly"}""", "unknown command \"fly\"")]
    [InlineData("""{"cmd":"step","frames":"many"}""", "\"frames\" must be a whole number")]
    [InlineData("""{"cmd":"step","frames":-1}""", "\"frames\" must be from 0")]
    [InlineData("""{"cmd":"step","frames":1.5}""", "\"frames\" must be a whole number")]
    [InlineData("""{"cmd":"wait"}""", "\"wait\" needs \"seconds\"")]
    [InlineData("""{"cmd":"key","key":"Warp"}""", "unknown key \"Warp\"")]
    [InlineData("""{"cmd":"key","key":"3"}""", "unknown key")]
    [InlineData("""{"cmd":"key","key":"Up","down":"yes"}""", "\"down\" must be true or false")]
    [InlineData("""{"cmd":"touch","points":[[1]]}""", "each point must be [x, y]")]
    [InlineData("""{"cmd":"touch","points":5}""", "\"points\" must be a list")]
    [InlineData("""{"cmd":"click"}""", "\"click\" needs \"path\" or \"text\"")]
    [InlineData("""{"cmd":"load","index":42}""", "no scene with build index 42")]
    [InlineData("""{"cmd":"network","online":"no"}""", "\"online\" must be true or false")]
    [InlineData("""{"cmd":"ad","do":"skip"}""", "unknown ad action \"skip\"")]
    [InlineData("""{"cmd":"screenshot","path":"shot.png"}""", "screenshots need the window")]
    public void A_bad_request_gets_a_reason_and_the_game_goes_on(string request, string reason)
    {
        var replies = game.SendLines(request + "\n" + """{"cmd":"step","frames":2}""" + "\n");
        Assert.Equal(2, replies.Count);
        using var bad = JsonDocument.Parse(replies[0]);
        Assert.False(bad.RootElement.GetProperty("ok").GetBoolean());
        Assert.Contains(reason, bad.RootElement.GetProperty("error").GetString());
        using var next = JsonDocument.Parse(replies[1]);
        Assert.True(next.RootElement.GetProperty("ok").GetBoolean());
        Assert.Equal(2, next.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Blank_lines_are_not_requests()
    {
        var replies = game.SendLines("\n  \r\n" + """{"cmd":"scene"}""" + "\r\n\n");
        // The game opens at the splash, which is outside the build list.
        Assert.Equal(["""{"ok":true,"index":null,"name":"Splash"}"""], replies);
    }
}
