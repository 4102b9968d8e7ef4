namespace Zelvaro.Game;

/// <summary>Pops a label up in size each time its animator is played again, then settles back.</summary>
public sealed class PopOnReplay : MonoBehaviour
{
    public const float PopSeconds = 0.3f;
    public const float PopGrowth = 0.6f;
    public UIElement? target;
    public Animator? animator;

    protected override void LateUpdate()
    {
        if (target == null || animator == null) return;
        float t = animator.stateTime;
        target.scale = animator.playCount > 0 && t < PopSeconds ? 1f + PopGrowth * (1f - t / PopSeconds) : 1f;
    }
}
