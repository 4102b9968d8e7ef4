namespace Zelvaro.Game;

/// <summary>Draws a toggle as a switch: a track in the accent colour when on, and a knob that slides across.</summary>
public sealed class ToggleSwitchLook : MonoBehaviour
{
    public Toggle? toggle;
    public Image? track;
    public Image? knob;
    public Text? state;
    public Color onColor = Palette.Ink;
    public Color offColor = Palette.SwitchOff;

    protected override void LateUpdate()
    {
        if (toggle == null || track == null || knob == null) return;
        bool on = toggle.isOn;
        track.color = on ? onColor : offColor;
        var k = knob.rect;
        float inset = (track.rect.height - k.height) / 2f;
        float width = track.rect.width;
        knob.rect = k with { x = on ? width - k.width - inset : inset };
        if (state == null) return;
        // The word sits on the side the knob has left.
        float wordWidth = width - k.width - 2f * inset;
        state.rect = state.rect with { x = on ? inset : k.width + inset, width = wordWidth };
        state.text = on ? "ON" : "OFF";
    }
}
