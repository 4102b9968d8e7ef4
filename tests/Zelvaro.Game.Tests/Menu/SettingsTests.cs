/*
 * Exercises how the menu turns stored settings into toggles, sliders and engine state, and how a
 * change goes back into the store. Most tests seed h.store, open the menu, then compare the
 * control and the key, because opening the menu can itself write a default. Tests of persistence
 * call h.Boot and OpenMenu again to act out a second launch on the same store, and they fetch the
 * menu and audio objects anew after it. The keys for sound, music, vibration and the ghost hold 1
 * for off and 0 for on.
 */
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Game.Tests.Menu;

public sealed class SettingsTests
{
    /// <summary>
    /// Opening the menu writes 1 over a missing or zero value. A value beyond the slider is shown
    /// at the nearest end but left in the store: 9 shows as 2.5 and the key still holds 9.
    /// </summary>
    [Theory]
    [InlineData(null, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1.7f, 1.7f, 1.7f)]
    [InlineData(-0.5f, 0.25f, -0.5f)]
    [InlineData(9f, 2.5f, 9f)]
    public void Sensitivity_zero_counts_as_unset_and_any_other_value_is_kept(float? stored, float slider, float after)
    {
        var h = new MenuHarness();
        if (stored is { } s) h.store.SetFloat("Sensitivity", s);
        var menu = h.OpenMenu();
        Assert.Equal(slider, menu.menuGUI.sensitivity.value);
        Assert.Equal(after, h.store.GetFloat("Sensitivity"));
    }

    /// <summary>
    /// The stored number is one above the level it applies: 2 gives level 1. Zero or missing is
    /// replaced by 4, hence level 3, while 9 and -2 are clamped to levels 3 and 0 with the key left
    /// as it was.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 4)]
    [InlineData(0, 3, 4)]
    [InlineData(2, 1, 2)]
    [InlineData(1, 0, 1)]
    [InlineData(9, 3, 9)]
    [InlineData(-2, 0, -2)]
    public void The_stored_quality_number_applies_its_level_and_a_missing_one_becomes_4(int? stored, int level, int after)
    {
        var h = new MenuHarness();
        // No row expects level 2, so a menu that failed to apply the stored number would be
        // caught.
        QualitySettings.SetQualityLevel(2);
        if (stored is { } q) h.store.SetInt("QualitySettings", q);
        h.OpenMenu();
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(QualityLevels.All[level], QualityLevels.Current);
        Assert.Equal(after, h.store.GetInt("QualitySettings"));
    }

    /// <summary>
    /// A missing or empty word is replaced by Buttons. Joystick matches neither toggle, so both
    /// stay off and the word survives the opening of the menu.
    /// </summary>
    [Theory]
    [InlineData(null, true, false, "Buttons")]
    [InlineData("", true, false, "Buttons")]
    [InlineData("Buttons", true, false, "Buttons")]
    [InlineData("Accel", false, true, "Accel")]
    [InlineData("Joystick", false, false, "Joystick")]
    public void The_control_mode_word_chooses_its_toggle(string? stored, bool buttons, bool tilt, string after)
    {
        var h = new MenuHarness();
        if (stored != null) h.store.SetString("ControlMode", stored);
        var menu = h.OpenMenu();
        Assert.Equal(buttons, menu.menuGUI.ButtonMode.isOn);
        Assert.Equal(tilt, menu.menuGUI.AccelMode.isOn);
        Assert.Equal(after, h.store.GetString("ControlMode"));
    }

    [Fact]
    public void Choosing_tilt_stores_Accel_and_switching_a_toggle_off_stores_nothing()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        var gui = menu.menuGUI;
        // Setting isOn runs the toggle's handler, which stores the word, and the other toggle goes
        // off with it.
        gui.AccelMode.isOn = true;
        Assert.Equal("Accel", h.store.GetString("ControlMode"));
        Assert.False(gui.ButtonMode.isOn);

