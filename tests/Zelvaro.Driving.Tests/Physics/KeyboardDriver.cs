using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

/// <summary>
/// A player on a keyboard: steer keys are -1, 0 or 1 and the game ramps the steer toward them at a
/// fixed rate; the throttle key is on or off.
/// </summary>
sealed class KeyboardDriver
{
    const float SteerRampPerSecond = 6f;

    public float Steer { get; private set; }

    public VehicleInput Press(int steerKey, bool throttleKey, bool handbrakeKey = false)
    {
        float step = SteerRampPerSecond * VehiclePhysics.FixedStep;
        Steer += Math.Clamp(steerKey - Steer, -step, step);
        return new VehicleInput(throttleKey ? 1f : 0f, Steer, handbrakeKey);
    }

    /// <summary>Sideways slip of the rear wheel that slides most, unsigned.</summary>
    public static float RearSlip(VehicleState state) =>
        MathF.Max(MathF.Abs(state.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(state.Wheel(VehicleState.RearRight).SideSlip));
}
