namespace Zelvaro.Game;

/// <summary>
/// The desktop's keys for the race's buttons: Esc always pauses (and resumes from the pause panel),
/// and so does the player's pause key and the gamepad's Start; the camera keys (C unless rebound) are
/// <see cref="RunButton"/>s on the VIEW button, and the gamepad's north button changes the camera too.
/// Each press goes through the visible button, so a key does exactly what a tap would. Switching to
/// another window pauses the race the same way, as desktop games do. The race takes the player's key
/// bindings when it starts.
/// </summary>
/// <remarks>
/// The pause keys stay here rather than on RunButtons: one key both pauses and resumes, from two
/// buttons that swap places, and a RunButton on each would press both in the same frame.
/// </remarks>
public sealed class RaceHotkeys : MonoBehaviour
{
    public GameUI? race;

    KeyCode[] pauseKeys = { KeyCode.Escape };

    protected override void Awake()
    {
        var bindings = KeyBindings.ApplyToKit();
        pauseKeys = [KeyCode.Escape, .. bindings.KeysOf(ControlAction.Pause)];
        if (race?.buttons.changeCamera is { } view)
            foreach (var key in bindings.KeysOf(ControlAction.Camera))
                view.gameObject.AddComponent<RunButton>(run => run.keyPress = key);
    }

    protected override void Update()
    {
        if (race == null) return;
        var buttons = race.buttons;
        if (Zelvaro.Driving.DriveKeys.AnyPressed(pauseKeys) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (!PressIfShown(buttons.pause)) PressIfShown(buttons.resume);
        }
        if (Input.GetGamepadButtonDown(GamepadButton.North)) PressIfShown(buttons.changeCamera);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && race != null) PressIfShown(race.buttons.pause);
    }

    static bool PressIfShown(Button? button) => button != null && button.Press();
}
