namespace Zelvaro.Game;

/// <summary>
/// The picked mode card's glowing frame: it shows and pulses while the card's highlight animation is
/// enabled, and is hidden while it is disabled.
/// </summary>
public sealed class ModeHighlight : MonoBehaviour
{
    public Animator animator = null!;
    public Image frame = null!;
    public Color glow = Palette.Accent;

    protected override void LateUpdate()
    {
        bool on = animator.enabled;
        frame.enabled = on;
        if (!on) return;
        var pulse = 0.5f + 0.5f * MathF.Sin(animator.stateTime * 5f);
        frame.outlineColor = glow.WithAlpha(0.55f + 0.45f * pulse);
        frame.color = glow.WithAlpha(0.03f + 0.04f * pulse);
        frame.scale = 1f + 0.015f * pulse;
    }
}
