/*
 * Drives the headless game through its JSON commands and checks how frames, real time and game
 * time move, and how held keys and touches reach the game. Each command runs to its end before its
 * reply returns, so a test reads the frame counter straight afterwards. Frames last a sixtieth of
 * a second, which turns every timeout into an exact frame count.
 */
using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Driver;

public sealed class ClockCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts a fresh game at frame 0 and can
    /// assert absolute frame numbers.
    /// </summary>
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Step_advances_whole_frames_of_a_sixtieth_of_a_second()
    {
        var reply = game.Ok("""{"cmd":"step","frames":30}""");
        Assert.Equal(30, reply.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, reply.GetProperty("time").GetDouble(), 5);
        // Still the splash, which has no build index.
        Assert.Equal(JsonValueKind.Null, reply.GetProperty("scene").ValueKind);
        // Zero frames is a valid request that leaves the counter at 30.
        Assert.Equal(30, game.Ok("""{"cmd":"step","frames":0}""").GetProperty("frame").GetInt32());
    }

    [Fact]
    public void The_splash_gives_way_to_the_menu_after_its_clip_and_a_moment_of_real_time()
    {
        // A slowed game does not stretch the splash: its wait is real time.
        Time.timeScale = 0.25f;
        var reply = game.WaitFor("Engine.Current.ActiveScene.name", "\"Menu\"", 10);
        Assert.Equal(0, reply.GetProperty("scene").GetInt32());
        var wait = SplashSceneBuilder.IntroSeconds + 0.7;
        // The upper bound allows two and a half frames, about 0.042 s, for the wait to be noticed
        // and the scene to change.
        Assert.InRange(reply.GetProperty("time").GetDouble(), wait, wait + 2.5 / 60);
        Assert.Equal("""{"ok":true,"index":0,"name":"Menu"}""", game.SendLines("""{"cmd":"scene"}""" + "\n").Single());
    }

    [Fact]
    public void Wait_counts_real_time_even_when_the_game_is_paused()
    {
        Time.timeScale = 0;
        var reply = game.Ok("""{"cmd":"wait","seconds":1}""");
        Assert.Equal(60, reply.GetProperty("frame").GetInt32());
        Assert.Equal(1.0, reply.GetProperty("time").GetDouble(), 5);
        // At time scale 0 the 60 frames add one second of real time and nothing to game time.
        Assert.Equal(0.0, reply.GetProperty("gameTime").GetDouble());
    }

    [Fact]
    public void Waitfor_stops_on_the_frame_the_value_matches_numbers_by_value()
    {
        // 45.0 must match the integer 45, so the comparison cannot be on the JSON text.
        var reply = game.Ok("""{"cmd":"waitfor","path":"Time.frameCount","equals":45.0,"timeout":5}""");
        Assert.Equal(45, reply.GetProperty("frame").GetInt32());
        Assert.Equal(45, reply.GetProperty("value").GetInt32());
        // Already equal: answered at once, no frame passes.
        Assert.Equal(45, game.Ok("""{"cmd":"waitfor","path":"Time.frameCount","equals":45}""").GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Waitfor_gives_up_after_its_timeout_in_game_seconds()
    {
        game.OpenMenu();
        // Counted from here because opening the menu has already used frames; 0.5 s is then 30
        // more.
        var start = game.Value("Time.frameCount").GetInt32();
        var error = game.Error("""{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Race","timeout":0.5}""");
        Assert.Contains("timed out after 0.5 s", error);
        Assert.Contains("it is \"Menu\"", error);
        Assert.Equal(start + 30, game.Value("Time.frameCount").GetInt32());
    }

    [Fact]
    public void Waitfor_keeps_waiting_through_a_null_but_not_through_a_wrong_name()
    {
        var error = game.Error("""{"cmd":"waitfor","path":"GameEngine.Current.Platform.urlOpener.name","equals":"x","timeout":0.25}""");
        Assert.Contains("urlOpener is null", error);
        // A null along the path may still be filled in, so it is polled for the whole 0.25 s, or
        // 15 frames. The unknown member below fails at once, and the counter stays at 15.
        Assert.Equal(15, game.Value("Time.frameCount").GetInt32());

        Assert.Contains("no public static field or property frames", game.Error("""{"cmd":"waitfor","path":"Time.frames","equals":1,"timeout":5}"""));
        Assert.Equal(15, game.Value("Time.frameCount").GetInt32());
    }

    [Fact]
    public void Keys_stay_held_until_released()
    {
        // Without "down" the command presses. One press must last through three frames, and the
        // release matches although its key name is cased differently.
        game.Ok("""{"cmd":"key","key":"up"}""");
        game.Ok("""{"cmd":"step","frames":3}""");
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        game.Ok("""{"cmd":"key","key":"Up","down":false}""");
        game.Ok("""{"cmd":"step"}""");
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Touches_tap_the_button_as_a_finger_does()
    {
        game.OpenMenu();
        // The centre of the welcome popup's CLAIM button.
        game.Ok("""{"cmd":"touch","points":[[640,513]]}""");
        game.Ok("""{"cmd":"step"}""");
        // An empty point list lifts the finger. The step before it gives the game a frame with the
        // finger down, so press and release fall in different frames.
        game.Ok("""{"cmd":"touch","points":[]}""");
        game.Ok("""{"cmd":"step"}""");
        Assert.Equal("""{"int":500}""", game.Prefs().GetProperty("GameScore").GetRawText());
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString()!.StartsWith("WelcomeBonusPopup/", StringComparison.Ordinal));
    }
}
