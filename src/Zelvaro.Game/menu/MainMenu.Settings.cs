namespace Zelvaro.Game;

// The settings overlay: sound, music and vibration, the control mode, the steering sensitivity, the
// quality level and erasing the save. Every change is stored at once; the race reads the same keys.
public sealed partial class MainMenu
{
    static readonly Color RestColor = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Shows or hides the settings overlay.</summary>
    public void SettingActive(bool activePanel) => menuPanels.Settings.SetActive(activePanel);

    public void DisableAudioButton(Toggle toggle)
    {
        AudioListener.volume = toggle.isOn ? 1f : 0f;
        PlayerPrefs.SetInt(PrefKeys.AudioActive, toggle.isOn ? 0 : 1);
    }

    public void DisableMusicButton(Toggle toggle)
    {
        if (menuMusic != null) menuMusic.mute = !toggle.isOn;
        PlayerPrefs.SetInt(PrefKeys.MusicActive, toggle.isOn ? 0 : 1);
    }

    public void DisableVibration(Toggle toggle) => PlayerPrefs.SetInt(PrefKeys.VibrationActive, toggle.isOn ? 0 : 1);

    /// <summary>The ghost switch: off keeps the races free of the best lap's ghost (the best laps are still recorded).</summary>
    public void DisableGhost(Toggle toggle) => Preferences.ShowGhost = toggle.isOn;

    /// <summary>Shows the stored choice without storing it again.</summary>
    void RestoreGhost() => menuGUI.ghostToggle?.SetIsOnWithoutNotify(Preferences.ShowGhost);

    /// <summary>Switching the buttons toggle on stores "Buttons"; switching it off stores nothing.</summary>
    public void ControlModeButtons(Toggle value)
    {
        if (value.isOn) PlayerPrefs.SetString(PrefKeys.ControlMode, "Buttons");
    }

    /// <summary>Switching the tilt toggle on stores "Accel"; switching it off stores nothing.</summary>
    public void ControlModeAccel(Toggle value)
    {
        if (value.isOn) PlayerPrefs.SetString(PrefKeys.ControlMode, "Accel");
    }

    public void EditSensitivity() => PlayerPrefs.SetFloat(PrefKeys.Sensitivity, menuGUI.sensitivity.value);

    /// <summary>Applies quality button <paramref name="quality"/> (1-based) and stores its number.</summary>
    public void QualitySetting(int quality)
    {
        QualityLevels.Apply(quality - 1);
        PlayerPrefs.SetInt(PrefKeys.QualitySettings, quality);
    }

    /// <summary>Erases every stored key and the ghosts of the best laps, and starts the menu again as after a fresh install.</summary>
    public void EraseSave()
    {
        PlayerPrefs.DeleteAll();
        GhostStore.DeleteAll();
        LapRecordStore.DeleteAll();
        currentVehicleNumber = 0;
        SceneManager.LoadScene(0);
        foreach (var material in allRestMaterials) material.SetColor("_Color", RestColor);
    }

    void RestoreVibration() => menuGUI.vibrateToggle.isOn = PlayerPrefs.GetInt(PrefKeys.VibrationActive, 0) == 0;

    void RestoreQuality()
    {
        var stored = PlayerPrefs.GetInt(PrefKeys.QualitySettings, 0);
        if (stored != 0) QualityLevels.Apply(stored - 1);
        else
        {
            PlayerPrefs.SetInt(PrefKeys.QualitySettings, 4);
            QualityLevels.Apply(3);
        }
    }

    /// <summary>
    /// A stored sensitivity is shown on the slider without being written back, so a value outside the
    /// slider's range stays stored as it was; 0 counts as unset and becomes 1.
    /// </summary>
    void RestoreSensitivity()
    {
        var stored = PlayerPrefs.GetFloat(PrefKeys.Sensitivity, 0f);
        if (stored != 0f) menuGUI.sensitivity.SetValueWithoutNotify(stored);
        else
        {
            menuGUI.sensitivity.SetValueWithoutNotify(1f);
            PlayerPrefs.SetFloat(PrefKeys.Sensitivity, 1f);
        }
    }

    /// <summary>
    /// The first pass switches on the toggle of the stored word (the empty string counts as buttons);
    /// the second also stores "Buttons" when nothing is stored. Any other word switches neither.
    /// </summary>
    void RestoreControlMode(bool firstPass)
    {
        var mode = PlayerPrefs.GetString(PrefKeys.ControlMode, "");
        if (mode.Length == 0)
        {
            if (!firstPass) PlayerPrefs.SetString(PrefKeys.ControlMode, "Buttons");
            menuGUI.ButtonMode.isOn = true;
        }
        else if (mode == "Buttons") menuGUI.ButtonMode.isOn = true;
        else if (mode == "Accel") menuGUI.AccelMode.isOn = true;
    }

    void RestoreAudio()
    {
        var on = PlayerPrefs.GetInt(PrefKeys.AudioActive, 0) == 0;
        menuGUI.audio.isOn = on;
        AudioListener.volume = on ? 1f : 0f;
    }

    void RestoreMusic()
    {
        var active = PlayerPrefs.GetInt(PrefKeys.MusicActive, 0);
        menuGUI.music.isOn = active == 0;
        if (menuMusic != null) menuMusic.mute = active != 0;
    }
}
