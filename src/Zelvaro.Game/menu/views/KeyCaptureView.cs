namespace Zelvaro.Game;

/// <summary>
/// The key buttons of the CONTROLS section. Pressing one (with the mouse or with Enter) makes it wait
/// for the next key: that key is bound to the slot, with the swap rule; Esc gives up, Backspace
/// empties the slot, and F11 and F12 stay with the window. While it waits, the panel's keyboard
/// navigation stands aside so the arrows and Enter can be bound too.
/// </summary>
public sealed class KeyCaptureView : MonoBehaviour
{
    public const string Waiting = "PRESS A KEY";
    public const string Hint = "Choose a key to change it, then press the new key. Esc cancels, Backspace empties it.";

    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    public Text message = null!;
    public KeyboardNavigator? navigator;

    readonly Dictionary<(ControlAction, KeySlot), Button> buttons = new();
    (ControlAction action, KeySlot slot)? capturing;
    int startedFrame;

    public bool isCapturing => capturing != null;

    public void Register(ControlAction action, KeySlot slot, Button button) => buttons[(action, slot)] = button;

    protected override void OnEnable()
    {
        capturing = null;
        message.text = Hint;
        Refresh();
    }

    protected override void OnDisable()
    {
        capturing = null;
        if (navigator != null) navigator.suspended = false;
    }

    /// <summary>Waits for the key of one slot; pressing the waiting button again gives up.</summary>
    public void Begin(ControlAction action, KeySlot slot)
    {
        if (capturing == (action, slot))
        {
            Stop();
            message.text = Hint;
            Refresh();
            return;
        }
        capturing = (action, slot);
        startedFrame = Time.frameCount;
        if (navigator != null) navigator.suspended = true;
        message.text = $"Press the key for {KeyBindings.ActionLabel(action)}. Esc cancels, Backspace empties it.";
        Refresh();
    }

    public void ResetToDefaults()
    {
        Stop();
        KeyBindings.ResetToDefaults();
        message.text = "Every control is back on its first keys.";
        Refresh();
    }

    protected override void Update()
    {
        // The key (or click) that started the wait is not the key being asked for.
        if (capturing is not { } target || Time.frameCount == startedFrame) return;
        // A gamepad player cannot press a key: the east button (back) stops waiting, as Esc does.
        if (Input.GetGamepadButtonDown(GamepadButton.East))
        {
            Take(target, KeyCode.Escape);
            return;
        }
        foreach (var key in AllKeys)
        {
            if (!Input.GetKeyDown(key)) continue;
            Take(target, key);
            return;
        }
    }

    void Take((ControlAction action, KeySlot slot) target, KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Escape:
                message.text = Hint;
                break;
            case KeyCode.Backspace:
                KeyBindings.Clear(target.action, target.slot);
                message.text = $"{KeyBindings.ActionLabel(target.action)} has one key fewer.";
                break;
            case KeyCode.F11:
                message.text = "F11 stays with full screen: press another key.";
                return;
            case KeyCode.F12:
                message.text = "F12 stays with screenshots: press another key.";
                return;
            default:
                var previous = KeyBindings.Load()[target.action, target.slot];
                var swapped = KeyBindings.Bind(target.action, target.slot, key);
                message.text = swapped is { } other
                    ? $"{KeyBindings.KeyLabel(key)} was on {KeyBindings.ActionLabel(other.action)}, which now has {(previous == KeyCode.None ? "no key there" : KeyBindings.KeyLabel(previous))}."
                    : $"{KeyBindings.ActionLabel(target.action)}: {KeyBindings.KeyLabel(key)}.";
                break;
        }
        Stop();
        Refresh();
    }

    void Stop()
    {
        capturing = null;
        // Released a frame later, so the key just taken does not also move the ring or press a button.
        if (navigator != null) StartCoroutine(ResumeNavigation());
    }

    System.Collections.IEnumerator ResumeNavigation()
    {
        yield return null;
        if (navigator != null && capturing == null) navigator.suspended = false;
    }

    void Refresh()
    {
        var set = KeyBindings.Load();
        foreach (var ((action, slot), button) in buttons)
        {
            bool waiting = capturing == (action, slot);
            button.Label!.text = waiting ? Waiting : KeyBindings.KeyLabel(set[action, slot]);
            var face = button.GetComponent<Image>()!;
            var fill = waiting ? Palette.Accent : Palette.Track;
            face.color = fill;
            face.gradientBottom = Palette.Darker(fill);
            button.Label.color = Widgets.InkOn(fill);
        }
    }
}
