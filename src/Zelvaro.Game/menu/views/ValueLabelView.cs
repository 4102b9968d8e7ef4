using System.Globalization;

namespace Zelvaro.Game;

/// <summary>Shows a slider's value as a number beside it.</summary>
public sealed class ValueLabelView : MonoBehaviour
{
    public Slider slider = null!;
    public Text label = null!;
    /// <summary>Shows the value as a share of the slider's range, "75%", instead of the number itself.</summary>
    public bool percent;

    float shown = float.NaN;

    protected override void LateUpdate()
    {
        if (slider.value == shown) return;
        shown = slider.value;
        label.text = percent
            ? MathF.Round(slider.normalizedValue * 100f).ToString("0", CultureInfo.InvariantCulture) + "%"
            : shown.ToString("0.00", CultureInfo.InvariantCulture);
    }
}
