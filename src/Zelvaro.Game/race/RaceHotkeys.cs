namespace Zelvaro.Game;

/// <summary>
/// The desktop's keys for the race's buttons: Esc pauses (and resumes from the pause panel), C changes
/// the camera. Each press goes through the visible button, so a key does exactly what a tap would.
/// Switching to another window pauses the race the same way, as desktop games do.
/// </summary>
public sealed class RaceHotkeys : MonoBehaviour
{
    public GameUI? race;

    protected override void Update()
    {
        if (race == null) return;
        var buttons = race.buttons;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (!PressIfShown(buttons.pause)) PressIfShown(buttons.resume);
        }
        if (Input.GetKeyDown(KeyCode.C)) PressIfShown(buttons.changeCamera);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && race != null) PressIfShown(race.buttons.pause);
    }

    static bool PressIfShown(Button? button) => button != null && button.Press();
}
