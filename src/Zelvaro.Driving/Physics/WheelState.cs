using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Physics;

/// <summary>One wheel after a physics step.</summary>
public struct WheelState
{
    /// <summary>Contact point on the ground (x, z), metres.</summary>
    public Vector2 Position;

    /// <summary>
    /// Sideways slip: the sideways speed of the contact point over its total speed, the sine of the slip
    /// angle, signed (positive when the contact point slides to the wheel's right). The divisor never drops
    /// below 2.5 m/s so a car barely moving reads near 0.
    /// </summary>
    public float SideSlip;

    /// <summary>Rolling speed of the wheel in km/h; negative when rolling backward.</summary>
    public float SpeedKmh;

    /// <summary>Wheel angle relative to the body, radians, positive to the right (front wheels only).</summary>
    public float SteerAngle;

    public TrackSurface Surface;

    public readonly bool IsOnGrass => Surface == TrackSurface.Grass;
}
