using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>
/// A full-screen ad on screen: a dimmed backdrop that takes every tap, the advertiser's card with an
/// "AD" badge, and the close button (an interstitial's after a moment; a rewarded ad's at once, with
/// its countdown to the reward). The game's input is blocked while it is up, which also stops the UI's
/// tap handling, so the overlay reads the raw touches (and the Esc key) for its own close button.
/// </summary>
public sealed class AdOverlay : MonoBehaviour
{
    public const int SortingOrder = 30000;
    const float CardWidth = 720;
    const float CardHeight = 440;

    SimulatedAdNetwork network = null!;
    AdPresentation presentation = null!;
    Button closeButton = null!;
    Text closeCountdown = null!;
    Text status = null!;
    readonly HashSet<int> fingersDownOnClose = new();
    bool escapeWasHeld;
    // The gamepad's east button (back) closes a closable ad as Esc does.
    bool padBackWasHeld;
    int shownSecondsToClose = int.MinValue;
    int shownSecondsToReward = int.MinValue;

    public Button CloseButton => closeButton;

    /// <summary>The line under the card: the reward countdown, or how to go back to the game.</summary>
    public Text Status => status;

    /// <summary>
    /// Must be the clock the network stamps ClosableAt and RewardAt with; scaled time would drift
    /// from them whenever the game slows or pauses.
    /// </summary>
    static double Now => Zelvaro.Engine.GameEngine.Current.Clock.unscaledTimeAsDouble;

    internal static AdOverlay Create(Transform parent, SimulatedAdNetwork network, AdPresentation presentation)
    {
        var root = Widgets.Canvas("AdOverlay", SortingOrder);
        root.transform.SetParent(parent);
        var creative = presentation.Ad.Creative ?? new AdCreative(AdCreatives.Advertisers[0], AdCreatives.Advertisers[0].Background, false);
        var advertiser = creative.Advertiser;

        var backdrop = Widgets.Panel(root, "Backdrop", Widgets.FullScreenRect, Palette.AdBackdrop, 0f).gameObject;

        var card = Widgets.Panel(backdrop, "Card", Rect.Centered(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, CardWidth, CardHeight),
            creative.Background, 28, Palette.Shade(creative.Background, Palette.AdCardShade));
        card.outlineColor = advertiser.Accent;
        card.outlineWidth = 3;
        var face = card.gameObject;

        var badge = Widgets.Box(face, "AdBadge", new Rect(24, 20, 64, 34), Palette.AdBadge, 8).gameObject;
        Widgets.Label(badge, "Label", new Rect(0, 0, 64, 34), "AD", 22, Palette.AdBadgeInk, bold: true);

        if (creative.IsTest) Widgets.Label(face, "TestAd", new Rect(100, 20, 200, 34), "Test Ad", 20, align: TextAnchor.MiddleLeft);

        Widgets.Glyph(face, "Icon", new Rect(CardWidth / 2 - 50, 60, 100, 100), advertiser.Icon, advertiser.Accent);

        Widgets.Label(face, "Advertiser", new Rect(40, 175, CardWidth - 80, 70), advertiser.Name, 54, bold: true).shadow = true;
        Widgets.Label(face, "Tagline", new Rect(40, 245, CardWidth - 80, 50), advertiser.Tagline, 28);

        var action = Widgets.Box(face, "CallToAction", new Rect(CardWidth / 2 - 130, 310, 260, 64), advertiser.Accent, 32).gameObject;
        Widgets.Label(action, "Label", new Rect(0, 0, 260, 64), advertiser.CallToAction, 26, creative.Background, bold: true);

        var status = Widgets.Label(face, "Status", new Rect(40, 388, CardWidth - 80, 36), "", 24);

        var closeImage = Widgets.Box(face, "CloseButton", new Rect(CardWidth - 70, 16, 54, 54), Palette.AdCloseDisc, 27, catchesTaps: true);
        closeImage.icon = Icon.Close;
        closeImage.iconColor = Palette.Ink;
        var closeButton = closeImage.gameObject.AddComponent<Button>();
        closeButton.rect = closeImage.rect;

        var countdown = Widgets.Label(face, "CloseCountdown", new Rect(CardWidth - 70, 16, 54, 54), "", 26, bold: true);

        var overlay = root.AddComponent<AdOverlay>(o =>
        {
            o.network = network;
            o.presentation = presentation;
            o.closeButton = closeButton;
            o.closeCountdown = countdown;
            o.status = status;
            o.escapeWasHeld = Zelvaro.Engine.GameEngine.Current.InputState.IsHeldRaw(KeyCode.Escape);
            o.padBackWasHeld = Zelvaro.Engine.GameEngine.Current.InputState.IsPadHeldRaw(GamepadButton.East);
        });
        closeButton.onClick.AddListener(() => network.TryClose(out _));
        overlay.Refresh(Now);
        return overlay;
    }

