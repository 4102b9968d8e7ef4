namespace Zelvaro.Game;

/// <summary>
/// A yes-or-no question over everything else on its screen ("QUIT THE GAME?"): the confirm button
/// does what was asked, the cancel button, Esc, the gamepad's east button or a tap beside the card
/// leave everything as it was. The keys start on cancel, so a key pressed once too often never
/// confirms. One question at a time: asking again replaces the open one.
/// </summary>
public sealed class ConfirmPopup : MonoBehaviour
{
    public Text title = null!;
    public Text detail = null!;
    public Button confirm = null!;
    public Text confirmLabel = null!;
    public Button cancel = null!;
    public Text cancelLabel = null!;

    Action? onConfirm;
    Action? onCancel;
    int closedFrame = -1;

    public bool isOpen => gameObject.activeSelf;

    /// <summary>Open, or closed by a key this very frame (that key must not also work the screen under it).</summary>
    public bool isOpenOrJustClosed => isOpen || closedFrame == Time.frameCount;

    /// <summary>Shows the question; <paramref name="yes"/> runs on confirming, <paramref name="no"/> (if any) on cancelling.</summary>
    public void Ask(string question, string explanation, string confirmText, Action yes, string cancelText = "CANCEL", Action? no = null)
    {
        title.text = question;
        detail.text = explanation;
        confirmLabel.text = confirmText;
        cancelLabel.text = cancelText;
        onConfirm = yes;
        onCancel = no;
        gameObject.SetActive(true);
        GameContext.Current.RaisePopupOpened();
    }

    public void Confirm()
    {
        var action = onConfirm;
        Close();
        action?.Invoke();
    }

    public void Cancel()
    {
        var action = onCancel;
        Close();
        action?.Invoke();
    }

    void Close()
    {
        onConfirm = null;
        onCancel = null;
        closedFrame = Time.frameCount;
        gameObject.SetActive(false);
    }

    /// <summary>The question's own canvas, above the screen it asks over (the race's fade and loading stay above it).</summary>
    public static ConfirmPopup Build(string name, int sortingOrder)
    {
        var root = Widgets.Canvas(name, sortingOrder);
        var dim = Widgets.Box(root, "Dim", Widgets.FullScreenRect, Palette.Dim.WithAlpha(0.8f), 0, catchesTaps: true);
        const float w = 560f, h = 300f;
        var card = Widgets.Panel(root, "Window", new Rect((1280f - w) / 2, (720f - h) / 2, w, h), Palette.Panel.WithAlpha(1f), Palette.Radius + 6f);
        card.outlineColor = Palette.PopupRim;
        var box = card.gameObject;
        box.AddComponent<PopOnEnable>(p => p.target = card);
        var popup = root.AddComponent<ConfirmPopup>();
        popup.title = Widgets.Label(box, "Title", new Rect(24, 36, w - 48, 56), "", 38, bold: true);
        popup.detail = Widgets.Label(box, "Detail", new Rect(40, 100, w - 80, 70), "", 21, Palette.Muted);
        popup.cancel = Widgets.TextButton(box, "CancelButton", new Rect(40, 196, 220, 68), "CANCEL", Palette.Card, Icon.ArrowLeft, 26);
        popup.confirm = Widgets.TextButton(box, "ConfirmButton", new Rect(w - 260, 196, 220, 68), "YES", Palette.Accent, Icon.Check, 26);
        popup.cancelLabel = popup.cancel.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        popup.confirmLabel = popup.confirm.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        popup.cancel.onClick.AddListener(popup.Cancel);
        popup.confirm.onClick.AddListener(popup.Confirm);
        // A tap on the dim beside the card is a "no", as on the other popups.
        dim.gameObject.AddComponent<Button>(b =>
        {
            b.rect = dim.rect;
            b.onClick.AddListener(popup.Cancel);
        });
        box.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = popup.cancel;
            n.onBack = popup.Cancel;
        });
        root.SetActive(false);
        return popup;
    }
}
