namespace Zelvaro.Game;

/// <summary>
/// Fades the on-screen steering and pedals out while the player drives with the keyboard or a
/// gamepad, so they do not cover the bottom of the view, and back in as soon as the mouse moves or a
/// finger touches the screen. Only their look fades: the layouts stay the chosen ones and keep taking
/// taps, so the first touch on a faded pedal already presses it. Which way the player drove last is
/// remembered for the next race of the same run. It sits on the play panel, so what the player does
/// on the pause and result panels (clicking through them) does not count as driving.
/// </summary>
public sealed class OnScreenControlsFade : MonoBehaviour
{
    /// <summary>Seconds of real time a fade takes.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>Canvas units the mouse must travel, since the keys took over, to bring the controls back; a nudged desk does not.</summary>
    public const float MouseTravelToShow = 24f;

    /// <summary>Stick and trigger travel (0 to 1) that counts as driving with the gamepad.</summary>
    public const float PadTravel = 0.3f;

    /// <summary>The layouts whose look follows the input; each gets a group that carries its fade.</summary>
    public GameObject[] layouts = Array.Empty<GameObject>();

    /// <summary>True while the controls are (or are fading) in: the pointer was used last.</summary>
    public bool shown => Memory.Current.pointerLast;

    /// <summary>The opacity the layouts are drawn with right now, 0 to 1.</summary>
    public float opacity { get; private set; } = 1f;

    sealed class LastInput
    {
        public bool pointerLast = true;
    }

    static readonly PerEngine<LastInput> Memory = new(static _ => new LastInput());

    static readonly KeyCode[] DrivingKeys = Enum.GetValues<KeyCode>().Where(IsDrivingKey).ToArray();
    static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    CanvasGroup[] groups = Array.Empty<CanvasGroup>();
    Vector2 lastMouse;
    float mouseTravel;

    /// <summary>Function keys (full screen, screenshots) and modifiers alone (switching windows) are not driving.</summary>
    static bool IsDrivingKey(KeyCode key) =>
        key != KeyCode.None && key is not (>= KeyCode.F1 and <= KeyCode.F12) && key is not (>= KeyCode.LeftShift and <= KeyCode.RightAlt);

    protected override void Start()
    {
        groups = new CanvasGroup[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
            groups[i] = layouts[i].GetComponent<CanvasGroup>() ?? layouts[i].AddComponent<CanvasGroup>();
        lastMouse = Input.mousePosition;
        opacity = shown ? 1f : 0f;
        Apply();
    }

    protected override void Update()
    {
        var memory = Memory.Current;
        if (UsedKeysOrPad())
        {
            memory.pointerLast = false;
            mouseTravel = 0f;
        }
        if (UsedPointer()) memory.pointerLast = true;

        opacity = MathUtil.MoveTowards(opacity, memory.pointerLast ? 1f : 0f, Time.unscaledDeltaTime / FadeSeconds);
        Apply();
    }

    void Apply()
    {
        for (int i = 0; i < groups.Length; i++) groups[i].alpha = opacity;
    }

    static bool UsedKeysOrPad()
    {
        for (int i = 0; i < DrivingKeys.Length; i++)
            if (Input.GetKeyDown(DrivingKeys[i])) return true;
        for (int i = 0; i < PadButtons.Length; i++)
            if (Input.GetGamepadButtonDown(PadButtons[i])) return true;
        return Input.gamepadStick.Length() > PadTravel || Input.gamepadThrottle > PadTravel || Input.gamepadBrake > PadTravel;
    }

    bool UsedPointer()
    {
        var touches = Input.touches;
        bool touched = false;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].phase == TouchPhase.Began) touched = true;

        var mouse = Input.mousePosition;
        mouseTravel += Vector2.Distance(mouse, lastMouse);
        lastMouse = mouse;
        return touched || mouseTravel >= MouseTravelToShow;
    }
}
