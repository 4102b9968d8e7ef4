namespace Zelvaro.Game;

/// <summary>
/// Two volume sliders for sources of its own: one for music, one for effects. Nothing is stored;
/// the sources keep the volumes the scene gave them until a slider moves.
/// </summary>
public sealed class AudioManager : MonoBehaviour
{
    public Slider? MusicSlider;
    public Slider? SFXSlider;
    public AudioSource[]? SFX;
    public AudioSource[]? MUSIC;

    public void OnMusicSliderValueChange() => SetVolume(MUSIC, MusicSlider);

    public void OnSfxSliderValueChange() => SetVolume(SFX, SFXSlider);

    static void SetVolume(AudioSource[]? sources, Slider? slider)
    {
        if (sources == null || slider == null) return;
        foreach (var source in sources) source.volume = slider.value;
    }
}
