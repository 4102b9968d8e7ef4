namespace Zelvaro.Game;

/// <summary>
/// The settings overlay: sound, music and vibration switches, the control mode, the steering
/// sensitivity, the quality level, the two volume sliders of <see cref="AudioManager"/>, and erasing
/// the save behind a confirmation.
/// </summary>
public static class SettingsLayout
{
    public const float SensitivityMin = 0.25f, SensitivityMax = 2.5f;

    public static GameObject Build(MainMenu menu, MenuWidgets ui, AudioManager volumes)
    {
        var gui = menu.menuGUI;
        var overlay = Widgets.Canvas("Settings", 10);
        Widgets.Panel(overlay, "Dim", new Rect(0, 0, 1280, 720), Palette.Dim, 0f);
        var window = Widgets.Panel(overlay, "Window", new Rect(190, 44, 900, 632), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f).gameObject;
        Widgets.Label(window, "Title", new Rect(0, 18, 900, 44), "SETTINGS", 34, bold: true);
        ui.Button(window, "CloseButton", new Rect(830, 16, 52, 52), "", () =>
        {
            menu.SettingActive(false);
            menu.CurrentPanel(0);
        }, Palette.Card, Icon.Close);

        gui.audio = ui.Switch(window, "SoundToggle", new Rect(30, 84, 270, 64), "SOUND", true, menu.DisableAudioButton);
        gui.music = ui.Switch(window, "MusicToggle", new Rect(315, 84, 270, 64), "MUSIC", true, menu.DisableMusicButton);
        gui.vibrateToggle = ui.Switch(window, "VibrationToggle", new Rect(600, 84, 270, 64), "VIBRATION", true, menu.DisableVibration);

        Caption(window, "ControlsCaption", 166, "STEERING");
        var group = window.AddComponent<ToggleGroup>();
        gui.ButtonMode = ui.Chip(window, "ButtonsModeToggle", new Rect(200, 160, 200, 52), "BUTTONS", menu.ControlModeButtons);
        gui.AccelMode = ui.Chip(window, "TiltModeToggle", new Rect(414, 160, 200, 52), "TILT", menu.ControlModeAccel);
        group.Register(gui.ButtonMode);
        group.Register(gui.AccelMode);

        Caption(window, "SensitivityCaption", 236, "SENSITIVITY");
        var sensitivityValue = Widgets.Label(window, "SensitivityValue", new Rect(780, 230, 90, 40), "", 22, Palette.Accent, TextAnchor.MiddleRight, true);
        gui.sensitivity = Widgets.Slider(window, "SensitivitySlider", new Rect(200, 236, 560, 28), SensitivityMin, SensitivityMax, 1f);
        gui.sensitivity.onValueChanged.AddListener(_ => menu.EditSensitivity());
        window.AddComponent<ValueLabelView>(v => { v.slider = gui.sensitivity; v.label = sensitivityValue; });

        Caption(window, "QualityCaption", 306, "GRAPHICS");
        var qualityBackgrounds = new Image[QualityLevels.All.Count];
        for (int i = 0; i < QualityLevels.All.Count; i++)
        {
            var quality = i + 1;
            var button = ui.Button(window, "Quality" + QualityLevels.All[i].name, new Rect(200 + i * 170, 300, 156, 52),
                QualityLevels.All[i].name.ToUpperInvariant(), () => menu.QualitySetting(quality), Palette.Track, fontSize: 22);
            qualityBackgrounds[i] = button.GetComponent<Image>()!;
        }
        window.AddComponent<QualityButtonsView>(v => v.backgrounds = qualityBackgrounds);

        Caption(window, "MusicVolumeCaption", 382, "MUSIC VOLUME");
        volumes.MusicSlider = Widgets.Slider(window, "MusicVolumeSlider", new Rect(260, 382, 600, 28), 0f, 1f, 1f);
        volumes.MusicSlider.onValueChanged.AddListener(_ => volumes.OnMusicSliderValueChange());
        Caption(window, "EffectsVolumeCaption", 440, "EFFECTS VOLUME");
        volumes.SFXSlider = Widgets.Slider(window, "EffectsVolumeSlider", new Rect(260, 440, 600, 28), 0f, 1f, 1f);
        volumes.SFXSlider.onValueChanged.AddListener(_ => volumes.OnSfxSliderValueChange());

        var confirm = EraseConfirmation(menu, ui);
        var erase = ui.Button(window, "EraseSaveButton", new Rect(150, 528, 280, 64), "ERASE SAVE", () => confirm.SetActive(true), Palette.Card, fontSize: 24);
        erase.Label!.color = Palette.Danger;
        var links = window.AddComponent<OpenURL>();
        ui.Button(window, "DeveloperPageButton", new Rect(470, 528, 280, 64), "OUR GAMES", () => links.OpenTab(GameSettings.GetString("developerPageUrl")), Palette.Card, Icon.Info, 22);

        SettingsSections.Attach(menu, ui, window);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>Erasing loses every coin, car and star, so it asks first.</summary>
    static GameObject EraseConfirmation(MainMenu menu, MenuWidgets ui)
    {
        var popup = Widgets.Canvas("EraseConfirmation", 15);
        Widgets.Panel(popup, "Dim", new Rect(0, 0, 1280, 720), Palette.Dim, 0f);
        var box = Widgets.Panel(popup, "Window", new Rect(390, 210, 500, 300), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f).gameObject;
        Widgets.Label(box, "Title", new Rect(0, 28, 500, 44), "ERASE ALL PROGRESS?", 30, Palette.Danger, bold: true);
        Widgets.Label(box, "Detail", new Rect(40, 84, 420, 80), "Coins, cars, unlocked levels, stars and settings will be lost.", 21, Palette.Muted);
        ui.Button(box, "CancelEraseButton", new Rect(40, 200, 200, 64), "CANCEL", () => popup.SetActive(false), Palette.Card, fontSize: 24);
        ui.Button(box, "ConfirmEraseButton", new Rect(260, 200, 200, 64), "ERASE", menu.EraseSave, Palette.Danger, fontSize: 24);
        box.AddComponent<KeyboardNavigator>(n => n.onBack = () => popup.SetActive(false));
        popup.SetActive(false);
        return popup;
    }

    static void Caption(GameObject window, string name, float y, string text) =>
        Widgets.Label(window, name, new Rect(30, y - 6, 170, 40), text, 20, Palette.Muted, TextAnchor.MiddleLeft, true);
}