    protected override void Update()
    {
        // Runs first because the touch test below accepts the close button only while it is
        // active.
        Refresh(Now);
        CloseOnPlayerRequest();
    }

    // The labels change once a second at most; the game may be racing under the ad, so they are only
    // rewritten when their number moves.
    void Refresh(double now)
    {
        var closable = presentation.IsClosable(now);
        closeButton.gameObject.SetActive(closable);
        closeButton.interactable = closable;
        closeCountdown.gameObject.SetActive(!closable);
        // Rounded up: with ClosableAt 12, a clock of 10.5 gives 2, 11.2 gives 1 and 12 gives 0.
        var secondsToClose = presentation.SecondsUntilClosable(now);
        if (secondsToClose != shownSecondsToClose)
        {
            shownSecondsToClose = secondsToClose;
            closeCountdown.text = secondsToClose.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // SecondsUntilReward gives 0 both when the reward is due and once it is granted; -1 tells
        // them apart, so the text still moves from "Reward in 0 s" to "Reward earned". Other kinds
        // stay at 0 and write their status once.
        var secondsToReward = presentation.RewardGranted ? -1 : presentation.SecondsUntilReward(now);
        if (secondsToReward == shownSecondsToReward) return;
        shownSecondsToReward = secondsToReward;
        status.text = presentation.Ad.Kind switch
        {
            AdKind.Rewarded when presentation.RewardGranted => "Reward earned",
            AdKind.Rewarded => $"Reward in {secondsToReward} s",
            AdKind.AppOpen => "Tap × to continue to Zelvaro",
            _ => "",
        };
    }

    // A tap is a finger that goes down and comes up on the close button, as the UI's own taps are.
    void CloseOnPlayerRequest()
    {
        var input = Zelvaro.Engine.GameEngine.Current.InputState;
        foreach (var touch in input.Touches)
        {
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    if (IsOnCloseButton(touch.position)) fingersDownOnClose.Add(touch.fingerId);
                    break;
                case TouchPhase.Ended:
                    if (fingersDownOnClose.Remove(touch.fingerId) && IsOnCloseButton(touch.position) && network.TryClose(out _)) return;
                    break;
                case TouchPhase.Canceled:
                    fingersDownOnClose.Remove(touch.fingerId);
                    break;
            }
        }
        var escapeHeld = input.IsHeldRaw(KeyCode.Escape);
        var escapePressed = escapeHeld && !escapeWasHeld;
        escapeWasHeld = escapeHeld;
        var padBackHeld = input.IsPadHeldRaw(GamepadButton.East);
        var padBackPressed = padBackHeld && !padBackWasHeld;
        padBackWasHeld = padBackHeld;
        if (escapePressed || padBackPressed) network.TryClose(out _);
    }

    bool IsOnCloseButton(Vector2 point) => closeButton.gameObject.activeInHierarchy && closeButton.CanvasRect.Contains(point);
}
