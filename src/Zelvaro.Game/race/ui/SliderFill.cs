namespace Zelvaro.Game;

/// <summary>Draws a slider as a bar: the fill image follows its value, turning to the warning colour when low.</summary>
public sealed class SliderFill : MonoBehaviour
{
    public Slider? slider;
    public Image? fill;
    public Color normalColor = Palette.Ink;
    public Color lowColor = Palette.Ink;
    /// <summary>The fraction of the range under which the bar shows <see cref="lowColor"/>.</summary>
    public float lowBelow;

    protected override void LateUpdate()
    {
        if (slider == null || fill == null) return;
        float f = slider.normalizedValue;
        fill.fillAmount = f;
        fill.color = f < lowBelow ? lowColor : normalColor;
    }
}
