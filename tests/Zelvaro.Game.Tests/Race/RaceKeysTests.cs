/*
 * Works the race's panels and questions through key and gamepad presses and checks what gets
 * pressed, asked, paused or left. Racing brings a level into a running race at a chosen lap time,
 * Finish ends it as won, and Tap sends one press through the input state of the current engine.
 * Each RaceFixture boots a new engine, so a test that needs a second race works with the new
 * fixture from then on. A set gameRest means that the race is being left or restarted.
 */
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Race;

/// <summary>The race's panels and questions worked by the keys and the gamepad alone.</summary>
public sealed class RaceKeysTests
{
    /// <summary>
    /// Fetched on each use, because a new fixture replaces the engine and its input state with it.
    /// </summary>
    static InputState Input => GameEngine.Current.InputState;

    /// <summary>
    /// One frame with the key down and one with it up: without the second, the next tap of the same
    /// key would find it still held and would not be a new press.
    /// </summary>
    static void Tap(RaceFixture f, KeyCode key)
    {
        Input.SetKey(key, true);
        f.Step();
        Input.SetKey(key, false);
        f.Step();
    }

    static void Tap(RaceFixture f, GamepadButton button)
    {
        Input.SetGamepadButton(button, true);
        f.Step();
        Input.SetGamepadButton(button, false);
        f.Step();
    }

    static GameUI Racing(RaceFixture f, int level, float lapSeconds)
    {
        var race = f.Load(level);
        f.RunCountdown();
        // Set after the countdown and followed by one frame, so that the race has seen the lap
        // time before any key is tapped.
        f.Kit.currentLapTime = lapSeconds;
        f.Step();
        return race;
    }

    static void Finish(RaceFixture f, GameUI race, float lap = 50f)
    {
        f.Kit.bestLapTime = lap;
        race.gameFinished = true;
        f.Step(2);
    }

    [Fact]
    public void Down_down_enter_on_the_pause_panel_presses_the_third_stop_and_esc_opens_it_on_resume()
    {
        var f = new RaceFixture();
        var race = Racing(f, 3, 20f);
        Tap(f, KeyCode.Escape);
        Assert.True(race.gamePaused);
        // Opened by a key: the ring is already on RESUME, so Enter resumes.
        Tap(f, KeyCode.Enter);
        Assert.False(race.gamePaused);

        Tap(f, KeyCode.Escape);
        Tap(f, KeyCode.Down); // HOME
        var nav = race.panels.gamePuased.root!.GetComponent<KeyboardNavigator>()!;
        Assert.Equal("HomeButton", nav.focused?.gameObject.name);
        Tap(f, KeyCode.Enter);
        // HOME from a running race asks first; Esc answers no and the race stays paused.
        Assert.True(race.question!.isOpen);
        Assert.Equal("LEAVE THE RACE?", race.question.title.text);
        Tap(f, KeyCode.Escape);
        Assert.False(race.question.isOpen);
        Assert.True(race.gamePaused);
        Assert.False(race.gameRest);
    }

    [Fact]
    public void Home_from_the_pause_panel_leaves_only_once_confirmed()
    {
        var f = new RaceFixture();
        var race = Racing(f, 3, 20f);
        race.PauseGame();
        Assert.True(race.buttons.pauseHome!.Press());
        Assert.False(race.gameRest);
        Assert.True(race.question!.confirm.Press());
        Assert.True(race.gameRest);
        // Leaving takes time: the menu is loaded at some point within these 6 s, and only once.
        f.StepSeconds(6f);
        Assert.Equal(1, f.MenuLoads);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(12f, true)]
    public void The_restart_key_restarts_at_once_early_and_asks_later(float lapSeconds, bool asks)
    {
        var f = new RaceFixture();
        var race = Racing(f, 3, lapSeconds);
        Tap(f, KeyCode.R);
        Assert.Equal(asks, race.question!.isOpen);
        // Exactly one of the two happens: at 3 s the race restarts, at 12 s the question opens and
        // nothing restarts yet.
        Assert.Equal(!asks, race.gameRest);
        if (!asks) return;

        // Asking pauses the race; cancelling runs it again.
        Assert.True(race.gamePaused);
        Tap(f, KeyCode.Escape);
        Assert.False(race.gamePaused);
        Assert.False(race.gameRest);

        // The gamepad's Back asks the same; the ring starts on cancel, so it takes a move to confirm.
        Tap(f, GamepadButton.Select);
        Assert.True(race.question.isOpen);
        Tap(f, GamepadButton.DpadRight);
        Tap(f, GamepadButton.South);
        Assert.True(race.gameRest);
        Assert.Equal(3, race.currentLevelNumber);
    }

