/*
 * Covers the driver commands that read or change the game's state: preferences, log, analytics,
 * ads, autopilot, network, scene loading and quitting. The game runs inside the test's own
 * process, so a test can act on one side and check on the other: it calls statics such as
 * Debug.Log or DriverHooks directly and reads the result through a command, or sends a command and
 * inspects the engine's objects. Two small fakes at the end stand in for the ad network and the
 * autopilot, and record or control what the commands reach.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class StateCommandTests : IDisposable
{
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The rows take the ends of the int range, the largest finite float, a negative zero and an
    /// empty string, where a conversion would most easily lose something. NaN travels as a string
    /// because JSON has no number for it.
    /// </summary>
    [Theory]
    [InlineData("""{"int":-2147483648}""", """{"int":-2147483648}""")]
    [InlineData("""{"int":2147483647}""", """{"int":2147483647}""")]
    [InlineData("""{"float":0.1}""", """{"float":0.1}""")]
    [InlineData("""{"float":-0.0}""", """{"float":-0.0}""")]
    [InlineData("""{"float":3.4028235E+38}""", """{"float":3.4028235E+38}""")]
    [InlineData("""{"float":"NaN"}""", """{"float":"NaN"}""")]
    [InlineData("""{"string":"Menu"}""", """{"string":"Menu"}""")]
    [InlineData("""{"string":"Grüße, 車 🚗"}""", """{"string":"Grüße, 車 🚗"}""")]
    [InlineData("""{"string":""}""", """{"string":""}""")]
    public void Setpref_then_prefs_gives_back_the_kind_and_the_value(string written, string expected)
    {
        // Only the opening brace goes; the closing one stays and ends the request. So
        // {"int":2147483647} becomes {"cmd":"setpref","key":"Probe","int":2147483647}.
        var fields = written.TrimStart('{');
        game.Ok($$"""{"cmd":"setpref","key":"Probe",{{fields}}""");
        AssertSameJson(expected, game.Ok("""{"cmd":"prefs"}""").GetProperty("prefs").GetProperty("Probe").GetRawText());

        // And it is on the disk, as the game's own writes are.
        using var reopened = JsonDocument.Parse(PreferenceStore.Open(game.DataFolder).SnapshotJson());
        // A second store opened on the same folder sees only what was written out, so this fails
        // if the value is held just in memory.
        AssertSameJson(expected, reopened.RootElement.GetProperty("Probe").GetRawText());
    }

    // Escaping is the writer's choice (an emoji may come back as \uD83D\uDE97); the value is what counts.
    static void AssertSameJson(string expected, string actual)
    {
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The first two rows give no value and two values, and both break the rule of exactly one.
    /// 2147483648 is one past the largest int, and 1e39 is beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("""{"cmd":"setpref","key":"K"}""", "exactly one of")]
    [InlineData("""{"cmd":"setpref","key":"K","int":1,"string":"1"}""", "exactly one of")]
    [InlineData("""{"cmd":"setpref","key":"K","int":2147483648}""", "\"int\" must be from")]
    [InlineData("""{"cmd":"setpref","key":"K","int":"1"}""", "\"int\" must be a whole number")]
    [InlineData("""{"cmd":"setpref","key":"K","float":1e39}""", "takes a number")]
    [InlineData("""{"cmd":"setpref","key":"K","string":5}""", "\"string\" must be a string")]
    [InlineData("""{"cmd":"setpref","int":5}""", "needs \"key\"")]
    public void Setpref_refuses_a_value_that_is_not_of_its_kind(string request, string reason)
    {
        Assert.Contains(reason, game.Error(request));
        // The new game's store starts empty, so an empty object proves that no part of the refused
        // request was kept.
        Assert.Equal("{}", game.Ok("""{"cmd":"prefs"}""").GetProperty("prefs").GetRawText());
    }

    [Fact]
    public void Log_returns_the_lines_from_a_position_and_where_to_go_on()
    {
        // Start-up may already have logged lines, so the test takes the current end of the log as
        // its starting point and counts from there.
        var start = game.Ok("""{"cmd":"log"}""").GetProperty("next").GetInt32();
        Debug.Log("first");
        Debug.Log("second");
        var both = game.Ok($$"""{"cmd":"log","since":{{start}}}""");
        Assert.Equal(["first", "second"], both.GetProperty("lines").EnumerateArray().Select(l => l.GetString()));
        var next = both.GetProperty("next").GetInt32();
        // "next" is the position after the last line returned, so two lines move it by two, and
        // passing it back as "since" neither repeats nor skips a line.
        Assert.Equal(start + 2, next);

        Debug.Log("third");
        var rest = game.Ok($$"""{"cmd":"log","since":{{next}}}""");
        Assert.Equal(["third"], rest.GetProperty("lines").EnumerateArray().Select(l => l.GetString()));
        // A position past the end of the log is not an error: the reply is ok with no lines.
        Assert.Empty(game.Ok($$"""{"cmd":"log","since":{{next + 50}}}""").GetProperty("lines").EnumerateArray());
    }

    [Fact]
    public void Analytics_returns_the_recorded_events_in_order()
    {
        Analytics.Current.SendProgressionEvent(ProgressionStatus.Start, "level_start_05");
        Analytics.Current.SendAdEvent(AdAction.Show, AdType.RewardedVideo, Analytics.AdSdkName, "unit-1", 1.5);
        var events = game.Ok("""{"cmd":"analytics"}""").GetProperty("events");
        // The exact text also shows that nothing else was recorded before these two events, and
        // that enum values come out as lower-case words.
        Assert.Equal(
            """[{"kind":"progression","status":"start","name":"level_start_05"},{"kind":"ad","action":"show","type":"rewarded","sdk":"admob","placement":"unit-1","duration":1.5}]""",
            events.GetRawText());
    }

    [Fact]
    public void Ads_and_autopilot_say_what_is_missing()
    {
        // The game's own hooks, outside a race: the ad network is there, no car is.
        game.OpenMenu();
        // SendLines gives the raw reply, so the comparison also proves that there is no "note"
        // while a network is registered.
        Assert.Equal("""{"ok":true,"showing":null,"loaded":[]}""", game.SendLines("""{"cmd":"ads"}""" + "\n").Single());
        Assert.Equal("no ad is on screen", game.Error("""{"cmd":"ad","do":"close"}"""));
        // This wording differs from the one for a missing hook below, so a script can tell "no car
        // right now" from "no autopilot registered".
        Assert.Equal("no vehicle is in play", game.Error("""{"cmd":"autopilot","on":true}"""));

        // Nothing registered at all.
        DriverHooks.Ads = null;
        DriverHooks.Autopilot = null;
        Assert.Equal("""{"ok":true,"showing":null,"loaded":[],"note":"no ad network is running"}""", game.SendLines("""{"cmd":"ads"}""" + "\n").Single());
        Assert.Contains("no ad network is running", game.Error("""{"cmd":"ad","do":"close"}"""));
        Assert.Equal("no vehicle to drive", game.Error("""{"cmd":"autopilot","on":true}"""));
        // Without "on" the request still gets the missing hook as its reason.
        Assert.Equal("no vehicle to drive", game.Error("""{"cmd":"autopilot"}"""));
    }

    [Fact]
    public void Ads_and_autopilot_go_through_the_registered_hooks()
    {
        // One ad is showing and another is only loaded, with different kinds and units, so a reply
        // that mixed up the two would not match.
        var network = new FakeAds { Showing = new DriverAdView("rewarded", "unit-r") };
        network.Loaded.Add(new DriverAdView("interstitial", "unit-i"));
        DriverHooks.Ads = network;
        var pilot = new FakeAutopilot();
        DriverHooks.Autopilot = pilot;

        Assert.Equal("""{"ok":true,"showing":{"kind":"rewarded","unit":"unit-r"},"loaded":[{"kind":"interstitial","unit":"unit-i"}]}""",
            game.SendLines("""{"cmd":"ads"}""" + "\n").Single());
        // The text is the fake's own, which shows that the hook's reason is passed on unchanged.
        Assert.Equal("not closable yet", game.Error("""{"cmd":"ad","do":"close"}"""));
        network.Closable = true;
        game.Ok("""{"cmd":"ad","do":"close"}""");
        // The fake clears Showing only in a successful TryClose, so null here means the command
        // reached the hook.
        Assert.Null(network.Showing);

        Assert.True(game.Ok("""{"cmd":"autopilot","on":true}""").GetProperty("on").GetBoolean());
        game.Ok("""{"cmd":"autopilot","on":false}""");
        Assert.Equal([true, false], pilot.Calls);

        // A style is an extension: "grip" is the plain autopilot, and one that knows no other style says so.
        Assert.Equal("grip", game.Ok("""{"cmd":"autopilot","on":true,"style":"grip"}""").GetProperty("style").GetString());
        Assert.Equal("this autopilot drives only the \"grip\" style, not \"drift\"", game.Error("""{"cmd":"autopilot","on":true,"style":"drift"}"""));
        // Only the "grip" request added a call. The refused "drift" must not switch the autopilot
        // on in the plain style instead.
        Assert.Equal([true, false, true], pilot.Calls);
    }

    [Fact]
    public void Network_switches_reachability()
    {
        game.Ok("""{"cmd":"network","online":false}""");
        // GetRawText keeps the JSON quotes, so the expected text has them too; the enum value is
        // reported by name.
        Assert.Equal("\"NotReachable\"", game.Value("Network.internetReachability").GetRawText());
        game.Ok("""{"cmd":"network","online":true}""");
        Assert.True(Network.isReachable);
    }

    [Fact]
    public void Load_builds_the_scene_again_at_once()
    {
        var reply = game.Ok("""{"cmd":"load","index":0}""");
        Assert.Equal(0, reply.GetProperty("index").GetInt32());
        Assert.Equal("Menu", reply.GetProperty("name").GetString());
        // No frame has been stepped since the command, so the splash must be gone by the time the
        // reply is sent.
        Assert.Null(GameObject.Find("SplashCanvas"));

        game.Step();
        // The old canvas and agent are kept so that the second load can be told from one that
        // leaves the open scene as it is. Finding a MenuCanvas afterwards would not be enough,
        // since the old one has the same name.
        var original = GameObject.Find("MenuCanvas");
        var menu = MainMenu.Agent;
        Assert.Equal("Menu", game.Ok("""{"cmd":"load","index":0}""").GetProperty("name").GetString());
        Assert.True(original!.isDestroyed);
        Assert.NotNull(GameObject.Find("MenuCanvas"));
        game.Step();
        // Both agents are read after a step, so each comes from a scene that has run a frame.
        Assert.NotSame(menu, MainMenu.Agent);
    }

    [Fact]
    public void Quit_runs_the_quit_callbacks_answers_and_takes_nothing_more()
    {
        // Two requests go in and one reply is expected: whatever follows the quit in the input is
        // left unanswered.
        var replies = game.SendLines("""{"cmd":"quit"}""" + "\n" + """{"cmd":"scene"}""" + "\n");
        // The reply says the quit saved everything (a disk that refused would make it "saved": false).
        Assert.Equal(["""{"ok":true,"saved":true}"""], replies);
        Assert.True(GameEngine.Current.HasQuit);
        Assert.True(game.Ended);
    }

    [Fact]
    public void A_game_that_quits_by_itself_ends_the_step_that_was_running()
    {
        // The quit is queued and runs in the first frame of the step, so the reply comes at frame
        // 1 of the 100 asked for, still ok but marked with "quit".
        GameEngine.Current.Post(Application.Quit);
        var reply = game.Ok("""{"cmd":"step","frames":100}""");
        Assert.Equal(1, reply.GetProperty("frame").GetInt32());
        Assert.True(reply.GetProperty("quit").GetBoolean());
        Assert.True(game.Ended);
    }

    sealed class FakeAds : IDriverAds
    {
        public DriverAdView? Showing { get; set; }
        public List<DriverAdView> Loaded { get; } = new();
        /// <summary>
        /// The command side sees a read-only list, while the test adds ads through the public
        /// property.
        /// </summary>
        IReadOnlyList<DriverAdView> IDriverAds.Loaded => Loaded;
        public bool Closable { get; set; }

        /// <summary>
        /// Refuses until the test sets Closable, leaving Showing as it was; after that it takes the
        /// ad off the screen.
        /// </summary>
        public bool TryClose(out string error)
        {
            error = Closable ? "" : "not closable yet";
            if (Closable) Showing = null;
            return Closable;
        }
    }

    sealed class FakeAutopilot : IDriverAutopilot
    {
        public List<bool> Calls { get; } = new();

        /// <summary>
        /// Notes the call and then accepts it, so Calls holds the on and off requests that got this
        /// far, in order.
        /// </summary>
        public bool TrySet(bool on, out string error)
        {
            Calls.Add(on);
            error = "";
            return true;
        }
    }
}
