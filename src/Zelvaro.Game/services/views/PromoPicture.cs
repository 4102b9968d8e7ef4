namespace Zelvaro.Game;

/// <summary>
/// The look of a promotion tile's picture: a tinted placeholder with an icon until the feed's picture
/// arrives, then the picture as it is, untinted.
/// </summary>
public sealed class PromoPicture : MonoBehaviour
{
    public Image picture = null!;

    Texture2D? shown;

    protected override void LateUpdate()
    {
        if (picture.texture == null || ReferenceEquals(picture.texture, shown)) return;
        shown = picture.texture;
        picture.color = Palette.Untinted;
        picture.gradientBottom = null;
        picture.icon = Icon.None;
    }
}
