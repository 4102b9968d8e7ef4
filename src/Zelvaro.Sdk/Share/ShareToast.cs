using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// A short message at the bottom of the screen, over everything else, that fades out by itself after
/// a few seconds of real time. A new message replaces the one on screen, and a popup that opens after
/// it sends it away, so it never sits over the next popup's buttons.
/// </summary>
public sealed class ShareToast : MonoBehaviour
{
    public const float ShowSeconds = 2.6f;
    const float FadeSeconds = 0.4f;

    static readonly PerEngine<Holder> OnScreen = new(static _ => new Holder());
    static ShareToast? current { get => OnScreen.Current.toast; set => OnScreen.Current.toast = value; }

    public Text label = null!;
    public Image glyph = null!;
    public CanvasGroup fade = null!;

    float shownAt;
    float showFor = ShowSeconds;

    /// <summary>
    /// A destroyed toast counts as none, so Show builds a new one instead of writing to a dead
    /// object.
    /// </summary>
    public static ShareToast? Current => IsAlive(current) ? current : null;

    public string message => label.text;

    /// <summary>Shows <paramref name="message"/> for <paramref name="seconds"/>, replacing any toast on screen.</summary>
    public static ShareToast Show(string message, Icon icon = Icon.Share, float seconds = ShowSeconds)
    {
        var toast = Current ?? Create();
        toast.label.text = message;
        toast.glyph.icon = icon;
        toast.showFor = Math.Max(seconds, FadeSeconds);
        toast.shownAt = Time.unscaledTime;
        toast.shownFrame = Time.frameCount;
        toast.fade.alpha = 1f;
        return toast;
    }

    static ShareToast Create()
    {
        var root = Widgets.Canvas("ShareToast", 1000);
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var box = Widgets.Box(root, "Pill", Rect.Centered(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight - 90, 760, 64), Palette.Toast, 32f);
        box.outlineColor = Palette.Accent.WithAlpha(0.9f);
        var pill = box.gameObject;
        var glyph = Widgets.Glyph(pill, "Icon", new Rect(22, 14, 36, 36), Icon.Share, Palette.Accent);
        var label = Widgets.Label(pill, "Message", new Rect(70, 0, 670, 64), "", 24, align: TextAnchor.MiddleLeft, bold: true);
        current = root.AddComponent<ShareToast>(t => { t.label = label; t.glyph = glyph; t.fade = group; });
        current.context = Zelvaro.Game.GameContext.Current;
        current.context.PopupOpened += current.StepAside;
        return current;
    }

    // A popup opening in the frame the toast was shown (the one the message is about) leaves it be.
    void StepAside()
    {
        if (Time.frameCount != shownFrame) Destroy(gameObject);
    }

    int shownFrame = -1;
    Zelvaro.Game.GameContext? context;

    protected override void Update()
    {
        var age = Time.unscaledTime - shownAt;
        if (age >= showFor)
        {
            Destroy(gameObject);
            return;
        }
        var fadeStart = showFor - FadeSeconds;
        // With the default 2.6 s the fade starts at 2.2 s; at 2.4 s alpha is 1 - 0.2 / 0.4 = 0.5.
        fade.alpha = age <= fadeStart ? 1f : 1f - (age - fadeStart) / FadeSeconds;
    }

    protected override void OnDestroy()
    {
        if (context != null) context.PopupOpened -= StepAside;
        if (current == this) current = null;
    }

    sealed class Holder
    {
        public ShareToast? toast;
    }
}
