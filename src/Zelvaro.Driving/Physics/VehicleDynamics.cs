namespace Zelvaro.Driving.Physics;

/// <summary>
/// Everything that makes one car handle differently from another. SI units unless the name says
/// otherwise (km/h, degrees, kW, rpm). Plain data with defaults for a balanced rear-driven coupe, so
/// a vehicle table can override only what differs.
/// </summary>
public sealed record VehicleDynamics
{
    public float MassKg { get; init; } = 1250f;

    /// <summary>Resistance to turning about the vertical axis; lower makes a nimbler, twitchier car.</summary>
    public float YawInertiaKgM2 { get; init; } = 2200f;

    public float WheelbaseM { get; init; } = 2.6f;
    public float TrackWidthM { get; init; } = 1.6f;

    /// <summary>Share of the weight on the front axle, which also places the centre of mass along the wheelbase.</summary>
    public float FrontWeightShare { get; init; } = 0.52f;

    /// <summary>
    /// Height of the centre of mass: the higher it sits, the more weight moves onto the rear wheels
    /// under power and onto the front under braking, which is what lets a rear-driven car launch hard
    /// and makes a car turn in eagerly on the brakes.
    /// </summary>
    public float CentreOfMassHeightM { get; init; } = 0.5f;

    /// <summary>Collision box against the barriers, centred on the middle of the wheelbase.</summary>
    public float BodyLengthM { get; init; } = 4.3f;
    public float BodyWidthM { get; init; } = 1.85f;

    public float EnginePowerKw { get; init; } = 150f;

    /// <summary>Where the engine stops pulling on the flat.</summary>
    public float MaxSpeedKmh { get; init; } = 180f;
    public float ReverseMaxSpeedKmh { get; init; } = 30f;

    /// <summary>Share of the drive sent to the front axle: 0 rear-wheel drive, 1 front-wheel drive.</summary>
    public float FrontDriveShare { get; init; }

    /// <summary>Largest share of a wheel's grip the engine or the foot brake may use: a mild traction control and anti-lock brakes.</summary>
    public float TractionLimit { get; init; } = 0.85f;

    /// <summary>Tyre friction coefficient on asphalt.</summary>
    public float Grip { get; init; } = 1.05f;

    /// <summary>Slip angle at which a front tyre gives its most sideways force.</summary>
    public float FrontPeakSlipDeg { get; init; } = 7f;

    /// <summary>Slip angle at which a rear tyre gives its most; kept under 5.7 degrees so that cornering within grip reads below 0.1 of side slip.</summary>
    public float RearPeakSlipDeg { get; init; } = 4.5f;

    /// <summary>Share of the peak sideways force a tyre keeps once it slides well past its peak.</summary>
    public float SlidingGripRatio { get; init; } = 0.8f;

    /// <summary>Share of the rear tyres' sideways grip left while the handbrake is pulled.</summary>
    public float HandbrakeRearGrip { get; init; } = 0.4f;

    /// <summary>Share of the rear tyres' sideways grip lost at full throttle, on top of what the drive force itself uses.</summary>
    public float PowerRearGripLoss { get; init; } = 0.2f;

    /// <summary>Front wheel angle at full steer when standing.</summary>
    public float SteerLockDeg { get; init; } = 34f;

    /// <summary>Front wheel angle at full steer at top speed; the lock narrows linearly in between.</summary>
    public float SteerLockAtTopSpeedDeg { get; init; } = 8f;

    /// <summary>
    /// How much of the car's body slip angle is added to the steering, turning the front wheels toward
    /// the direction of travel. This is what lets a digital (keyboard) steer hold a slide.
    /// </summary>
    public float CounterSteerAssist { get; init; } = 0.85f;

    /// <summary>
    /// Body slip angle at which steering further into a slide stops having any effect, so that holding
    /// the steer into a drift deepens it toward this angle instead of spinning the car.
    /// </summary>
    public float DriftAngleLimitDeg { get; init; } = 50f;

    /// <summary>Yaw damping, N·m per rad/s, that fades in once the car slides, keeping drifts from winding into spins.</summary>
    public float SlideYawDamping { get; init; } = 8000f;

    /// <summary>
    /// Share of the speed a held slide would scrub off sideways that the car keeps instead, on the
    /// throttle and off the handbrake: how far the car carries its speed through a drift.
    /// </summary>
    public float SlideCarry { get; init; } = 0.6f;

    /// <summary>
    /// Share of the rear tyres' sideways grip given up on full throttle once the car is well into a
    /// slide: what lets the throttle hold a drift's angle (more pedal, more angle) instead of the tail
    /// always finding grip again.
    /// </summary>
    public float SlideGripLoss { get; init; } = 0.35f;

    /// <summary>
    /// The drift boost: extra pull, m/s² at full throttle, that a slide charges and that is released
    /// on the throttle once the car is straight again. A touch of the barriers empties the charge.
    /// </summary>
    public float DriftBoostAcceleration { get; init; } = 1.5f;

    /// <summary>Seconds of boost one second of a 20-degree slide charges (deeper slides charge faster).</summary>
    public float DriftBoostChargeRate { get; init; } = 0.6f;

    /// <summary>The most boost one charge holds, seconds.</summary>
    public float DriftBoostMaxSeconds { get; init; } = 3f;

