using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The settings and their two desktop sections worked with the keyboard alone, and the pause keys in a race.</summary>
public sealed class KeyboardSettingsTests
{
    [Fact]
    public void Arrows_and_Enter_reach_the_settings_and_rebind_a_key_and_Esc_backs_out()
    {
        using var game = new DriverHarness();
        game.OpenMenu();
        // The welcome popup first: the first key shows the ring on CLAIM, Enter takes the coins.
        Press(game, "Down");
        Press(game, "Enter");
        Assert.Equal(500, PlayerSteps.Int(game.Prefs(), "GameScore"));

        game.Click("SETTINGS");
        Press(game, "Down");            // the ring appears on SOUND
        Press(game, "Enter");           // and Enter switches it off
        Assert.Equal(1, PlayerSteps.Int(game.Prefs(), "AudioActive"));

        Press(game, "Up");              // to the title row: CONTROLS sits above SOUND's switch
        Press(game, "Enter");
        Assert.True(game.Value("MainMenu.Agent.menuPanels.Settings.activeSelf").GetBoolean());
        Assert.Contains(game.Widgets(), w => w.GetProperty("path").GetString() == "ControlsSettings/Window/Title");

        // Opened by a key, the section shows the ring at once, on STEER LEFT's key.
        for (int i = 0; i < 4; i++) Press(game, "Down");
        Press(game, "Enter");           // HANDBRAKE's key waits
        Assert.Equal(Zelvaro.Game.KeyCaptureView.Waiting,
            game.Widget("ControlsSettings/Window/HandbrakeRow/KeyHandbrake", "Button").GetProperty("text").GetString());
        Press(game, "Down");            // while it waits, even an arrow is a key to bind
        Assert.Equal("Down", PlayerSteps.Text(game.Prefs(), "KeyHandbrake"));
        Assert.Equal("Space", PlayerSteps.Text(game.Prefs(), "KeyBrake"));

        Press(game, "Escape");          // back to the settings
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString() == "ControlsSettings/Window/Title");
        Assert.True(game.Value("MainMenu.Agent.menuPanels.Settings.activeSelf").GetBoolean());
        Press(game, "Escape");          // and out of them
        Assert.False(game.Value("MainMenu.Agent.menuPanels.Settings.activeSelf").GetBoolean());
    }

    [Fact]
    public void Esc_pauses_the_race_whatever_the_pause_key_and_the_chosen_key_pauses_too()
    {
        using var game = new DriverHarness();
        game.Ok("""{"cmd":"setpref","key":"KeyPause","string":"Q"}""");
        game.Ok("""{"cmd":"load","index":1}""");
        game.Step();
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);

        Press(game, "Q");
        Assert.True(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Press(game, "Escape");
        Assert.False(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Press(game, "Escape");
        Assert.True(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Press(game, "Q");
        Assert.False(game.Value("GameUI.manage.gamePaused").GetBoolean());
        // P, the default, is no longer a pause key.
        Press(game, "P");
        Assert.False(game.Value("GameUI.manage.gamePaused").GetBoolean());
    }

    static void Press(DriverHarness game, string key)
    {
        game.Ok($$"""{"cmd":"key","key":"{{key}}","down":true}""");
        game.Step();
        game.Ok($$"""{"cmd":"key","key":"{{key}}","down":false}""");
        game.Step(2);
    }
}
