namespace Zelvaro.Game;

/// <summary>
/// Two volume sliders for sources of its own: one for music, one for effects. Each slider sets its
/// sources' volume to its value and stores it, so the next launch opens at the volume the player
/// chose; the race's music plays at the stored music volume too. Until a slider is first moved, it
/// shows its sources' volume as the scene mixed it.
/// </summary>
public sealed class AudioManager : MonoBehaviour
{
    public Slider? MusicSlider;
    public Slider? SFXSlider;
    public AudioSource[]? SFX;
    public AudioSource[]? MUSIC;

    /// <summary>The music volume the player chose (0 to 1), or null before the slider was ever moved.</summary>
    public static float? StoredMusicVolume => StoredVolume(PrefKeys.MusicVolume);

    protected override void Start()
    {
        Restore(MusicSlider, MUSIC, PrefKeys.MusicVolume);
        Restore(SFXSlider, SFX, PrefKeys.EffectsVolume);
    }

    public void OnMusicSliderValueChange() => Change(MUSIC, MusicSlider, PrefKeys.MusicVolume);

    public void OnSfxSliderValueChange() => Change(SFX, SFXSlider, PrefKeys.EffectsVolume);

    static void Change(AudioSource[]? sources, Slider? slider, string key)
    {
        if (sources == null || slider == null) return;
        SetVolume(sources, slider.value);
        PlayerPrefs.SetFloat(key, slider.value);
    }

    static void Restore(Slider? slider, AudioSource[]? sources, string key)
    {
        if (slider == null || sources == null) return;
        if (StoredVolume(key) is { } stored)
        {
            slider.SetValueWithoutNotify(stored);
            SetVolume(sources, stored);
        }
        else if (sources.Length > 0)
        {
            // The slider says how loud its sources are, not a full volume they do not play at.
            slider.SetValueWithoutNotify(sources[0].volume);
        }
    }

    static void SetVolume(AudioSource[] sources, float volume)
    {
        foreach (var source in sources) source.volume = volume;
    }

    // A damaged value (not a number, or out of range) must not silence or blast the game.
    static float? StoredVolume(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        var volume = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : null;
    }
}
