using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// What the player is doing this frame. The host (window or driver) writes the raw state; the engine
/// derives key edges and touch phases at the start of each frame. Positions are in canvas units
/// (1280×720, origin top left).
/// </summary>
public sealed class InputState
{
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> heldLastFrame = new();
    readonly HashSet<KeyCode> pressedThisFrame = new();
    readonly HashSet<KeyCode> releasedThisFrame = new();
    readonly HashSet<KeyCode> tappedSinceFrame = new();
    readonly Dictionary<int, Vector2> rawTouches = new();
    readonly Dictionary<int, Vector2> lastTouches = new();
    // Touches that came and went between two frames (a fast click, a touchpad tap), where they went down.
    readonly Dictionary<int, Vector2> tappedTouches = new();
    readonly List<Touch> touches = new();
    readonly HashSet<GamepadButton> padHeld = new();
    readonly HashSet<GamepadButton> padLast = new();

    public Vector2 mousePosition { get; set; }
    public float mouseWheel { get; set; }
    public Vector2 gamepadLeftStick { get; set; }
    public float gamepadLeftTrigger { get; set; }
    public float gamepadRightTrigger { get; set; }
    public bool gamepadConnected { get; set; }
    /// <summary>The tilt of the device, x to the right; the desktop host derives it from the mouse or the stick.</summary>
    public Vector3 acceleration { get; set; }

    /// <summary>While true (an advertisement covers the game) the game sees no keys, touches or clicks.</summary>
    public bool blocked { get; set; }

    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            held.Add(key);
            tappedSinceFrame.Add(key);
        }
        else held.Remove(key);
    }

    public bool IsHeldRaw(KeyCode key) => held.Contains(key);
    /// <summary>The gamepad button is down, whatever covers the game (an ad's own close reads it).</summary>
    public bool IsPadHeldRaw(GamepadButton button) => padHeld.Contains(button);
    public IReadOnlyCollection<KeyCode> HeldKeys => held;

    public void SetGamepadButton(GamepadButton b, bool down) { if (down) padHeld.Add(b); else padHeld.Remove(b); }

    /// <summary>Replaces the set of touches on the screen (finger id → position).</summary>
    readonly List<(int, Vector2)> liftedBuffer = new();

    public void SetTouches(IEnumerable<(int id, Vector2 pos)> points)
    {
        var lifted = liftedBuffer;
        lifted.Clear();
        foreach (var (id, pos) in rawTouches) lifted.Add((id, pos));
        rawTouches.Clear();
        foreach (var (id, pos) in points) rawTouches[id] = pos;
        foreach (var (id, pos) in lifted)
            if (!rawTouches.ContainsKey(id)) Lift(id, pos);
    }

    public void SetTouch(int id, Vector2? pos)
    {
        if (pos is { } p) rawTouches[id] = p;
        else if (rawTouches.Remove(id, out var last)) Lift(id, last);
    }

    // A finger lifted before any frame saw it down still makes a whole tap: down on the next frame, up on the one after.
    void Lift(int id, Vector2 pos)
    {
        if (!lastTouches.ContainsKey(id)) tappedTouches[id] = pos;
    }

    internal void BeginFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        foreach (var k in held) if (!heldLastFrame.Contains(k)) pressedThisFrame.Add(k);
        // A key pressed and released between two frames still counts as one press.
        foreach (var k in tappedSinceFrame) if (!heldLastFrame.Contains(k)) pressedThisFrame.Add(k);
        foreach (var k in heldLastFrame) if (!held.Contains(k)) releasedThisFrame.Add(k);
        heldLastFrame.Clear();
        foreach (var k in held) heldLastFrame.Add(k);
        // A key tapped and already released counts as held for this frame, so its release shows next frame.
        foreach (var k in tappedSinceFrame) heldLastFrame.Add(k);
        tappedSinceFrame.Clear();

        touches.Clear();
        foreach (var (id, pos) in rawTouches)
        {
            if (lastTouches.TryGetValue(id, out var last))
            {
                var delta = pos - last;
                touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, pos) in lastTouches)
            if (!rawTouches.ContainsKey(id)) touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        lastTouches.Clear();
        foreach (var (id, pos) in rawTouches) lastTouches[id] = pos;
        foreach (var (id, pos) in tappedTouches)
        {
            if (rawTouches.ContainsKey(id)) continue;
            // Seen down for this one frame; it reads as lifted on the next.
            touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            lastTouches[id] = pos;
        }
        tappedTouches.Clear();

        for (int i = 0; i < stickPushed.Length; i++) stickPushedLast[i] = stickPushed[i];
        StickDirections(gamepadLeftStick);

        padLast.Clear();
        foreach (var b in padHeldSnapshot) padLast.Add(b);
        padHeldSnapshot.Clear();
        foreach (var b in padHeld) padHeldSnapshot.Add(b);
    }

    readonly HashSet<GamepadButton> padHeldSnapshot = new();

    // The stick read as four d-pad directions (up, down, left, right), with a little hysteresis so a
    // stick resting near the threshold does not flutter.
    const float StickPush = 0.5f, StickRelease = 0.35f;
    readonly bool[] stickPushed = new bool[4];
    readonly bool[] stickPushedLast = new bool[4];

    void StickDirections(Vector2 stick)
    {
        Span<float> along = stackalloc float[] { stick.Y, -stick.Y, -stick.X, stick.X };
        for (int i = 0; i < 4; i++)
            stickPushed[i] = stickPushed[i] ? along[i] > StickRelease : along[i] > StickPush;
    }

    static int StickIndex(GamepadButton direction) => direction switch
    {
        GamepadButton.DpadUp => 0,
        GamepadButton.DpadDown => 1,
        GamepadButton.DpadLeft => 2,
        GamepadButton.DpadRight => 3,
        _ => -1,
    };

    /// <summary>The stick was pushed toward this d-pad direction this frame (the stick's Y is up).</summary>
    public bool GetStickPushDown(GamepadButton direction)
    {
        int i = StickIndex(direction);
        return !blocked && i >= 0 && stickPushed[i] && !stickPushedLast[i];
    }

    public IReadOnlyList<Touch> Touches => touches;

    public bool GetKey(KeyCode k) => !blocked && held.Contains(k);
    public bool GetKeyDown(KeyCode k) => !blocked && pressedThisFrame.Contains(k);
    public bool GetKeyUp(KeyCode k) => !blocked && releasedThisFrame.Contains(k);
    public bool GetButton(GamepadButton b) => !blocked && padHeldSnapshot.Contains(b);
    public bool GetButtonDown(GamepadButton b) => !blocked && padHeldSnapshot.Contains(b) && !padLast.Contains(b);

    /// <summary>Some key or gamepad button went down this frame.</summary>
    public bool AnyDown
    {
        get
        {
            if (blocked) return false;
            if (pressedThisFrame.Count > 0) return true;
            foreach (var b in padHeldSnapshot)
                if (!padLast.Contains(b)) return true;
            return false;
        }
    }
}
