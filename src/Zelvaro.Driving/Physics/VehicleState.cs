using System.Numerics;

namespace Zelvaro.Driving.Physics;

/// <summary>
/// The moving body of one car on the ground plane. Position and velocity are (x, z) in metres and
/// metres per second; <see cref="Yaw"/> is the heading about +y in radians, 0 facing +z and growing
/// as the car turns toward +x (to its right).
/// </summary>
public sealed class VehicleState
{
    public const int WheelCount = 4;
    public const int FrontLeft = 0;
    public const int FrontRight = 1;
    public const int RearLeft = 2;
    public const int RearRight = 3;

    public const float MetresPerSecondToKmh = 3.6f;

    readonly WheelState[] wheels = new WheelState[WheelCount];

    /// <summary>Centre of mass on the ground, (x, z).</summary>
    public Vector2 Position { get; set; }

    public float Yaw { get; set; }

    /// <summary>Velocity of the centre of mass, (x, z), m/s.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Turning rate, rad/s, positive turning right.</summary>
    public float YawRate { get; set; }

    /// <summary>Engine speed for the sound, from idle to the redline.</summary>
    public float EngineRpm { get; internal set; }

    /// <summary>Gear engaged: 1 and up driving forward, -1 in reverse.</summary>
    public int Gear { get; internal set; } = 1;

    public Vector2 Forward => new(MathF.Sin(Yaw), MathF.Cos(Yaw));
    public Vector2 Right => new(MathF.Cos(Yaw), -MathF.Sin(Yaw));

    public float SpeedKmh => Velocity.Length() * MetresPerSecondToKmh;

    /// <summary>Speed along the car's heading, km/h, negative when rolling backward.</summary>
    public float ForwardSpeedKmh => Vector2.Dot(Velocity, Forward) * MetresPerSecondToKmh;

    /// <summary>Angle between the heading and the direction of travel, radians, positive when travelling to the right of the nose.</summary>
    public float BodySlipAngle
    {
        get
        {
            Vector2 v = Velocity;
            if (v.LengthSquared() < 1f) return 0f;
            return MathF.Atan2(Vector2.Dot(v, Right), Vector2.Dot(v, Forward));
        }
    }

    /// <summary>Heading as a rotation about +y, for the scene's transform.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw);

    /// <summary>Centre of mass in the scene (y = 0).</summary>
    public Vector3 Position3 => new(Position.X, 0f, Position.Y);

    /// <summary>The four wheels in the order front left, front right, rear left, rear right.</summary>
    public ReadOnlySpan<WheelState> Wheels => wheels;

    public ref readonly WheelState Wheel(int index) => ref wheels[index];

    public static bool IsRearWheel(int index) => index >= RearLeft;

    internal ref WheelState WheelForUpdate(int index) => ref wheels[index];

    /// <summary>Puts the car at a spot facing <paramref name="yaw"/>, moving straight ahead at <paramref name="speedKmh"/>.</summary>
    public void Place(Vector2 position, float yaw, float speedKmh = 0f)
    {
        Position = position;
        Yaw = yaw;
        Velocity = Forward * (speedKmh / MetresPerSecondToKmh);
        YawRate = 0f;
        for (int i = 0; i < WheelCount; i++)
        {
            wheels[i].SideSlip = 0f;
            wheels[i].SpeedKmh = speedKmh;
            wheels[i].SteerAngle = 0f;
        }
    }
}
