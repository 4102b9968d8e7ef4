using System.Numerics;

namespace Zelvaro.Driving.Track;

/// <summary>
/// Whether a car faces against the track. The facing of the waypoint the car drives toward (each
/// waypoint faces its successor) is compared with the car's rotation as quaternions: for yaw-only
/// rotations an absolute dot product below one half means the two headings are more than 120 degrees apart.
/// </summary>
public static class WrongWayTest
{
    public const float Threshold = 0.5f;

    public static bool IsWrongWay(Quaternion nextWaypointRotation, Quaternion carRotation) =>
        MathF.Abs(Quaternion.Dot(nextWaypointRotation, carRotation)) < Threshold;

    /// <summary>The yaw-only rotation that makes a waypoint at <paramref name="from"/> face <paramref name="to"/> (ground points, x and z).</summary>
    public static Quaternion FacingRotation(Vector2 from, Vector2 to)
    {
        Vector2 d = to - from;
        float yaw = MathF.Atan2(d.X, d.Y);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
