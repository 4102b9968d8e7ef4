using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// Copies the desktop's keyboard, mouse and first gamepad into the engine's input state: Keys by their
/// shared names, the left mouse button as finger 0 in canvas units, the horizontal mouse position (or
/// the stick, when it is pushed) as the phone's tilt.
/// </summary>
sealed class InputMapper : IDisposable
{
    const float StickDeadZone = 0.15f;

    /// <summary>
    /// Pairs are matched by name, so a KeyCode name that KeyboardKey lacks makes Enum.Parse throw
    /// when the type is initialised. The index of a pair is also its index in keyDown.
    /// </summary>
    static readonly (KeyCode code, Rl.KeyboardKey key)[] Keys = Enum.GetValues<KeyCode>()
        .Where(k => k != KeyCode.None)
        .Select(k => (k, Enum.Parse<Rl.KeyboardKey>(k.ToString())))
        .ToArray();

    static readonly (GamepadButton button, Rl.GamepadButton raylib)[] Buttons =
    {
        (GamepadButton.South, Rl.GamepadButton.RightFaceDown), (GamepadButton.East, Rl.GamepadButton.RightFaceRight),
        (GamepadButton.West, Rl.GamepadButton.RightFaceLeft), (GamepadButton.North, Rl.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Rl.GamepadButton.MiddleRight), (GamepadButton.Select, Rl.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Rl.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Rl.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Rl.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Rl.GamepadButton.LeftFaceRight),
    };

    readonly bool[] keyDown = new bool[Keys.Length];
    // Raylib samples the keys once a frame: a key pressed and let go between two frames (a quick tap,
    // a low frame rate) shows only in its queue of pressed keys, which this empties each frame.
    readonly HashSet<Rl.KeyboardKey> queuedPresses = new();
    readonly bool[] buttonDown = new bool[Buttons.Length];
    bool mouseDown;
    // Opened with the first poll, once the window (and so the X session) is up.
    X11ClickWatch? clickWatch;
    bool clickWatchOpened;
    float tilt;
    // Triggers read 0 until first moved on some pads and -1 at rest on others; trust them once seen at rest.
    bool leftTriggerSeen, rightTriggerSeen;

    /// <summary>Empties Raylib's queue of keys pressed since the last frame; call once a frame, before reading keys.</summary>
    public void TakeKeyQueue()
    {
        queuedPresses.Clear();
        int key;
        while ((key = GetKeyPressed()) != 0) queuedPresses.Add((Rl.KeyboardKey)key);
    }

    /// <summary>The key went down since the last frame, even if it is already up again.</summary>
    public bool WasPressed(Rl.KeyboardKey key) => IsKeyPressed(key) || queuedPresses.Contains(key);

    public void Poll(InputState state, Letterbox box)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i].key;
            bool down = IsKeyDown(key);
            if (!down && WasPressed(key) && !keyDown[i])
            {
                // Pressed and let go between two frames: still a press.
                state.SetKey(Keys[i].code, true);
                state.SetKey(Keys[i].code, false);
                continue;
            }
            if (down == keyDown[i]) continue;
            keyDown[i] = down;
            state.SetKey(Keys[i].code, down);
        }

        var mouse = GetMousePosition();
        var canvasPoint = box.WindowToCanvas(mouse);
        state.mousePosition = canvasPoint;
        state.mouseWheel = GetMouseWheelMove();
        bool down0 = IsMouseButtonDown(Rl.MouseButton.Left);
        if (!clickWatchOpened)
        {
            clickWatch = X11ClickWatch.Open();
            clickWatchOpened = true;
        }
        int serverPresses = clickWatch?.TakePresses() ?? 0;
        var step = MouseStep(down0, mouseDown, IsMouseButtonPressed(Rl.MouseButton.Left), serverPresses, IsWindowFocused() && IsCursorOnScreen());
        if (step == MouseChange.Click)
        {
            // Down and up between two frames: the engine still sees the finger go down, then up.
            state.SetTouch(0, canvasPoint);
            state.SetTouch(0, null);
        }
        else if (down0) state.SetTouch(0, canvasPoint);
        else if (mouseDown) state.SetTouch(0, null);
        mouseDown = down0;
        if (IsCursorOnScreen() && box.windowWidth > 0)
            tilt = System.Math.Clamp(mouse.X / box.windowWidth * 2f - 1f, -1f, 1f);

        PollGamepad(state);
        float accelerationX = tilt;
        if (state.gamepadConnected && MathF.Abs(state.gamepadLeftStick.X) > StickDeadZone) accelerationX = state.gamepadLeftStick.X;
        state.acceleration = new Vector3(accelerationX, 0, 0);
    }

    public enum MouseChange { None, Click }

    /// <summary>
    /// Whether the left button made a whole click since the last frame that the window's own state
    /// missed: the button is up now and was up then, the window saw no press, but the X server
    /// reported one while the pointer was over the focused window.
    /// </summary>
    public static MouseChange MouseStep(bool downNow, bool downBefore, bool windowSawPress, int serverPresses, bool overFocusedWindow) =>
        !downNow && !downBefore && !windowSawPress && serverPresses > 0 && overFocusedWindow ? MouseChange.Click : MouseChange.None;

    public void Dispose() => clickWatch?.Dispose();

    void PollGamepad(InputState state)
    {
        bool connected = IsGamepadAvailable(0);
        state.gamepadConnected = connected;
        if (!connected)
        {
            state.gamepadLeftStick = Vector2.Zero;
            state.gamepadLeftTrigger = 0;
            state.gamepadRightTrigger = 0;
            // Held buttons are released here, or they would stay down in the engine after the pad
            // is unplugged.
            for (int i = 0; i < Buttons.Length; i++)
                if (buttonDown[i]) { buttonDown[i] = false; state.SetGamepadButton(Buttons[i].button, false); }
            return;
        }
        // raylib reports stick up as negative Y, so the sign is flipped to make up positive.
        var stick = new Vector2(GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY));
        state.gamepadLeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        state.gamepadLeftTrigger = Trigger(GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftTrigger), ref leftTriggerSeen);
        state.gamepadRightTrigger = Trigger(GetGamepadAxisMovement(0, Rl.GamepadAxis.RightTrigger), ref rightTriggerSeen);
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = IsGamepadButtonDown(0, Buttons[i].raylib);
            if (down == buttonDown[i]) continue;
            buttonDown[i] = down;
            state.SetGamepadButton(Buttons[i].button, down);
        }
    }

    /// <summary>
    /// Maps -1..1 to 0..1. Before a reading below -0.5, a raw 0 would come out as 0.5, a
    /// half-pulled trigger, so 0 is returned instead.
    /// </summary>
    static float Trigger(float raw, ref bool seen)
    {
        if (raw < -0.5f) seen = true;
        if (!seen) return 0;
        return System.Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }
}
