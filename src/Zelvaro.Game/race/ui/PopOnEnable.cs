/*
 * OnEnable shrinks the target and restarts the timer, which LateUpdate then runs on unscaled time
 * until the target is full size.
 */
namespace Zelvaro.Game;

/// <summary>Grows a panel into place each time it is shown.</summary>
public sealed class PopOnEnable : MonoBehaviour
{
    public const float PopSeconds = 0.2f;
    public UIElement? target;
    float shownFor;

    protected override void OnEnable()
    {
        shownFor = 0f;
        if (target != null) target.scale = 0.85f;
    }

    protected override void LateUpdate()
    {
        if (target == null || shownFor >= PopSeconds) return;
        shownFor += Time.unscaledDeltaTime;
        // Halfway, at 0.1 s, this gives 0.925; the clamp makes the last step land on 1.
        target.scale = 0.85f + 0.15f * MathF.Min(1f, shownFor / PopSeconds);
    }
}
