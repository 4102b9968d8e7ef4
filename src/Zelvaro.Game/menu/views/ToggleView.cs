namespace Zelvaro.Game;

/// <summary>A toggle drawn as a chip: it fills with the accent colour while on (for one-of-several choices).</summary>
public sealed class ToggleView : MonoBehaviour
{
    public Toggle toggle = null!;
    public Image background = null!;
    public Text? label;

    protected override void LateUpdate()
    {
        bool on = toggle.isOn;
        background.color = on ? Palette.Accent : Palette.Track;
        background.gradientBottom = on ? Palette.Darker(Palette.Accent) : null;
        if (label != null) label.color = on ? Palette.Backdrop : Palette.Ink;
    }
}
