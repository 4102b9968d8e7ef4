using System.Numerics;

namespace Zelvaro.Driving.Physics;

/// <summary>The hardest hit of the car against a barrier in one physics step; <see cref="None"/> when it touched nothing.</summary>
/// <param name="SpeedKmh">Speed at which the struck corner of the car was closing on the barrier, km/h.</param>
/// <param name="Point">Where the car touched the barrier (x, z).</param>
/// <param name="Normal">Unit direction from the barrier back onto the track.</param>
public readonly record struct BarrierImpact(float SpeedKmh, Vector2 Point, Vector2 Normal)
{
    public static BarrierImpact None => default;

    public bool HasImpact => SpeedKmh > 0f;
}
