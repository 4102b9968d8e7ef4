namespace Zelvaro.Game;

/// <summary>The fade of the screen: the image darkens while the animator's "FadeOut" is set and clears otherwise.</summary>
public sealed class FadeLook : MonoBehaviour
{
    public const float SecondsPerFade = 0.5f;
    public Image? image;
    public Animator? animator;

    protected override void LateUpdate()
    {
        if (image == null || animator == null) return;
        float target = animator.GetBool("FadeOut") ? 1f : 0f;
        var c = image.color;
        // Real time: the fade also runs when leaving from the pause panel, before the clock starts again.
        image.color = c.WithAlpha(MathUtil.MoveTowards(c.a, target, Time.unscaledDeltaTime / SecondsPerFade));
    }
}
