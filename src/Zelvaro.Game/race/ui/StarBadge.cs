namespace Zelvaro.Game;

/// <summary>
/// A star drawn as a round badge: the game colours the image, and the star inside follows, bright
/// while the image holds the lit colour and faint otherwise.
/// </summary>
public sealed class StarBadge : MonoBehaviour
{
    public Image? image;
    public Color litColor = Color.white;
    public Color litIcon = Color.white;
    public Color dimIcon = Color.gray;

    protected override void LateUpdate()
    {
        if (image != null) image.iconColor = image.color == litColor ? litIcon : dimIcon;
    }
}
