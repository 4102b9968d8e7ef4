namespace Zelvaro.Game;

/// <summary>
/// Draws the menu's full-screen fade from its animation controller: it clears from black when the
/// scene opens and darkens again once "FadeOut" is set, taking taps only while it darkens.
/// </summary>
public sealed class FadeOverlay : MonoBehaviour
{
    public Animator animator = null!;
    public Image image = null!;
    public float fadeInSeconds = 0.45f;
    public float fadeOutSeconds = 1.2f;

    float alpha = 1f;

    protected override void LateUpdate()
    {
        bool fadingOut = animator.GetBool("FadeOut");
        var step = Time.unscaledDeltaTime / (fadingOut ? fadeOutSeconds : fadeInSeconds);
        alpha = MathUtil.MoveTowards(alpha, fadingOut ? 1f : 0f, step);
        image.color = image.color.WithAlpha(alpha);
        image.raycastTarget = fadingOut;
        image.enabled = fadingOut || alpha > 0.001f;
    }
}
