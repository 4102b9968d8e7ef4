namespace Zelvaro.Game;

/// <summary>
/// The desktop's keys for the race's buttons: Esc always pauses (and resumes from the pause panel),
/// and so does the player's pause key and the gamepad's Start (and its east button, from the pause
/// panel); the camera keys (C unless rebound) are <see cref="RunButton"/>s on the VIEW button, and
/// the gamepad's north button changes the camera too. The restart keys (R unless rebound) and the
/// gamepad's Back restart the race, asking first once it has run a few seconds. While the race's
/// question is up, its keys are its own.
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
    KeyCode[] restartKeys = { KeyCode.R };

    protected override void Awake()
    {
        var bindings = KeyBindings.ApplyToKit();
        DisplayPreferences.ApplyMotionToKit();
        pauseKeys = [KeyCode.Escape, .. bindings.KeysOf(ControlAction.Pause)];
        restartKeys = bindings.KeysOf(ControlAction.Restart);
        if (race?.buttons.changeCamera is { } view)
            foreach (var key in bindings.KeysOf(ControlAction.Camera))
                view.gameObject.AddComponent<RunButton>(run => run.keyPress = key);
    }

    protected override void Update()
    {
        if (race == null) return;
        var buttons = race.buttons;
        // The question answers Esc and Enter itself, in the frame it closes too.
        if (race.question is { } question && question.isOpenOrJustClosed) return;
        if (Zelvaro.Driving.DriveKeys.AnyPressed(pauseKeys) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            if (!PressIfShown(buttons.pause)) PressIfShown(buttons.resume);
        }
        else if (Input.GetGamepadButtonDown(GamepadButton.East) && race.gamePaused) PressIfShown(buttons.resume);
        if (Zelvaro.Driving.DriveKeys.AnyPressed(restartKeys) || Input.GetGamepadButtonDown(GamepadButton.Select)) race.RestartAsked();
        if (Input.GetGamepadButtonDown(GamepadButton.North)) PressIfShown(buttons.changeCamera);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && race != null) PressIfShown(race.buttons.pause);
    }

    static bool PressIfShown(Button? button) => button != null && button.Press();
}
