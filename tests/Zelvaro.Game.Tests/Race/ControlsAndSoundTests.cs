/*
 * Covers how stored settings and player input reach a loaded race: the steering layout, sound and
 * music switches, key bindings and display buttons. The tests put preferences or kit values in
 * place before RaceFixture.Load, then press keys, touch or toggle controls and step the fixture so
 * that the race can react. Results are read from the race's panels, the static AudioListener, the
 * preference store and the fake kit's count of view switches.
 */
using Zelvaro.Driving;
using GameEngine = Zelvaro.Engine.GameEngine;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class ControlsAndSoundTests
{
    /// <summary>
    /// On the mobile kit a missing, empty or "Buttons" value gives the buttons and the exact text
    /// "Accel" gives tilt. The lower-case "accel" matches neither, so both layouts stay hidden, as
    /// they do on the simple kit whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.Mobile, null, true, false)]
    [InlineData(ControlMode.Mobile, "", true, false)]
    [InlineData(ControlMode.Mobile, "Buttons", true, false)]
    [InlineData(ControlMode.Mobile, "Accel", false, true)]
    [InlineData(ControlMode.Mobile, "accel", false, false)]
    [InlineData(ControlMode.Simple, "Accel", false, false)]
    [InlineData(ControlMode.Simple, null, false, false)]
    public void The_stored_control_mode_picks_the_steering_layout_on_the_mobile_kit(ControlMode kitMode, string? stored, bool buttons, bool tilt)
    {
        var f = new RaceFixture();
        f.Kit.controlMode = kitMode;
        // A null case leaves the key unwritten, which is a different case from storing an empty
        // string.
        if (stored != null) PlayerPrefs.SetString("ControlMode", stored);
        var race = f.Load(1);
        f.Step();
        Assert.Equal(buttons, race.panels.gamePlay.buttonsUI!.activeSelf);
        Assert.Equal(tilt, race.panels.gamePlay.accelUI!.activeSelf);
        IRaceFlags flags = RaceFlags.Current!;
        // The flags are the race object itself, so what the kit reads through the interface must
        // agree with the panels checked above.
        Assert.Same(race, flags);
        Assert.Equal((buttons, tilt), (flags.buttonsUIActive, flags.accelUIActive));
    }

    [Fact]
    public void The_kit_reads_and_writes_the_race_through_its_flags_and_sees_held_buttons()
    {
        var f = new RaceFixture();
        var race = f.Load(1);
        f.Step();
        IRaceFlags flags = RaceFlags.Current!;
        var gas = race.panels.gamePlay.buttonsUI!.GetComponent<SteeringControls>()!.throttle!;
        var input = GameEngine.Current.InputState;
        // Puts finger 0 on the middle of the throttle button. The held state is read after a step,
        // and setting the touch to null lifts the finger again.
        input.SetTouch(0, gas.CanvasRect.center);
        f.Step();
        Assert.True(flags.IsHeld(RaceButton.Throttle));
        Assert.False(flags.IsHeld(RaceButton.SteerLeft));
        input.SetTouch(0, null);
        f.Step();
        Assert.False(flags.IsHeld(RaceButton.Throttle));

        flags.driftAmount = 42;
        flags.carWrongWay = true;
        flags.gameFinished = true;
        Assert.Equal((42, true, true), (race.driftAmount, race.carWrongWay, race.gameFinished));
    }

    [Fact]
    public void Stored_sound_and_music_settings_are_applied_when_the_race_is_created()
    {
        var f = new RaceFixture();
        // These preferences store "off" as 1, so a value of 1 must silence the sound and mute the
        // music.
        PlayerPrefs.SetInt("AudioActive", 1);
        PlayerPrefs.SetInt("MusicActive", 1);
        // The listener starts with the opposite of both expected values, so the assertions can
        // hold only if loading the race changed them.
        AudioListener.volume = 1f;
        AudioListener.pause = true;
        var race = f.Load(2);

        Assert.Equal(0f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        Assert.True(race.sounds.music!.mute);
        Assert.False(race.panels.gamePuased.audioToggle!.isOn);
        Assert.False(race.panels.gamePuased.musicToggle!.isOn);
        // Switching the music off mutes the source but leaves it playing, so unmuting needs no
        // restart.
        Assert.True(race.sounds.music!.isPlaying);
    }

    [Fact]
    public void The_pause_panel_switches_store_the_off_flags_and_the_volume_returns_on_resume()
    {
        var f = new RaceFixture();
        var race = f.Load(2);
        f.Step();
        race.PauseGame();
        var pause = race.panels.gamePuased;

        pause.audioToggle!.isOn = false;
        // The default passed here, and in the reads below, is the opposite of the expected value,
        // so a key that was never written fails the test.
        Assert.Equal(1, PlayerPrefs.GetInt("AudioActive", 0));
        Assert.Equal(0f, AudioListener.volume);
        pause.audioToggle!.isOn = true;
        Assert.Equal(0, PlayerPrefs.GetInt("AudioActive", 1));
        Assert.Equal(0f, AudioListener.volume); // the volume comes back on resume

        pause.musicToggle!.isOn = false;
        Assert.True(race.sounds.music!.mute);
        Assert.Equal(1, PlayerPrefs.GetInt("MusicActive", 0));
        pause.musicToggle!.isOn = true;
        Assert.False(race.sounds.music!.mute);
        Assert.Equal(0, PlayerPrefs.GetInt("MusicActive", 1));

        race.ResumeGame();
        // Turning the toggle back on only stored the choice; resuming is what raises the volume
        // from 0 to 1.
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void A_rebound_camera_key_presses_the_view_button_and_the_old_one_no_longer_does()
    {
        var f = new RaceFixture();
        KeyBindings.Bind(ControlAction.Camera, KeySlot.Main, KeyCode.V);
        f.Load(3);
        f.Step();
        var input = GameEngine.Current.InputState;

        // Each key gets one frame down and one frame up, which keeps the presses apart. Two
        // presses may add only one view switch.
        foreach (var key in new[] { KeyCode.C, KeyCode.V })
        {
            input.SetKey(key, true);
            f.Step();
            input.SetKey(key, false);
            f.Step();
        }

        Assert.Equal(1, f.Kit.viewSwitches);
    }

    [Fact]
    public void The_hud_buttons_and_keys_do_what_the_race_operations_do()
    {
        var f = new RaceFixture();
        var race = f.Load(3);
        f.Step();
        var input = GameEngine.Current.InputState;

        input.SetKey(KeyCode.C, true);
        f.Step();
        input.SetKey(KeyCode.C, false);
        Assert.Equal(1, f.Kit.viewSwitches);

        input.SetKey(KeyCode.Escape, true);
        f.Step();
        input.SetKey(KeyCode.Escape, false);
        // This frame with the key up lets the next Escape count as a new press, which resumes the
        // race.
        f.Step();
        Assert.True(race.gamePaused);
        input.SetKey(KeyCode.Escape, true);
        f.Step();
        input.SetKey(KeyCode.Escape, false);
        Assert.False(race.gamePaused);

        race.buttons.moreGames!.Press(); // hidden with the pause panel: a press does nothing
        Assert.Empty(GameEngine.Current.Platform.openedUrls);
        // Pausing shows the panel that holds the button, so the same press now takes effect.
        race.PauseGame();
        race.buttons.moreGames!.Press();
        // Comparing the whole list also confirms that the address was opened just once.
        Assert.Equal(new[] { GameSettings.GetString("developerPageUrl") }, GameEngine.Current.Platform.openedUrls);

        race.buttons.home[0].Press();
        Assert.True(race.gameRest);
        Assert.Equal(0, race.currentLevelNumber);
    }

    [Fact]
    public void The_race_music_plays_at_the_music_volume_chosen_in_the_settings()
    {
        // A race loaded without a stored volume supplies the scene's own level. The last assertion
        // needs it to show that 0.25 is not simply the default.
        var unset = new RaceFixture().Load(1);
        var sceneVolume = unset.sounds.music!.volume;

        var f = new RaceFixture();
        f.Store.SetFloat(PrefKeys.MusicVolume, 0.25f);
        var race = f.Load(1);

        Assert.Equal(0.25f, race.sounds.music!.volume);
        Assert.NotEqual(0.25f, sceneVolume);
    }
}
