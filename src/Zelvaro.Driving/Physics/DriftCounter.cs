namespace Zelvaro.Driving.Physics;

/// <summary>
/// Turns the wheels' slides into the race controller's drift counter, one physics step at a time.
/// A wheel takes part while it slides: the rear wheels when they slip sideways by more than
/// <see cref="MinimumSideSlip"/>, every wheel while the throttle input is negative. For each such wheel,
/// with the car faster than <see cref="MinimumSpeedKmh"/> and the wheel past <see cref="MinimumSideSlip"/>,
/// the counter goes up by one while counting is allowed; in every other case, and on the step a wheel
/// stops taking part, the counter drops to 0 and counting is disallowed until the race controller
/// allows it again.
/// </summary>
public sealed class DriftCounter
{
    public const float MinimumSpeedKmh = 20f;
    public const float MinimumSideSlip = 0.1f;

    readonly bool[] sliding = new bool[VehicleState.WheelCount];

    /// <summary>One physics step for a car, after <see cref="VehiclePhysics.Step"/>.</summary>
    /// <param name="throttleInput">The throttle input of the step, -1 to 1.</param>
    /// <param name="driftAmount">The race controller's drift counter, raised or zeroed here.</param>
    /// <param name="canDrift">The race controller's permission to count, cleared here.</param>
    public void Step(VehicleState vehicle, float throttleInput, ref int driftAmount, ref bool canDrift)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var wheels = vehicle.Wheels;
        for (int i = 0; i < VehicleState.WheelCount; i++)
            Count(i, vehicle.SpeedKmh, throttleInput, wheels[i].SideSlip, ref driftAmount, ref canDrift);
    }

    /// <summary>The same step from raw readings.</summary>
    /// <param name="sideSlips">Sideways slip of the four wheels: front left, front right, rear left, rear right.</param>
    public void Step(float speedKmh, float throttleInput, ReadOnlySpan<float> sideSlips, ref int driftAmount, ref bool canDrift)
    {
        if (sideSlips.Length != VehicleState.WheelCount)
            throw new ArgumentException($"Expected {VehicleState.WheelCount} side slips, got {sideSlips.Length}.", nameof(sideSlips));
        for (int i = 0; i < VehicleState.WheelCount; i++)
            Count(i, speedKmh, throttleInput, sideSlips[i], ref driftAmount, ref canDrift);
    }

    /// <summary>Forgets which wheels were sliding, for a car that was placed anew.</summary>
    public void Reset() => Array.Clear(sliding);

    void Count(int wheel, float speedKmh, float throttleInput, float sideSlip, ref int driftAmount, ref bool canDrift)
    {
        float slip = MathF.Abs(sideSlip);
        bool slides = throttleInput < 0f || (VehicleState.IsRearWheel(wheel) && slip > MinimumSideSlip);
        if (slides)
        {
            if (speedKmh > MinimumSpeedKmh && slip > MinimumSideSlip && canDrift) driftAmount++;
            else Clear(ref driftAmount, ref canDrift);
        }
        else if (sliding[wheel])
        {
            Clear(ref driftAmount, ref canDrift);
        }
        sliding[wheel] = slides;
    }

    static void Clear(ref int driftAmount, ref bool canDrift)
    {
        driftAmount = 0;
        canDrift = false;
    }
}
