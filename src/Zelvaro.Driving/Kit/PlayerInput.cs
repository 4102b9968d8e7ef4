using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving;

/// <summary>
/// Turns what the player does into the car's input, once per physics step. The keys of the kit's
/// <see cref="DriveKeys"/> (arrows or WASD and Space unless the player rebound them) and a gamepad
/// always work; in the mobile control mode the chosen on-screen layout adds its hold buttons, and
/// the tilt layout steers with the device's tilt. The steering does not jump to the wanted angle
/// but follows it at a rate the "Sensitivity" setting multiplies, so a tapped key gives a small
/// correction and a held one a full turn.
/// </summary>
public sealed class PlayerInput
{
    public const string SensitivityKey = "Sensitivity";

    /// <summary>Share of full lock per second the steering moves toward the wanted angle at sensitivity 1.</summary>
    public const float SteerRate = 3.5f;

    /// <summary>Letting go returns the wheel this much faster than turning it, so the car straightens promptly.</summary>
    public const float ReturnRateFactor = 1.5f;

    /// <summary>Tilt smaller than this reads as level, so a phone (or a mouse) held roughly still does not wander.</summary>
    public const float TiltDeadZone = 0.05f;

    /// <summary>The steering as it stands after the last step, -1 to 1.</summary>
    public float steer { get; private set; }

    /// <summary>Reads the sensitivity the menu stored; 0 or less counts as unset and means 1.</summary>
    public static float ReadSensitivity()
    {
        float value = PlayerPrefs.GetFloat(SensitivityKey, 1f);
        return value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The input for one step of <paramref name="deltaTime"/> seconds.</summary>
    public VehicleInput Sample(IRaceFlags? flags, ControlMode mode, float sensitivity, float deltaTime)
    {
        bool onScreen = mode == ControlMode.Mobile;
        bool tilt = onScreen && flags is { accelUIActive: true };

        var keys = KitContext.Current.DriveKeys;
        float wantedSteer = DriveKeys.Axis(keys.steerLeft, keys.steerRight);
        if (wantedSteer == 0f) wantedSteer = Input.gamepadStick.X;
        if (onScreen)
        {
            if (Held(flags, RaceButton.SteerLeft)) wantedSteer -= 1f;
            if (Held(flags, RaceButton.SteerRight)) wantedSteer += 1f;
        }
        wantedSteer = Math.Clamp(wantedSteer, -1f, 1f);
        if (tilt && wantedSteer == 0f)
        {
            float lean = Input.acceleration.X;
            wantedSteer = MathF.Abs(lean) < TiltDeadZone ? 0f : Math.Clamp(lean, -1f, 1f);
        }

        float throttle = DriveKeys.Axis(keys.brake, keys.throttle);
        if (throttle == 0f) throttle = Input.gamepadThrottle - Input.gamepadBrake;
        bool handbrake = DriveKeys.AnyHeld(keys.handbrake) || Input.GetGamepadButton(GamepadButton.South);
        if (onScreen)
        {
            if (Held(flags, RaceButton.Throttle)) throttle += 1f;
            if (Held(flags, RaceButton.Brake)) throttle -= 1f;
            handbrake |= Held(flags, RaceButton.Handbrake);
        }

        float rate = SteerRate * sensitivity * deltaTime;
        bool returning = MathF.Abs(wantedSteer) < MathF.Abs(steer) || wantedSteer * steer < 0f;
        steer = MathUtil.MoveTowards(steer, wantedSteer, returning ? rate * ReturnRateFactor : rate);
        return new VehicleInput(Math.Clamp(throttle, -1f, 1f), steer, handbrake);
    }

    /// <summary>Centres the wheel, for a car that is not the player's to drive right now.</summary>
    public void CentreSteering() => steer = 0f;

    bool Held(IRaceFlags? flags, RaceButton button) => flags?.IsHeld(button) ?? false;
}
