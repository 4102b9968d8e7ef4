using System.Globalization;

namespace Zelvaro.Game;

/// <summary>Shows a slider's value as a number beside it.</summary>
public sealed class ValueLabelView : MonoBehaviour
{
    public Slider slider = null!;
    public Text label = null!;

    protected override void LateUpdate() => label.text = slider.value.ToString("0.00", CultureInfo.InvariantCulture);
}
