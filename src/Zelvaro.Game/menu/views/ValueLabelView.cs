using System.Globalization;

namespace Zelvaro.Game;

/// <summary>Shows a slider's value as a number beside it.</summary>
public sealed class ValueLabelView : MonoBehaviour
{
    public Slider slider = null!;
    public Text label = null!;

    float shown = float.NaN;

    protected override void LateUpdate()
    {
        if (slider.value == shown) return;
        shown = slider.value;
        label.text = shown.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
