namespace Zelvaro.Game;

/// <summary>
/// The intro's picture, timed by the video player's clock: the title pops in, the amber stripe sweeps
/// across under it, the tagline fades in, and everything fades out over the clip's last moments.
/// </summary>
public sealed class SplashLogoAnimation : MonoBehaviour
{
    public VideoPlayer player = null!;
    public Text title = null!;
    public Text tagline = null!;
    public Image stripe = null!;
    public CanvasGroup group = null!;

    protected override void LateUpdate()
    {
        var length = (float)(player.clip?.length ?? 0);
        var t = (float)player.time;
        if (length <= 0f) return;
        var pop = MathUtil.Clamp01(t / 0.6f);
        title.scale = 0.6f + 0.4f * EaseOutBack(pop);
        title.color = title.color.WithAlpha(pop);
        stripe.fillAmount = MathUtil.Clamp01((t - 0.35f) / 0.7f);
        tagline.color = tagline.color.WithAlpha(MathUtil.Clamp01((t - 0.9f) / 0.5f));
        group.alpha = 1f - MathUtil.Clamp01((t - (length - 0.4f)) / 0.4f);
    }

    static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
