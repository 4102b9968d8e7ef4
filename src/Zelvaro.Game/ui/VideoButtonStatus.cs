namespace Zelvaro.Game;

/// <summary>
/// The note a rewarded-video button wears while its video cannot play: a pill on its top edge that
/// says the video is loading (with moving dots), that the game is offline, or that no video is there,
/// and a dimmed video icon. The button stays tappable (a tap asks for the video again), and a tap that
/// finds no video flashes the note, so the player sees why nothing played.
/// </summary>
public sealed class VideoButtonStatus : MonoBehaviour
{
    const float FlashSeconds = 0.6f;

    public RewardedVideoWatch watch = null!;
    public Image pill = null!;
    public Text caption = null!;
    public Image? icon;
    public Color iconColor = Palette.Accent;
    /// <summary>Shown only while the video is ready (a badge that promises the reward).</summary>
    public GameObject? readyOnly;
    /// <summary>Short words, for a narrow button.</summary>
    public bool compact;

    float flashLeft;
    Button? button;
    VideoAvailability shownAvailability = VideoAvailability.Ready;
    int shownDots = -1;

    public VideoAvailability availability { get; private set; } = VideoAvailability.Ready;

    /// <summary>Puts the note on <paramref name="button"/>; <paramref name="icon"/> is the button's video glyph, if it has one.</summary>
    public static VideoButtonStatus AddTo(Button button, RewardedVideoWatch watch, Image? icon = null, bool compact = false, GameObject? readyOnly = null)
    {
        var go = button.gameObject;
        var width = compact ? MathF.Min(button.rect.width + 16f, 150f) : 210f;
        var pill = Widgets.Box(go, "VideoStatus", new Rect(button.rect.width - width + (compact ? 8f : -10f), -14f, width, 28f), Palette.LockDisc, 14f);
        pill.outlineColor = Palette.Accent;
        pill.outlineWidth = 2f;
        var caption = Widgets.Label(pill.gameObject, "Caption", new Rect(6, 0, width - 12, 28), "", 15, Palette.Accent, bold: true);
        var status = go.AddComponent<VideoButtonStatus>(s =>
        {
            s.watch = watch;
            s.pill = pill;
            s.caption = caption;
            s.icon = icon;
            s.iconColor = icon?.iconColor ?? Palette.Accent;
            s.readyOnly = readyOnly;
            s.compact = compact;
            s.button = button;
        });
        button.onClick.AddListener(status.OnTapped);
        status.Refresh();
        return status;
    }

    /// <summary>The words for a video that cannot play; empty when it can.</summary>
    public static string Words(VideoAvailability availability, bool compact) => availability switch
    {
        VideoAvailability.Ready => "",
        VideoAvailability.Loading => compact ? "LOADING" : "VIDEO LOADING",
        VideoAvailability.Offline => compact ? "OFFLINE" : "NO CONNECTION",
        _ => compact ? "NO VIDEO" : "VIDEO UNAVAILABLE",
    };

    void OnTapped()
    {
        if (watch.Availability != VideoAvailability.Ready) flashLeft = FlashSeconds;
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        availability = watch.Availability;
        // A button already used up (the race's double coins after its reward) has nothing to wait for.
        var waiting = availability != VideoAvailability.Ready && (button == null || button.interactable);
        pill.gameObject.SetActive(waiting);
        readyOnly?.SetActive(!waiting);
        if (icon != null) icon.iconColor = waiting ? Palette.Muted : iconColor;
        if (!waiting) return;

        // Three dots that fill in turn while the video is on its way; the words change a few times a second at most.
        var dots = availability == VideoAvailability.Loading ? 1 + (int)(Time.unscaledTime * 2.5f) % 3 : 0;
        if (availability != shownAvailability || dots != shownDots)
        {
            // The dots not lit yet are drawn clear, so the centred words stand still.
            caption.text = dots == 0 ? Words(availability, compact)
                : Words(availability, compact) + new string('.', dots) + "<color=#00000000>" + new string('.', 3 - dots) + "</color>";
            shownAvailability = availability;
            shownDots = dots;
        }
        flashLeft = MathF.Max(0f, flashLeft - Time.unscaledDeltaTime);
        var flashing = flashLeft > 0f && (int)(flashLeft * 10f) % 2 == 0;
        pill.color = flashing ? Palette.Accent : Palette.LockDisc;
        caption.color = flashing ? Palette.AccentInk : Palette.Accent;
    }
}
