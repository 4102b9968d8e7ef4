namespace Zelvaro.Game;

/// <summary>
/// Draws a level's star. The star image itself only holds the state (the level lists turn it white
/// when the star is earned) and is not drawn; its glyph shows gold for white and the unlit shade
/// otherwise.
/// </summary>
public sealed class StarGlyphView : MonoBehaviour
{
    public Image star = null!;
    public Image glyph = null!;

    protected override void LateUpdate() => glyph.iconColor = star.color == Palette.LitStar ? Palette.Gold : Palette.UnlitStar;
}
