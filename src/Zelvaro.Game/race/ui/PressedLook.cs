namespace Zelvaro.Game;

/// <summary>The held look of a hold-to-drive button: the accent colour and a slight press-in while a finger is on it.</summary>
public sealed class PressedLook : MonoBehaviour
{
    public Button? button;
    public Image? image;
    public Color normalColor = Palette.Ink;
    public Color pressedColor = Palette.Ink;

    protected override void LateUpdate()
    {
        if (button == null || image == null) return;
        image.color = button.isPressed ? pressedColor : normalColor;
        image.scale = button.isPressed ? 0.93f : 1f;
    }
}
