namespace Zelvaro.Game;

/// <summary>Marks the quality button of the level in force.</summary>
public sealed class QualityButtonsView : MonoBehaviour
{
    /// <summary>The buttons' backgrounds, Low first.</summary>
    public Image[] backgrounds = [];

    protected override void LateUpdate()
    {
        var current = QualityLevels.Clamp(QualitySettings.GetQualityLevel());
        for (int i = 0; i < backgrounds.Length; i++)
        {
            var color = i == current ? Palette.Accent : Palette.Track;
            backgrounds[i].color = color;
            backgrounds[i].gradientBottom = Palette.Darker(color);
        }
    }
}
