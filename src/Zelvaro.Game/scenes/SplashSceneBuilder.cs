namespace Zelvaro.Game;

/// <summary>
/// Builds the splash: the first scene the game opens, outside the build list. Its intro clip is the
/// animated logo; once the clip has played out (plus a moment) the menu opens.
/// </summary>
public static class SplashSceneBuilder
{
    public const string SceneName = "Splash";
    public const double IntroSeconds = 2.6;

    public static void Build()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(c =>
        {
            c.backgroundColor = Palette.Backdrop;
            c.drawSky = false;
        });

        var video = new GameObject("IntroVideo");
        var player = video.AddComponent<VideoPlayer>(p => p.clip = new VideoClip("ZelvaroIntro", IntroSeconds));
        video.AddComponent<SplashScene>(s => s.vp = player);

        var canvas = Widgets.Canvas("SplashCanvas", 0);
        var group = canvas.AddComponent<CanvasGroup>();
        Widgets.Box(canvas, "Backdrop", new Rect(0, 0, 1280, 720), Palette.Backdrop, 0f, Palette.BackdropBottom);
        var title = Widgets.Label(canvas, "Logo", new Rect(0, 240, 1280, 150), "ZELVARO", 140, bold: true);
        title.shadow = true;
        var stripe = Widgets.Box(canvas, "Stripe", new Rect(240, 400, 800, 12), Palette.Accent, 6f);
        stripe.filled = true;
        stripe.fillAmount = 0f;
        var tagline = Widgets.Label(canvas, "Tagline", new Rect(0, 430, 1280, 44), "D R I F T   R A C I N G", 28, Palette.Accent, bold: true);
        canvas.AddComponent<SplashLogoAnimation>(a =>
        {
            a.player = player;
            a.title = title;
            a.tagline = tagline;
            a.stripe = stripe;
            a.group = group;
        });
    }
}
