namespace Zelvaro.Game;

/// <summary>
/// The desktop's keys for the race's buttons: Esc always pauses (and resumes from the pause panel),
/// and so does the player's pause key and the gamepad's Start; the camera key (C unless rebound) and
/// the gamepad's north button change the camera. Each press goes through the visible button, so a
/// key does exactly what a tap would. Switching to another window pauses the race the same way, as
/// desktop games do. The race takes the player's key bindings when it starts.
/// </summary>
public sealed class RaceHotkeys : MonoBehaviour
{
    public GameUI? race;

    KeyCode[] pauseKeys = { KeyCode.Escape };
    KeyCode[] cameraKeys = { KeyCode.C };

    protected override void Awake()
    {
        var bindings = KeyBindings.ApplyToKit();
        pauseKeys = [KeyCode.Escape, .. bindings.KeysOf(ControlAction.Pause)];
        cameraKeys = bindings.KeysOf(ControlAction.Camera);
    }

    protected override void Update()
    {
        if (race == null) return;
        var buttons = race.buttons;
        if (Zelvaro.Driving.DriveKeys.AnyPressed(pauseKeys) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (!PressIfShown(buttons.pause)) PressIfShown(buttons.resume);
        }
        if (Zelvaro.Driving.DriveKeys.AnyPressed(cameraKeys) || Input.GetGamepadButtonDown(GamepadButton.North))
            PressIfShown(buttons.changeCamera);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && race != null) PressIfShown(race.buttons.pause);
    }

    static bool PressIfShown(Button? button) => button != null && button.Press();
}
