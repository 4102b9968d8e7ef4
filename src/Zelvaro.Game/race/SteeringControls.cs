using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// The hold-to-drive buttons of one steering layout. The kit asks the race controller which are held;
/// the tilt layout has no steering buttons, so those read as never held.
/// </summary>
public sealed class SteeringControls : MonoBehaviour
{
    public Button? steerLeft;
    public Button? steerRight;
    public Button? throttle;
    public Button? brake;
    public Button? handbrake;

    public bool IsHeld(RaceButton button)
    {
        var control = button switch
        {
            RaceButton.SteerLeft => steerLeft,
            RaceButton.SteerRight => steerRight,
            RaceButton.Throttle => throttle,
            RaceButton.Brake => brake,
            RaceButton.Handbrake => handbrake,
            _ => null,
        };
        return control != null && control.isPressed && control.isActiveAndEnabled;
    }
}
