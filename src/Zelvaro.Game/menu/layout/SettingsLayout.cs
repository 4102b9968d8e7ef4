/*
 * Lays out the settings window on its own canvas and connects each control to the MainMenu or
 * AudioManager method that applies it. Build stores the toggles and the sensitivity slider in
 * menu.menuGUI and the volume sliders in the AudioManager, which gives other code access to them.
 * Rows take their height from Row, and SliderRow and Caption keep the columns aligned. The extra
 * sections are attached last, because their keyboard focus starts on a toggle created here, and
 * the finished overlay is returned inactive.
 */
namespace Zelvaro.Game;

/// <summary>
/// The settings overlay: sound, music and vibration switches, the control mode, the ghost switch,
/// the steering sensitivity, the quality level, the two volume sliders of <see cref="AudioManager"/>,
/// and erasing the save behind a confirmation.
/// </summary>
public static class SettingsLayout
{
    /// <summary>
    /// The ends of the sensitivity slider, so a value picked there stays between these two.
    /// </summary>
    public const float SensitivityMin = 0.25f, SensitivityMax = 2.5f;

    // Every row below the switches: its caption in the left column, its control from ControlLeft,
    // both centred on the row's line, the rows evenly spaced.
    const float ControlLeft = 230f, SliderRight = 750f, RowTop = 190f, RowStep = 66f;

    /// <summary>
    /// Gives the centre line of a row, not its top: Row(0) is 190 and Row(4) is 190 + 4 * 66 = 454.
    /// Each control subtracts half its own height, such as 26 for a chip 52 high.
    /// </summary>
    static float Row(int n) => RowTop + n * RowStep;

