using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>Unity-style access to this frame's input. The mouse acts as one touch (finger 0).</summary>
public static class Input
{
    static InputState S => GameEngine.Current.InputState;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool GetGamepadButton(GamepadButton b) => S.GetButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetButtonDown(b);
    /// <summary>Some key or gamepad button went down this frame.</summary>
    public static bool anyKeyDown => S.AnyDown;
    /// <summary>The stick was pushed toward a d-pad direction this frame, as a menu reads it.</summary>
    public static bool GetStickPushDown(GamepadButton direction) => S.GetStickPushDown(direction);

    public static int touchCount => S.blocked ? 0 : S.Touches.Count;
    /// <summary>
    /// The index must be below touchCount, which is 0 while input is blocked.
    /// </summary>
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> touches => S.blocked ? Array.Empty<Touch>() : S.Touches;
    public static Vector2 mousePosition => S.mousePosition;
    public static Vector3 acceleration => S.blocked ? Vector3.Zero : S.acceleration;
    public static Vector2 gamepadStick => S.blocked ? Vector2.Zero : S.gamepadLeftStick;
    public static float gamepadThrottle => S.blocked ? 0 : S.gamepadRightTrigger;
    public static float gamepadBrake => S.blocked ? 0 : S.gamepadLeftTrigger;

    /// <summary>"Horizontal" or "Vertical": arrow keys, WASD and the gamepad stick, -1..1.</summary>
    public static float GetAxis(string axis)
    {
        if (S.blocked) return 0;
        float v = 0;
        if (axis == "Horizontal")
        {
            if (S.GetKey(KeyCode.Left) || S.GetKey(KeyCode.A)) v -= 1;
            if (S.GetKey(KeyCode.Right) || S.GetKey(KeyCode.D)) v += 1;
            // The stick counts only when the keys give 0, which includes both directions held at
            // once.
            if (v == 0) v = S.gamepadLeftStick.X;
        }
        else if (axis == "Vertical")
        {
            if (S.GetKey(KeyCode.Down) || S.GetKey(KeyCode.S)) v -= 1;
            if (S.GetKey(KeyCode.Up) || S.GetKey(KeyCode.W)) v += 1;
            // The triggers stand in for the vertical axis: right 0.8 and left 0.3 give 0.5. An
            // axis name other than the two handled here returns 0.
            if (v == 0) v = S.gamepadRightTrigger - S.gamepadLeftTrigger;
        }
        return System.Math.Clamp(v, -1f, 1f);
    }
}
