namespace Zelvaro.Driving;

/// <summary>
/// The keyboard keys that drive the player's car and change the camera. Each control answers to any
/// of its keys; the game replaces the set when the player rebinds them. The gamepad's stick,
/// triggers, south button (handbrake) and north button (camera) always work beside them.
/// </summary>
public sealed class DriveKeys
{
    public KeyCode[] steerLeft { get; init; } = { KeyCode.Left, KeyCode.A };
    public KeyCode[] steerRight { get; init; } = { KeyCode.Right, KeyCode.D };
    public KeyCode[] throttle { get; init; } = { KeyCode.Up, KeyCode.W };
    public KeyCode[] brake { get; init; } = { KeyCode.Down, KeyCode.S };
    public KeyCode[] handbrake { get; init; } = { KeyCode.Space };
    public KeyCode[] camera { get; init; } = { KeyCode.C };

    /// <summary>Arrow keys and WASD, Space for the handbrake, C for the camera.</summary>
    public static DriveKeys Defaults { get; } = new();

    public static bool AnyHeld(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKey(keys[i])) return true;
        return false;
    }

    public static bool AnyPressed(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (Input.GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>-1, 0 or 1 from a pair of opposite controls; both held cancel out.</summary>
    public static float Axis(KeyCode[] negative, KeyCode[] positive) =>
        (AnyHeld(positive) ? 1f : 0f) - (AnyHeld(negative) ? 1f : 0f);
}