        // SetIsOnWithoutNotify keeps the handler from running, so the two calls below are the only
        // ones. Both pass a toggle that is off, and neither may overwrite Accel.
        gui.AccelMode.SetIsOnWithoutNotify(false);
        menu.ControlModeAccel(gui.AccelMode);
        menu.ControlModeButtons(gui.ButtonMode);
        Assert.Equal("Accel", h.store.GetString("ControlMode"));
    }

    [Fact]
    public void Sound_music_and_vibration_switched_off_are_stored_and_restored()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.menuGUI.audio.isOn = false;
        menu.menuGUI.music.isOn = false;
        menu.menuGUI.vibrateToggle.isOn = false;
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(menu.menuMusic.mute);
        // The fallback of -1 differs from both stored values, so a key that was not written cannot
        // pass for on or off.
        Assert.Equal([1, 1, 1], new[] { "AudioActive", "MusicActive", "VibrationActive" }.Select(k => h.store.GetInt(k, -1)));

        h.Boot();
        menu = h.OpenMenu();
        Assert.False(menu.menuGUI.audio.isOn);
        Assert.False(menu.menuGUI.music.isOn);
        Assert.False(menu.menuGUI.vibrateToggle.isOn);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(menu.menuMusic.mute);

        menu.menuGUI.audio.isOn = true;
        Assert.Equal(1f, AudioListener.volume);
        // Switching back on writes 0 and does not delete the key; a deleted key would read as -1.
        Assert.Equal(0, h.store.GetInt("AudioActive", -1));
    }

    [Fact]
    public void The_ghost_switch_starts_on_stores_the_off_flag_and_is_restored()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        Assert.True(menu.menuGUI.ghostToggle!.isOn);
        Assert.False(h.store.HasKey("GhostActive")); // showing the stored choice stores nothing

        menu.menuGUI.ghostToggle.isOn = false;
        Assert.Equal(1, h.store.GetInt("GhostActive", -1));
        Assert.False(Preferences.ShowGhost);

        h.Boot();
        menu = h.OpenMenu();
        // The off flag of 1 from before the boot is what turns this switch off, since it starts on
        // when nothing is stored.
        Assert.False(menu.menuGUI.ghostToggle!.isOn);
        menu.menuGUI.ghostToggle.isOn = true;
        Assert.Equal(0, h.store.GetInt("GhostActive", -1));
        Assert.True(Preferences.ShowGhost);
    }

    [Fact]
    public void Quality_button_1_applies_level_0_and_stores_1_and_the_slider_stores_sensitivity()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        // GameObject.Find does not see the Settings panel until the button has opened it, so the
        // lookups under Settings have to come after that press.
        Assert.True(GameObject.Find("Settings") == null);
        GameObject.Find("MenuCanvas/MainMenu/SettingsButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(Panels.Settings, menu.activePanel);
        Assert.True(MenuHarness.Active(menu.menuPanels.Settings));
        Assert.False(MenuHarness.Active(menu.menuPanels.MainMenu));

        GameObject.Find("Settings/Window/QualityLow")!.GetComponent<Button>()!.Press();
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // The store holds the button's number, 1, and not the level 0 it applies, matching the way
        // the number is read back at launch.
        Assert.Equal(1, h.store.GetInt("QualitySettings"));

        menu.menuGUI.sensitivity.value = 1.75f;
        Assert.Equal(1.75f, h.store.GetFloat("Sensitivity"));

        GameObject.Find("Settings/Window/CloseButton")!.GetComponent<Button>()!.Press();
        Assert.False(MenuHarness.Active(menu.menuPanels.Settings));
        Assert.Equal(Panels.MainMenu, menu.activePanel);
    }

    [Fact]
    public void The_volume_sliders_drive_their_sources_leave_the_music_mute_alone_and_hold_across_launches()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        var volumes = Object.FindObjectOfType<AudioManager>()!;
        var effects = volumes.SFX![0];
        // Before the player moves them, the sliders read the volumes the menu plays at.
        Assert.Equal(menu.menuMusic.volume, volumes.MusicSlider!.value);
        Assert.Equal(effects.volume, volumes.SFXSlider!.value);
        // Kept to show that moving the music slider leaves the effects volume where it was.
        var effectsBefore = effects.volume;
        // Music is muted before its slider moves, so the checks below can tell volume and mute
        // apart: the volume becomes 0.3 while the mute stays on.
        menu.menuGUI.music.isOn = false;

        volumes.MusicSlider.value = 0.3f;
        Assert.All(volumes.MUSIC!, s => Assert.Equal(0.3f, s.volume));
        Assert.Equal(effectsBefore, effects.volume);
        Assert.True(menu.menuMusic.mute);
        volumes.SFXSlider.value = 0.4f;
        Assert.Equal(0.4f, effects.volume);
        Assert.Equal(0.3f, h.store.GetFloat(PrefKeys.MusicVolume));
        Assert.Equal(0.4f, h.store.GetFloat(PrefKeys.EffectsVolume));

        // The next launch opens at the chosen volumes.
        h.Boot();
        menu = h.OpenMenu();
        // The earlier AudioManager belongs to the menu from before the boot, so its sliders would
        // prove nothing about what was restored.
        volumes = Object.FindObjectOfType<AudioManager>()!;
        Assert.Equal(0.3f, volumes.MusicSlider!.value);
        Assert.Equal(0.3f, menu.menuMusic.volume);
        Assert.Equal(0.4f, volumes.SFXSlider!.value);
        Assert.Equal(0.4f, volumes.SFX![0].volume);
    }

    /// <summary>
    /// NaN cannot be clamped to a meaningful volume and reads as null, meaning no stored choice. 7
    /// and -2 are pulled to the ends of the range, 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, null)]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    public void A_damaged_stored_volume_is_read_within_range_or_ignored(float stored, float? read)
    {
        var h = new MenuHarness();
        h.store.SetFloat(PrefKeys.MusicVolume, stored);

        Assert.Equal(read, AudioManager.StoredMusicVolume);
        var menu = h.OpenMenu();
        // Covers the NaN row as well: a NaN handed on to the music source would fall outside this
        // range.
        Assert.InRange(menu.menuMusic.volume, 0f, 1f);
    }
}
