using System.Globalization;
using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// What a player does on the way through the game, done through the driver with the widgets a
/// player presses, found by the text on them.
/// </summary>
public static class PlayerSteps
{
    /// <summary>From the main panel: PLAY, the garage's NEXT, the career card, its NEXT; the career list is then on screen.</summary>
    public static void OpenCareerList(DriverHarness game)
    {
        game.Click("PLAY");
        game.Click("NEXT");
        game.Click("CAREER");
        game.Click("NEXT");
        Assert.Equal("\"SelectLevel\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
    }

    /// <summary>From the career list: the level's card, then RACE; returns once the level's first frame has run.</summary>
    public static void StartCareerLevel(DriverHarness game, int level)
    {
        game.Click("LEVEL " + level.ToString(CultureInfo.InvariantCulture));
        game.Click("RACE");
        // The fade, the two waits and the loading bar take a few seconds of game time.
        game.WaitFor("Engine.Current.ActiveScene.buildIndex", level.ToString(CultureInfo.InvariantCulture), 15);
        game.Step();
    }

    /// <summary>Waits out the countdown, hands the car to the autopilot and waits for the finish panel.</summary>
    public static void DriveToFinish(DriverHarness game, int level)
    {
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        game.Ok("""{"cmd":"autopilot","on":true}""");
        var times = LevelCatalog.Get(level).times;
        var limit = times.DriftEndTime - times.penaltyTime;
        game.WaitFor("GameUI.manage.panels.gameFinish.root.activeSelf", "true", limit + 5);
        Assert.True(game.Value("GameUI.manage.gameFinished").GetBoolean());
        Assert.False(game.Value("GameUI.manage.gameFailed").GetBoolean());
    }

    /// <summary>
    /// Presses HOME on the finish panel and follows it to the menu: an interstitial may stand in
    /// between, closed as soon as it lets the player. Returns the kind of ad that showed, or null.
    /// </summary>
    public static string? GoHome(DriverHarness game)
    {
        game.Click("HOME");
        var shown = game.AdShowing();
        if (shown != null) game.CloseAdWhenClosable();
        game.OpenMenu();
        return shown;
    }

    public static int Int(JsonElement prefs, string key) => prefs.GetProperty(key).GetProperty("int").GetInt32();

    public static float Float(JsonElement prefs, string key) => prefs.GetProperty(key).GetProperty("float").GetSingle();

    public static string Text(JsonElement prefs, string key) => prefs.GetProperty(key).GetProperty("string").GetString()!;
}
