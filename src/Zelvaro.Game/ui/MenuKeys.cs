namespace Zelvaro.Game;

/// <summary>
/// The keys and gamepad controls that work every menu screen and panel: the arrows, the d-pad and
/// the stick move; Enter, Space and the south button press; Esc and the east button go back.
/// </summary>
public static class MenuKeys
{
    /// <summary>This frame's move, one step in canvas directions (y down), or zero.</summary>
    public static Vector2 Move()
    {
        if (Pushed(KeyCode.Up, GamepadButton.DpadUp)) return new Vector2(0, -1);
        if (Pushed(KeyCode.Down, GamepadButton.DpadDown)) return new Vector2(0, 1);
        if (Pushed(KeyCode.Left, GamepadButton.DpadLeft)) return new Vector2(-1, 0);
        if (Pushed(KeyCode.Right, GamepadButton.DpadRight)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    public static bool Press() =>
        Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.KpEnter) || Input.GetKeyDown(KeyCode.Space) ||
        Input.GetGamepadButtonDown(GamepadButton.South);

    public static bool Back() => Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East);

    /// <summary>A key or a gamepad button went down this frame (a menu key, or whatever the player bound to pause or restart).</summary>
    public static bool AnyThisFrame() => Input.anyKeyDown || Move() != Vector2.Zero;

    static bool Pushed(KeyCode key, GamepadButton direction) =>
        Input.GetKeyDown(key) || Input.GetGamepadButtonDown(direction) || Input.GetStickPushDown(direction);
}