    public static GameObject Build(MainMenu menu, MenuWidgets ui, AudioManager volumes)
    {
        var gui = menu.menuGUI;
        var overlay = Widgets.Canvas("Settings", 10);
        Widgets.Panel(overlay, "Dim", new Rect(0, 0, 1280, 720), Palette.Dim, 0f);
        var window = Widgets.Panel(overlay, "Window", new Rect(190, 44, 900, 632), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f).gameObject;
        Widgets.Label(window, "Title", new Rect(0, 18, 900, 44), "SETTINGS", 34, bold: true);
        // Closes in the same two steps as CloseAll in SettingsSections; change both together, or
        // the ways out of the settings will differ.
        ui.Button(window, "CloseButton", new Rect(830, 16, 52, 52), "", () =>
        {
            menu.SettingActive(false);
            menu.CurrentPanel(0);
        }, Palette.Card, Icon.Close);

        // The switches start on without calling their handlers, since Switch sets the state
        // silently before it adds the listeners.
        gui.audio = ui.Switch(window, "SoundToggle", new Rect(30, 84, 270, 64), "SOUND", true, menu.DisableAudioButton);
        gui.music = ui.Switch(window, "MusicToggle", new Rect(315, 84, 270, 64), "MUSIC", true, menu.DisableMusicButton);
        gui.vibrateToggle = ui.Switch(window, "VibrationToggle", new Rect(600, 84, 270, 64), "VIBRATION", true, menu.DisableVibration);

        Caption(window, "ControlsCaption", Row(0), "STEERING");
        // Registering both chips in one group makes buttons and tilt a single choice.
        var group = window.AddComponent<ToggleGroup>();
        gui.ButtonMode = ui.Chip(window, "ButtonsModeToggle", new Rect(ControlLeft, Row(0) - 26, 190, 52), "BUTTONS", menu.ControlModeButtons);
        gui.AccelMode = ui.Chip(window, "TiltModeToggle", new Rect(ControlLeft + 204, Row(0) - 26, 190, 52), "TILT", menu.ControlModeAccel);
        group.Register(gui.ButtonMode);
        group.Register(gui.AccelMode);
        gui.ghostToggle = ui.Switch(window, "GhostToggle", new Rect(640, Row(0) - 32, 230, 64), "GHOST", true, menu.DisableGhost);

        Caption(window, "SensitivityCaption", Row(1), "SENSITIVITY");
        gui.sensitivity = SliderRow(window, "Sensitivity", Row(1), SensitivityMin, SensitivityMax, percent: false);
        // The listener is added once the slider exists and sits in gui, so creating it cannot
        // trigger EditSensitivity. The new value is not passed on, as the method takes no
        // argument.
        gui.sensitivity.onValueChanged.AddListener(_ => menu.EditSensitivity());

        Caption(window, "QualityCaption", Row(2), "GRAPHICS");
        var qualityBackgrounds = new Image[QualityLevels.All.Count];
        for (int i = 0; i < QualityLevels.All.Count; i++)
        {
            // A copy per pass is needed because the lambdas share the loop variable: using i + 1
            // inside them would give every button the value after the loop. Levels count from 1
            // while the backgrounds count from 0, so the third button passes 3 and is stored at
            // index 2.
            var quality = i + 1;
            var button = ui.Button(window, "Quality" + QualityLevels.All[i].name, new Rect(ControlLeft + i * 163, Row(2) - 26, 151, 52),
                QualityLevels.All[i].name.ToUpperInvariant(), () => menu.QualitySetting(quality), Palette.Track, fontSize: 22);
            qualityBackgrounds[i] = button.GetComponent<Image>()!;
        }
        window.AddComponent<QualityButtonsView>(v => v.backgrounds = qualityBackgrounds);

        Caption(window, "MusicVolumeCaption", Row(3), "MUSIC VOLUME");
        volumes.MusicSlider = SliderRow(window, "MusicVolume", Row(3), 0f, 1f, percent: true);
        volumes.MusicSlider.onValueChanged.AddListener(_ => volumes.OnMusicSliderValueChange());
        Caption(window, "EffectsVolumeCaption", Row(4), "EFFECTS VOLUME");
        volumes.SFXSlider = SliderRow(window, "EffectsVolume", Row(4), 0f, 1f, percent: true);
        volumes.SFXSlider.onValueChanged.AddListener(_ => volumes.OnSfxSliderValueChange());

        // Built before the erase button, whose press only opens this popup; erasing happens from
        // the popup's own button.
        var confirm = EraseConfirmation(menu, ui);
        var erase = ui.Button(window, "EraseSaveButton", new Rect(150, 528, 280, 64), "ERASE SAVE", () => confirm.SetActive(true), Palette.Card, fontSize: 24);
        // Button picks a text colour to suit the fill, so the warning colour has to be set
        // afterwards.
        erase.Label!.color = Palette.Danger;
        var links = window.AddComponent<OpenURL>();
        // The address is read from the settings at each press, not when the window is built.
        ui.Button(window, "DeveloperPageButton", new Rect(470, 528, 280, 64), "OUR GAMES", () => links.OpenTab(GameSettings.GetString("developerPageUrl")), Palette.Card, Icon.Info, 22);

        // Must follow the assignment of gui.audio above, which Attach uses as the keyboard's
        // initial focus.
        SettingsSections.Attach(menu, ui, window);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>Erasing loses every coin, car and star, so it asks first.</summary>
    static GameObject EraseConfirmation(MainMenu menu, MenuWidgets ui)
    {
        // Uses a canvas of its own with order 15, against 10 for the settings and 12 for the extra
        // sections.
        var popup = Widgets.Canvas("EraseConfirmation", 15);
        Widgets.Panel(popup, "Dim", new Rect(0, 0, 1280, 720), Palette.Dim, 0f);
        var box = Widgets.Panel(popup, "Window", new Rect(390, 210, 500, 300), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f).gameObject;
        Widgets.Label(box, "Title", new Rect(0, 28, 500, 44), "ERASE ALL PROGRESS?", 30, Palette.Danger, bold: true);
        Widgets.Label(box, "Detail", new Rect(40, 84, 420, 80), "Coins, cars, unlocked levels, stars, ghosts and settings will be lost.", 21, Palette.Muted);
        ui.Button(box, "CancelEraseButton", new Rect(40, 200, 200, 64), "CANCEL", () => popup.SetActive(false), Palette.Card, fontSize: 24);
        ui.Button(box, "ConfirmEraseButton", new Rect(260, 200, 200, 64), "ERASE", menu.EraseSave, Palette.Danger, fontSize: 24);
        // Going back by keyboard does the same as CANCEL: it hides the popup and erases nothing.
        box.AddComponent<KeyboardNavigator>(n => n.onBack = () => popup.SetActive(false));
        popup.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The text spans x 30 to 220, ending 10 units before the control column, and its height of 40
    /// is centred on the line.
    /// </summary>
    static void Caption(GameObject window, string name, float line, string text) =>
        Widgets.Label(window, name, new Rect(30, line - 20, ControlLeft - 40, 40), text, 20, Palette.Muted, TextAnchor.MiddleLeft, true);

    /// <summary>A slider from the control column to the common right edge, with its value shown after it.</summary>
    static Slider SliderRow(GameObject window, string name, float line, float min, float max, bool percent)
    {
        // Runs from x 230 to 750, a width of 520; the value's label follows from 770 to 870.
        var slider = Widgets.Slider(window, name + "Slider", new Rect(ControlLeft, line - 14, SliderRight - ControlLeft, 28), min, max, 1f);
        var value = Widgets.Label(window, name + "Value", new Rect(SliderRight + 20, line - 20, 100, 40), "", 22, Palette.Accent, TextAnchor.MiddleRight, true);
        // The view sits on the window, not on the slider, so the window carries one for each
        // slider row, each tied to its own slider and label.
        window.AddComponent<ValueLabelView>(v => { v.slider = slider; v.label = value; v.percent = percent; });
        return slider;
    }
}
