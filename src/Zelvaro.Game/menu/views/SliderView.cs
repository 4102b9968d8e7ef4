namespace Zelvaro.Game;

/// <summary>A read-only slider drawn as a bar: the filled share shows its value.</summary>
public sealed class SliderView : MonoBehaviour
{
    public Slider slider = null!;
    public Image fill = null!;

    protected override void LateUpdate() => fill.fillAmount = slider.normalizedValue;
}