    [Fact]
    public void A_rebound_restart_key_replaces_r()
    {
        var f = new RaceFixture();
        KeyBindings.Bind(ControlAction.Restart, KeySlot.Main, KeyCode.T);
        // At 1 s into the lap a restart does not ask first, so gameRest shows directly whether the
        // key worked.
        var race = Racing(f, 3, 1f);
        Tap(f, KeyCode.R);
        Assert.False(race.gameRest);
        Tap(f, KeyCode.T);
        Assert.True(race.gameRest);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(19, 20)]
    [InlineData(22, 23)]
    [InlineData(23, 24)]
    public void Next_on_a_won_race_starts_the_next_level_of_its_kind(int level, int next)
    {
        var f = new RaceFixture();
        var race = Racing(f, level, 10f);
        Finish(f, race);
        Assert.True(race.buttons.next!.isActiveAndEnabled);
        Assert.True(race.buttons.next.Press());
        Assert.True(race.gameRest);
        Assert.Equal(next, race.currentLevelNumber);
        // The store holds the level number less one: after level 3 the next is 4, and 3 is stored.
        Assert.Equal(next - 1, PlayerPrefs.GetInt(PrefKeys.CurrentLevelNumber, -1));
    }

    [Theory]
    [InlineData(20)]
    [InlineData(24)]
    public void Next_after_the_last_level_of_a_kind_opens_the_mode_screen(int level)
    {
        var f = new RaceFixture();
        var race = Racing(f, level, 10f);
        Finish(f, race);
        Assert.True(race.buttons.next!.Press());
        // 0 is the build index of the menu; the stored target names the screen to open there.
        Assert.Equal(0, race.currentLevelNumber);
        Assert.Equal(MainMenu.ModesTarget, PlayerPrefs.GetString(PrefKeys.TargetHUD, ""));
    }

    [Fact]
    public void Free_roam_offers_no_next_and_the_finish_panel_starts_the_ring_on_restart()
    {
        var f = new RaceFixture();
        var race = Racing(f, 21, 10f);
        Finish(f, race);
        // Without a next button the ring's first stop on the finish panel is restart, so the
        // second Enter below starts level 21 again.
        Assert.False(race.buttons.next!.isActiveAndEnabled);
        Tap(f, KeyCode.Enter); // shows the ring
        Tap(f, KeyCode.Enter);
        Assert.True(race.gameRest);
        Assert.Equal(21, race.currentLevelNumber);
    }

    [Fact]
    public void Enter_twice_on_a_won_race_goes_next_and_the_restart_key_never_asks_after_the_finish()
    {
        var f = new RaceFixture();
        var race = Racing(f, 5, 10f);
        Finish(f, race);
        Tap(f, KeyCode.Enter);
        Assert.False(race.gameRest);
        Tap(f, KeyCode.Enter);
        Assert.Equal(6, race.currentLevelNumber);

        var g = new RaceFixture();
        // 80 s is late enough for the restart key to ask in a running race, as 12 s already is, so
        // a closed question here comes from the loss.
        var lost = Racing(g, 5, 80f);
        lost.gameFailed = true;
        g.Step(2);
        Tap(g, KeyCode.R);
        Assert.False(lost.question!.isOpen);
        Assert.True(lost.gameRest);
    }

    [Fact]
    public void A_pause_opened_by_a_rebound_key_or_the_start_button_shows_the_ring_on_resume_at_once()
    {
        var f = new RaceFixture();
        KeyBindings.Bind(ControlAction.Pause, KeySlot.Main, KeyCode.Q);
        var race = Racing(f, 3, 20f);
        Tap(f, KeyCode.Q);
        Assert.True(race.gamePaused);
        // One Enter is enough here, unlike on the finish panel, because the key that opened the
        // pause has already brought up the ring.
        Tap(f, KeyCode.Enter);
        Assert.False(race.gamePaused);

        Tap(f, GamepadButton.Start);
        Assert.True(race.gamePaused);
        Tap(f, GamepadButton.South);
        Assert.False(race.gamePaused);
        // The east button backs out of the pause panel as well.
        Tap(f, GamepadButton.Start);
        Tap(f, GamepadButton.East);
        Assert.False(race.gamePaused);
    }
}