    /// <summary>Total force of the foot brake, shared 65 / 35 between the front and rear axles.</summary>
    public float BrakeForceN { get; init; } = 13000f;

    /// <summary>Force of the handbrake on the rear axle.</summary>
    public float HandbrakeForceN { get; init; } = 4000f;

    /// <summary>Aerodynamic drag: newtons per (metre per second) squared.</summary>
    public float DragCoefficient { get; init; } = 0.42f;

    /// <summary>Rolling resistance on asphalt as a share of the weight.</summary>
    public float RollingResistance { get; init; } = 0.015f;

    public int GearCount { get; init; } = 6;
    public float IdleRpm { get; init; } = 900f;
    public float RedlineRpm { get; init; } = 7200f;

    /// <summary>Front wheel angle at full steer for a speed, radians: the lock narrows linearly up to top speed.</summary>
    public float SteerLockRadians(float speedKmh)
    {
        float share = Math.Clamp(speedKmh / MaxSpeedKmh, 0f, 1f);
        return (SteerLockDeg + (SteerLockAtTopSpeedDeg - SteerLockDeg) * share) * MathF.PI / 180f;
    }

    /// <summary>The engine's pull at full throttle for a forward speed, newtons, before the tyres limit it.</summary>
    public float DriveForceN(float speedKmh)
    {
        float speed = MathF.Max(speedKmh, 0f) / 3.6f;
        float top = MaxSpeedKmh / 3.6f;
        float limiter = Math.Clamp((top - speed) / (0.04f * top), 0f, 1f);
        return EnginePowerKw * 1000f / MathF.Max(speed, 4f) * limiter;
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first value that cannot describe a car.</summary>
    public void Validate()
    {
        Positive(MassKg, nameof(MassKg));
        Positive(YawInertiaKgM2, nameof(YawInertiaKgM2));
        Positive(WheelbaseM, nameof(WheelbaseM));
        Positive(TrackWidthM, nameof(TrackWidthM));
        Between(FrontWeightShare, 0.05f, 0.95f, nameof(FrontWeightShare));
        Between(CentreOfMassHeightM, 0f, 2f, nameof(CentreOfMassHeightM));
        Positive(BodyLengthM, nameof(BodyLengthM));
        Positive(BodyWidthM, nameof(BodyWidthM));
        Positive(EnginePowerKw, nameof(EnginePowerKw));
        Between(MaxSpeedKmh, 20f, 500f, nameof(MaxSpeedKmh));
        Between(ReverseMaxSpeedKmh, 1f, MaxSpeedKmh, nameof(ReverseMaxSpeedKmh));
        Between(FrontDriveShare, 0f, 1f, nameof(FrontDriveShare));
        Between(TractionLimit, 0.1f, 1f, nameof(TractionLimit));
        Between(Grip, 0.1f, 3f, nameof(Grip));
        Between(FrontPeakSlipDeg, 1f, 30f, nameof(FrontPeakSlipDeg));
        Between(RearPeakSlipDeg, 1f, 30f, nameof(RearPeakSlipDeg));
        Between(SlidingGripRatio, 0.1f, 1f, nameof(SlidingGripRatio));
        Between(HandbrakeRearGrip, 0f, 1f, nameof(HandbrakeRearGrip));
        Between(PowerRearGripLoss, 0f, 0.9f, nameof(PowerRearGripLoss));
        Between(SteerLockDeg, 1f, 60f, nameof(SteerLockDeg));
        Between(SteerLockAtTopSpeedDeg, 0.5f, SteerLockDeg, nameof(SteerLockAtTopSpeedDeg));
        Between(CounterSteerAssist, 0f, 1f, nameof(CounterSteerAssist));
        Between(DriftAngleLimitDeg, 10f, 90f, nameof(DriftAngleLimitDeg));
        Between(SlideYawDamping, 0f, 100000f, nameof(SlideYawDamping));
        Between(SlideCarry, 0f, 0.95f, nameof(SlideCarry));
        Between(SlideGripLoss, 0f, 0.9f, nameof(SlideGripLoss));
        Between(DriftBoostAcceleration, 0f, 20f, nameof(DriftBoostAcceleration));
        Between(DriftBoostChargeRate, 0f, 10f, nameof(DriftBoostChargeRate));
        Between(DriftBoostMaxSeconds, 0f, 30f, nameof(DriftBoostMaxSeconds));
        Positive(BrakeForceN, nameof(BrakeForceN));
        Between(HandbrakeForceN, 0f, float.MaxValue, nameof(HandbrakeForceN));
        Between(DragCoefficient, 0f, 10f, nameof(DragCoefficient));
        Between(RollingResistance, 0f, 0.5f, nameof(RollingResistance));
        if (GearCount < 1 || GearCount > 10) throw new ArgumentException($"{nameof(GearCount)} must be from 1 to 10; it is {GearCount}.");
        Positive(IdleRpm, nameof(IdleRpm));
        Between(RedlineRpm, IdleRpm + 500f, 25000f, nameof(RedlineRpm));
    }

    static void Positive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentException($"{name} must be a positive number; it is {value}.");
    }

    static void Between(float value, float min, float max, string name)
    {
        if (!(value >= min && value <= max)) throw new ArgumentException($"{name} must be from {min} to {max}; it is {value}.");
    }
}
