/*
 * Checks when the on-screen driving controls fade away and return: driving input from keys or
 * gamepad hides them, a touch or a real mouse movement brings them back. Race loads a level and
 * returns the fixture with its fade component; the tests then set values on the engine's shared
 * InputState and step, since input has an effect only when a frame runs. Hiding changes the alpha
 * of the layout's CanvasGroup and leaves the layout active, so steering goes on working.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Race;

public sealed class OnScreenControlsFadeTests
{
    static InputState Input => GameEngine.Current.InputState;

    static (RaceFixture f, OnScreenControlsFade fade) Race(string? mode = null)
    {
        var f = new RaceFixture();
        // Has to come before the load, which picks the layout by this setting.
        if (mode != null) PlayerPrefs.SetString("ControlMode", mode);
        f.Load(1);
        f.Step();
        return (f, f.Panels.gamePlay.root!.GetComponent<OnScreenControlsFade>()!);
    }

    static void Tap(KeyCode key)
    {
        // Down and up happen before the next step, so by then the key is no longer held and the
        // press itself has to be noticed.
        Input.SetKey(key, true);
        Input.SetKey(key, false);
    }

    [Theory]
    [InlineData("Buttons")]
    [InlineData("Accel")]
    public void Driving_with_the_keys_fades_the_controls_out_and_a_touch_brings_them_back_and_presses_at_once(string mode)
    {
        var (f, fade) = Race(mode);
        var layout = mode == "Buttons" ? f.Panels.gamePlay.buttonsUI! : f.Panels.gamePlay.accelUI!;
        var group = layout.GetComponent<CanvasGroup>()!;
        Assert.True(fade.shown);
        Assert.Equal(1f, group.alpha);

        Input.SetKey(KeyCode.Up, true);
        f.Step();
        Assert.False(fade.shown);
        // The extra 0.05 s makes sure the fade has run its full length before the alpha is
        // compared exactly.
        f.StepSeconds(OnScreenControlsFade.FadeSeconds + 0.05f);
        Assert.Equal(0f, group.alpha);
        // Only the look fades: the layout is still the chosen one, so the kit keeps its steering.
        Assert.True(layout.activeSelf);
        IRaceFlags flags = f.Race;
        Assert.Equal(mode == "Buttons", flags.buttonsUIActive);
        Input.SetKey(KeyCode.Up, false);

        var gas = layout.GetComponent<SteeringControls>()!.throttle!;
        Input.SetTouch(0, gas.CanvasRect.center);
        f.Step();
        Assert.True(fade.shown);
        // Checked in the same frame as the touch: the faded pedal must take the press at once and
        // not spend it on becoming visible.
        Assert.True(flags.IsHeld(RaceButton.Throttle), "the first touch on a faded pedal was lost");
        f.StepSeconds(OnScreenControlsFade.FadeSeconds + 0.05f);
        Assert.Equal(1f, group.alpha);
        Input.SetTouch(0, null);
        f.Step();
    }

    /// <summary>
    /// The actions look up Input when they run and not when the table is built, so they reach the
    /// engine of the race loaded by the test.
    /// </summary>
    public static TheoryData<string, Action, bool> Inputs => new()
    {
        { "an arrow key", () => Tap(KeyCode.Left), false },
        { "the handbrake", () => Tap(KeyCode.Space), false },
        { "the gamepad stick", () => Input.gamepadLeftStick = new Vector2(0.8f, 0f), false },
        { "the gamepad trigger", () => Input.gamepadRightTrigger = 0.9f, false },
        { "a gamepad button", () => Input.SetGamepadButton(GamepadButton.South, true), false },
        { "the screenshot key", () => Tap(KeyCode.F12), true },
        { "a modifier alone", () => Tap(KeyCode.LeftAlt), true },
        { "a resting stick", () => Input.gamepadLeftStick = new Vector2(0.1f, 0.05f), true },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void What_counts_as_driving_with_keys_or_pad(string what, Action use, bool stillShown)
    {
        var (f, fade) = Race();
        use();
        f.Step(2);
        Assert.True(stillShown == fade.shown, what);
    }

    [Fact]
    public void The_mouse_brings_the_controls_back_once_it_really_moves()
    {
        var (f, fade) = Race();
        // Gives the pointer a known starting place before the key hides the controls; later
        // movement is measured against a settled position.
        Input.mousePosition = new Vector2(600f, 400f);
        f.Step();
        Tap(KeyCode.Up);
        f.Step();
        Assert.False(fade.shown);

        // This moves the pointer by (8, 4), about 9 units, which counts as no movement. The next
        // position is about 36 units further on.
        Input.mousePosition = new Vector2(608f, 404f); // a nudge
        f.Step();
        Assert.False(fade.shown);
        Input.mousePosition = new Vector2(640f, 420f);
        f.Step();
        Assert.True(fade.shown);
    }

    [Fact]
    public void The_next_race_of_the_run_starts_the_way_the_player_drove_last()
    {
        var (f, fade) = Race();
        Tap(KeyCode.W);
        f.Step();
        Assert.False(fade.shown);

        f.Load(2);
        f.Step();
        var next = f.Panels.gamePlay.root!.GetComponent<OnScreenControlsFade>()!;
        Assert.False(next.shown);
        // One step after the load the alpha is already 0, so the controls start hidden and do not
        // fade out in view of the player.
        Assert.Equal(0f, f.Panels.gamePlay.buttonsUI!.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void Clicking_through_the_pause_panel_is_not_driving_with_the_pointer()
    {
        var (f, fade) = Race();
        Tap(KeyCode.Up);
        f.Step();
        f.Race.PauseGame();
        var resume = f.Race.buttons.resume!;
        Input.SetTouch(0, resume.CanvasRect.center);
        f.Step();
        // Letting go completes the press on the resume button, and the race is running again by
        // the check below.
        Input.SetTouch(0, null);
        f.Step();
        Assert.False(f.Race.gamePaused);
        // One more frame with the race running, in case the touch on the panel were to count late.
        f.Step();
        Assert.False(fade.shown);
    }
}
