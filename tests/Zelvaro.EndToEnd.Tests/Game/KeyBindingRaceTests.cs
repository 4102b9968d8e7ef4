using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>A key rebound in the settings drives the car in the next race, and the old key lets go of the control.</summary>
public sealed class KeyBindingRaceTests
{
    const string Player = "RaceManager.Instance.player";

    [Fact]
    public void The_handbrake_rebound_to_left_shift_throws_the_car_into_a_slide()
    {
        using var game = new DriverHarness();
        game.OpenMenu();
        game.Click("CLAIM");
        game.Click("SETTINGS");
        game.Click("CONTROLS");
        game.ClickPath("ControlsSettings/Window/HandbrakeRow/KeyHandbrake");
        game.Step();
        Assert.Equal(Zelvaro.Game.KeyCaptureView.Waiting, Text(game, "ControlsSettings/Window/HandbrakeRow/KeyHandbrake"));
        Key(game, "LeftShift", true);
        game.Step();
        Key(game, "LeftShift", false);
        game.Step();
        Assert.Equal("L SHIFT", Text(game, "ControlsSettings/Window/HandbrakeRow/KeyHandbrake"));
        Assert.Equal("LeftShift", PlayerSteps.Text(game.Prefs(), "KeyHandbrake"));
        game.ClickPath("ControlsSettings/Window/CloseButton");

        PlayerSteps.OpenCareerList(game);
        PlayerSteps.StartCareerLevel(game, 1);
        var withNewKey = Corner(game, "LeftShift");

        // The same corner again, flicking Space, which no longer holds the handbrake.
        game.Ok("""{"cmd":"load","index":1}""");
        game.Step();
        var withOldKey = Corner(game, "Space");

        Assert.True(withNewKey.handbrake, "left shift did not pull the handbrake");
        Assert.False(withOldKey.handbrake, "space still pulls the handbrake");
        // The rear lets go: the car turns sideways well beyond what the wheel alone does.
        Assert.True(withNewKey.slip > 0.15f && withNewKey.slip > 1.3f * withOldKey.slip,
            $"body slip {withNewKey.slip} rad with the handbrake, {withOldKey.slip} rad without");
        Assert.True(withNewKey.drift > 0, "the drift counter never moved");
    }

    /// <summary>
    /// Up to speed on the opening straight, then right with a flick of <paramref name="flick"/>: whether
    /// the car took it as the handbrake, the body's slip angle half a second in, and the drift counter's peak.
    /// </summary>
    static (bool handbrake, float slip, int drift) Corner(DriverHarness game, string flick)
    {
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        Key(game, "Up", true);
        game.Wait(3.5);
        Key(game, "Right", true);
        Key(game, flick, true);
        game.Step(2);
        bool handbrake = game.Value(Player + ".lastInput.Handbrake").GetBoolean();
        game.Step(28);
        float slip = MathF.Abs(game.Value(Player + ".physics.State.BodySlipAngle").GetSingle());
        Key(game, flick, false);
        int drift = 0;
        for (int i = 0; i < 10; i++)
        {
            game.Step(4);
            drift = Math.Max(drift, game.Value("GameUI.manage.driftAmount").GetInt32());
        }
        Key(game, "Right", false);
        Key(game, "Up", false);
        return (handbrake, slip, drift);
    }

    static void Key(DriverHarness game, string key, bool down) =>
        game.Ok($$"""{"cmd":"key","key":"{{key}}","down":{{(down ? "true" : "false")}}}""");

    static string Text(DriverHarness game, string path) =>
        game.Widget(path, "Button").GetProperty("text").GetString()!;
}
