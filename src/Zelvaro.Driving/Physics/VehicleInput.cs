namespace Zelvaro.Driving.Physics;

/// <summary>What the driver asks of the car for one physics step.</summary>
/// <param name="Throttle">-1 to 1: positive drives, negative brakes and, once stopped, reverses.</param>
/// <param name="Steer">-1 (full left) to 1 (full right).</param>
/// <param name="Handbrake">Locks the rear wheels' grip away.</param>
public readonly record struct VehicleInput(float Throttle, float Steer, bool Handbrake = false)
{
    public static VehicleInput None => default;

    /// <summary>The same input with both axes clamped into range and anything not a number read as 0.</summary>
    public VehicleInput Clamped() => new(Clamp(Throttle), Clamp(Steer), Handbrake);

    static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
}
