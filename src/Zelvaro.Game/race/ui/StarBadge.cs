namespace Zelvaro.Game;

/// <summary>
/// A star drawn as a round badge: the game colours the image, and the star inside follows, bright
/// while the image holds the lit colour and faint otherwise. A marker's tick (when it has one) and
/// an awarded badge's rim follow the same way.
/// </summary>
public sealed class StarBadge : MonoBehaviour
{
    public Image? image;
    public Color litColor = Palette.LitStar;
    public Color litIcon = Palette.Ink;
    public Color dimIcon = Palette.UnlitStar;
    public Image? tick;
    /// <summary>The rim of a lit badge; the badge keeps its own rim otherwise.</summary>
    public Color? litOutline;

    Color? unlitOutline;
    bool outlineSaved;

    protected override void LateUpdate()
    {
        if (image == null) return;
        bool lit = image.color == litColor;
        image.iconColor = lit ? litIcon : dimIcon;
        if (tick != null) tick.color = lit ? Palette.Ink.WithAlpha(0.9f) : Palette.Ink.WithAlpha(0.2f);
        if (litOutline is { } rim)
        {
            if (!outlineSaved) { unlitOutline = image.outlineColor; outlineSaved = true; }
            image.outlineColor = lit ? rim : unlitOutline;
        }
    }
}
