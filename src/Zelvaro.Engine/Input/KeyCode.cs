/*
 * Defines the vocabulary shared by the input code: the host reports keys, buttons and touches with
 * these types, and InputState turns them into per-frame edges and phases.
 */
namespace Zelvaro.Engine;

/// <summary>Keyboard keys, named as the desktop keyboard names them (the driver uses these names).</summary>
public enum KeyCode
{
    None,
    Space, Escape, Enter, Tab, Backspace, Insert, Delete,
    Right, Left, Down, Up, PageUp, PageDown, Home, End,
    LeftShift, LeftControl, LeftAlt, RightShift, RightControl, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Minus, Equal, Comma, Period, Slash,
    Apostrophe, Semicolon, LeftBracket, RightBracket, Backslash, Grave, CapsLock,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter,
}

/// <summary>Gamepad controls the game reads.</summary>
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// InputState builds these anew each frame. The delta is measured from the previous frame, and an
/// Ended touch carries the last known position with a zero delta.
/// </summary>
public readonly record struct Touch(int fingerId, System.Numerics.Vector2 position, System.Numerics.Vector2 deltaPosition, TouchPhase phase);
