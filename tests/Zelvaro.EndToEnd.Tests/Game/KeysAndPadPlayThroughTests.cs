using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// A fresh install played with the keyboard alone, then with the gamepad alone: the welcome gift, the
/// way to a race, a won lap (the autopilot drives it), NEXT into the next level, a pause, a restart
/// that asks, HOME that asks, and the way back out to a quit that asks too.
/// </summary>
public sealed class KeysAndPadPlayThroughTests
{
    public enum Hands { Keyboard, Gamepad }

    enum Act { Press, Right, Down, Back, Pause, Restart }

    static string Control(Hands hands, Act act) => (hands, act) switch
    {
        (Hands.Keyboard, Act.Press) => "Enter",
        (Hands.Keyboard, Act.Right) => "Right",
        (Hands.Keyboard, Act.Down) => "Down",
        (Hands.Keyboard, Act.Back) => "Escape",
        (Hands.Keyboard, Act.Pause) => "Escape",
        (Hands.Keyboard, Act.Restart) => "R",
        (Hands.Gamepad, Act.Press) => "South",
        (Hands.Gamepad, Act.Right) => "DpadRight",
        (Hands.Gamepad, Act.Down) => "DpadDown",
        (Hands.Gamepad, Act.Back) => "East",
        (Hands.Gamepad, Act.Pause) => "Start",
        (Hands.Gamepad, Act.Restart) => "Select",
        _ => throw new ArgumentOutOfRangeException(nameof(act)),
    };

    static JsonElement Tap(DriverHarness game, Hands hands, Act act)
    {
        var control = Control(hands, act);
        string Hold(bool down) => hands == Hands.Keyboard
            ? $$"""{"cmd":"key","key":"{{control}}","down":{{(down ? "true" : "false")}}}"""
            : $$"""{"cmd":"pad","button":"{{control}}","down":{{(down ? "true" : "false")}}}""";
        game.Ok(Hold(true));
        var step = game.Step();
        if (step.TryGetProperty("quit", out var quit) && quit.GetBoolean()) return step;
        game.Ok(Hold(false));
        return game.Step(2);
    }

    static string Panel(DriverHarness game) => game.Value("MainMenu.Agent.activePanel").GetString()!;

    static void WaitForRace(DriverHarness game, Hands hands, int level)
    {
        CloseAdsWith(game, hands);
        game.WaitFor("Engine.Current.ActiveScene.buildIndex", level.ToString(System.Globalization.CultureInfo.InvariantCulture), 20);
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
    }

    // An interstitial between races closes with Esc or the gamepad's east button once it may.
    static void CloseAdsWith(DriverHarness game, Hands hands)
    {
        for (int tries = 0; game.AdShowing() != null; tries++)
        {
            Assert.True(tries < 200, "the interstitial never closed");
            Tap(game, hands, Act.Back);
            game.Wait(0.1);
        }
    }

    [Theory]
    [InlineData(Hands.Keyboard)]
    [InlineData(Hands.Gamepad)]
    public void A_player_reaches_a_race_wins_goes_on_pauses_restarts_and_quits_through_questions(Hands hands)
    {
        using var game = new DriverHarness();
        game.OpenMenu();

        Tap(game, hands, Act.Press); // the ring shows on CLAIM
        Tap(game, hands, Act.Press);
        Assert.Equal(500, PlayerSteps.Int(game.Prefs(), "GameScore"));
        game.Step(3);

        Tap(game, hands, Act.Press); // the ring on PLAY
        Tap(game, hands, Act.Press);
        Assert.Equal("SelectVehicle", Panel(game));
        Tap(game, hands, Act.Press); // NEXT
        Assert.Equal("SelectMode", Panel(game));
        Tap(game, hands, Act.Press); // CAREER
        Tap(game, hands, Act.Press); // NEXT
        Assert.Equal("SelectLevel", Panel(game));
        Tap(game, hands, Act.Press); // LEVEL 1
        Tap(game, hands, Act.Press); // RACE
        WaitForRace(game, hands, 1);

        game.Ok("""{"cmd":"autopilot","on":true}""");
        game.WaitFor("GameUI.manage.panels.gameFinish.root.activeSelf", "true", 120);
        game.Ok("""{"cmd":"autopilot","on":false}""");
        Tap(game, hands, Act.Press); // the ring on NEXT
        Tap(game, hands, Act.Press);
        CloseAdsWith(game, hands);
        WaitForRace(game, hands, 2);

        // A pause opened by a key shows the ring on RESUME at once.
        Tap(game, hands, Act.Pause);
        Assert.True(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Tap(game, hands, Act.Press);
        Assert.False(game.Value("GameUI.manage.gamePaused").GetBoolean());

        // A restart after the first seconds asks; the ring starts on CANCEL.
        game.Ok("""{"cmd":"autopilot","on":true}""");
        game.Wait(7);
        Tap(game, hands, Act.Restart);
        Assert.True(game.Value("GameUI.manage.question.isOpen").GetBoolean());
        Tap(game, hands, Act.Right);
        Tap(game, hands, Act.Press);
        CloseAdsWith(game, hands);
        game.WaitFor("GameUI.manage.gameStarted", "false", 10);
        WaitForRace(game, hands, 2);

        // HOME from the paused race asks as well.
        Tap(game, hands, Act.Pause);
        Tap(game, hands, Act.Down);
        Tap(game, hands, Act.Press);
        Assert.Equal("LEAVE THE RACE?", game.Value("GameUI.manage.question.title.text").GetString());
        Tap(game, hands, Act.Right);
        Tap(game, hands, Act.Press);
        CloseAdsWith(game, hands);
        game.OpenMenu();

        // Back out panel by panel to the main one, where going back asks before quitting.
        for (int i = 0; i < 4 && Panel(game) != "MainMenu"; i++) Tap(game, hands, Act.Back);
        Assert.Equal("MainMenu", Panel(game));
        Tap(game, hands, Act.Back);
        Assert.Equal("QUIT THE GAME?", game.Value("MainMenu.Agent.quitQuestion.title.text").GetString());
        Tap(game, hands, Act.Right);
        var last = Tap(game, hands, Act.Press);
        Assert.True(last.TryGetProperty("quit", out var quit) && quit.GetBoolean() || GameEngine.Current.HasQuit);
    }
}
