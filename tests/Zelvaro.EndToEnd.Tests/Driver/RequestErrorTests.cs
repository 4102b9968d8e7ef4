/*
 * Checks that the driver answers input it can't accept with an "ok": false reply and a reason, and
 * that the game carries on afterwards. Requests go in through a DriverHarness as text lines or raw
 * bytes, and come back as one JSON reply per line, in order. Most tests then look past the reply
 * for side effects: the frame counter, the listed preferences or the store on disk must show that
 * a refused request changed nothing.
 */
using System.Text;
using System.Text.Json;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class RequestErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every row of a theory gets
    /// its own game, and frame counts and preferences don't carry over from one row to the next.
    /// </summary>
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
    // One request runs at most ten minutes of game time.
    [InlineData("""{"cmd":"step","frames":36001}""", "\"frames\" must be from 0 to 36000")]
    [InlineData("""{"cmd":"step","frames":1e12}""", "at most 10 minutes of game time")]
    [InlineData("""{"cmd":"wait","seconds":600.5}""", "\"seconds\" must be from 0 to 600")]
    [InlineData("""{"cmd":"waitfor","path":"Time.frameCount","equals":-1,"timeout":3600}""", "\"timeout\" must be from 0 to 600")]
    // Text that is not text: a lone surrogate, a NUL, in names and values alike.
    [InlineData("""{"cmd":"setpref","key":"\ud800","int":1}""", "not valid text")]
    [InlineData("""{"cmd":"click","text":"PLAY\udc00"}""", "not valid text")]
    [InlineData("""{"cmd":"setpref","key":"Game\u0000Score","int":1}""", "holds a NUL character")]
    [InlineData("""{"cmd":"screenshot","path":"shot\u0000.png"}""", "holds a NUL character")]
    [InlineData("""{"cmd":"get","\ud83d":1,"path":"Time.frameCount"}""", "a name in the request is not valid text")]
    // Which of two copies of a name a script meant cannot be known, so neither is taken.
    [InlineData("""{"cmd":"scene","cmd":"quit"}""", "\"cmd\" is given twice")]
    [InlineData("""{"cmd":"step","frames":1,"frames":100}""", "\"frames\" is given twice")]
    [InlineData("""{"cmd":"touch","points":[],"x":{"a":1,"a":2}}""", "\"a\" is given twice")]
    [InlineData("""{"cmd":"setpref","key":"","int":1}""", "an empty key is not stored")]
    [InlineData("   ", "a blank line is not a request")]
    public void A_bad_request_gets_a_reason_and_the_game_goes_on(string request, string reason)
    {
        // The bad request and a good one go in together, so a reader that stopped or lost its
        // place at the first would leave fewer than two replies.
        var replies = game.SendLines(request + "\n" + """{"cmd":"step","frames":2}""" + "\n");
        Assert.Equal(2, replies.Count);
        using var bad = JsonDocument.Parse(replies[0]);
        Assert.False(bad.RootElement.GetProperty("ok").GetBoolean());
        Assert.Contains(reason, bad.RootElement.GetProperty("error").GetString());
        using var next = JsonDocument.Parse(replies[1]);
        Assert.True(next.RootElement.GetProperty("ok").GetBoolean());
        // Frame 2 is exactly what the second request steps. A refused "step" or "wait" that had
        // run even one frame first would make this 3 or more.
        Assert.Equal(2, next.RootElement.GetProperty("frame").GetInt32());
    }

    [Theory]
    [InlineData(new byte[] { 0xC3 })]                    // a sequence cut short
    [InlineData(new byte[] { 0xFF, 0xFE })]              // bytes UTF-8 never uses
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]        // a surrogate encoded as UTF-8
    [InlineData(new byte[] { 0xC0, 0x80 })]              // an overlong NUL
    public void Bytes_that_are_not_UTF8_in_a_request_get_a_validation_message(byte[] bad)
    {
        // The request is put together as bytes because a C# string could not carry these sequences
        // through the encoder unchanged. The first literal ends inside the JSON string, just after
        // the a; the bad bytes follow, and then the quote, brace and line end that complete the
        // request.
        var line = Encoding.UTF8.GetBytes("""{"cmd":"setpref","key":"K","string":"a""").Concat(bad).Concat(Encoding.UTF8.GetBytes("\"}\n")).ToArray();

        var replies = game.SendBytes(line);

        using var reply = JsonDocument.Parse(Assert.Single(replies));
        Assert.False(reply.RootElement.GetProperty("ok").GetBoolean());
        Assert.Contains("not valid text", reply.RootElement.GetProperty("error").GetString());
        // The key must be absent altogether: storing the text with replacement characters would
        // also be wrong. That this request succeeds shows the game still answers.
        Assert.False(game.Ok("""{"cmd":"prefs"}""").GetProperty("prefs").TryGetProperty("K", out _));
    }

    [Fact]
    public void Blank_lines_are_answered_as_not_being_requests_so_a_script_waiting_for_a_reply_gets_one()
    {
        // This makes four lines: an empty one, one of two spaces, the scene request and another
        // empty one. The carriage returns belong to the line ends, so they neither make a blank
        // line count as a request nor spoil the JSON.
        var replies = game.SendLines("\n  \r\n" + """{"cmd":"scene"}""" + "\r\n\n");

        // The game opens at the splash, which is outside the build list.
        const string NoRequest = """{"ok":false,"error":"a blank line is not a request: send one JSON object a line"}""";
        // Whole replies are compared as text, so their order, their field order and their spacing
        // all count.
        Assert.Equal([NoRequest, NoRequest, """{"ok":true,"index":null,"name":"Splash"}""", NoRequest], replies);
    }

    [Fact]
    public void A_value_that_would_take_the_store_past_what_it_reads_back_is_refused_and_every_key_stays()
    {
        game.Ok("""{"cmd":"setpref","key":"GameScore","int":500}""");
        // 9 MiB is 9437184 characters, over the limit of 8388608 (8 MiB) with this value alone,
        // whatever else the store holds.
        var huge = new string('x', 9 * 1024 * 1024);

        var refused = game.Send($$"""{"cmd":"setpref","key":"Huge","string":"{{huge}}"}""");

        Assert.False(refused.GetProperty("ok").GetBoolean());
        Assert.Contains("past the 8388608 it can read back", refused.GetProperty("error").GetString());
        var prefs = game.Prefs();
        Assert.False(prefs.TryGetProperty("Huge", out _));
        Assert.Equal(500, prefs.GetProperty("GameScore").GetProperty("int").GetInt32());
        // Opening the folder as a second store reads what is on disk, so the earlier score has to
        // survive there and not only in the running game's memory.
        Assert.Equal(500, Zelvaro.Engine.PreferenceStore.Open(game.DataFolder).GetInt("GameScore"));
    }
}
