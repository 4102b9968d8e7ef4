using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Physics;

/// <summary>
/// Steps one car, a rigid body on four tyres, at the fixed physics step. Each tyre's sideways force
/// saturates with its slip angle and shares a friction circle with the drive and brake forces; the
/// rear tyres also give up grip under the handbrake and under power. That is enough for a slide to be
/// started with the handbrake or the throttle, held with counter-steer and throttle, and caught.
/// Allocates nothing per step.
/// </summary>
public sealed class VehiclePhysics
{
    /// <summary>Seconds of game time one <see cref="Step"/> covers.</summary>
    public const float FixedStep = 0.02f;

    const int Substeps = 4;
    const float SubstepTime = FixedStep / Substeps;
    const float Gravity = 9.81f;
    const float SlipSpeedFloor = 2.5f;
    const float SlipAngleSpeedFloor = 1f;
    const float FrontBrakeShare = 0.65f;
    const float AssistMinimumSpeed = 3f;
    const float AssistStart = 2f * MathF.PI / 180f;
    const float AssistRamp = 6f * MathF.PI / 180f;
    const float SlideDampingStart = 5f * MathF.PI / 180f;
    const float SlideDampingRamp = 20f * MathF.PI / 180f;
    const float MaxWheelAngle = 60f * MathF.PI / 180f;
    const float BoostSlideSlip = 0.1f;
    const float BoostSlideSpeedKmh = 20f;
    const float BoostReferenceAngle = 20f * MathF.PI / 180f;
    const float BoostTopSpeedShare = 1.08f;
    const float BoostSteerLimit = 0.35f;
    const float SlideCarryStart = 5f * MathF.PI / 180f;
    const float SlideCarryRamp = 7f * MathF.PI / 180f;
    /// <summary>How quickly the body pitches onto the new load: the suspension takes a moment to settle.</summary>
    const float PitchSeconds = 0.08f;
    /// <summary>No wheel is ever unloaded below this share of its standing load.</summary>
    const float LeastLoadShare = 0.2f;
    /// <summary>The nose counts as pointing into a wall beyond about 30 degrees to it.</summary>
    const float NoseInCosine = 0.5f;
    const float PivotTopSpeedKmh = 25f;
    const float PivotRate = 2f;
    const float PivotBackOff = 0.6f;

    readonly Vector2[] wheelOffsets = new Vector2[VehicleState.WheelCount];
    readonly float[] wheelLoads = new float[VehicleState.WheelCount];
    readonly float[] lateralMasses = new float[VehicleState.WheelCount];
    readonly float[] driveShares = new float[VehicleState.WheelCount];
    readonly float[] brakeShares = new float[VehicleState.WheelCount];
    readonly BarrierCollider? collider;
    readonly Gearbox gearbox;
    readonly float frontPeakSlip;
    readonly float rearPeakSlip;
    readonly float driftAngleLimit;
    readonly float reverseMaxSpeed;
    readonly float loadTransferPerAcceleration;
    float pitchAcceleration;

    public VehiclePhysics(VehicleDynamics dynamics, TrackGeometry? track = null)
    {
        ArgumentNullException.ThrowIfNull(dynamics);
        dynamics.Validate();
        Dynamics = dynamics;
        Track = track;

        float toFront = dynamics.WheelbaseM * (1f - dynamics.FrontWeightShare);
        float toRear = dynamics.WheelbaseM * dynamics.FrontWeightShare;
        float halfTrack = dynamics.TrackWidthM * 0.5f;
        wheelOffsets[VehicleState.FrontLeft] = new(-halfTrack, toFront);
        wheelOffsets[VehicleState.FrontRight] = new(halfTrack, toFront);
        wheelOffsets[VehicleState.RearLeft] = new(-halfTrack, -toRear);
        wheelOffsets[VehicleState.RearRight] = new(halfTrack, -toRear);
        float weight = dynamics.MassKg * Gravity;
        for (int i = 0; i < VehicleState.WheelCount; i++)
        {
            bool rear = VehicleState.IsRearWheel(i);
            wheelLoads[i] = weight * (rear ? 1f - dynamics.FrontWeightShare : dynamics.FrontWeightShare) * 0.5f;
            float ahead = wheelOffsets[i].Y;
            // The most sideways force one wheel may apply in a substep without reversing its own slide.
            lateralMasses[i] = 0.25f / (1f / dynamics.MassKg + ahead * ahead / dynamics.YawInertiaKgM2);
            driveShares[i] = (rear ? 1f - dynamics.FrontDriveShare : dynamics.FrontDriveShare) * 0.5f;
            brakeShares[i] = (rear ? 1f - FrontBrakeShare : FrontBrakeShare) * 0.5f;
        }
        frontPeakSlip = dynamics.FrontPeakSlipDeg * MathF.PI / 180f;
        rearPeakSlip = dynamics.RearPeakSlipDeg * MathF.PI / 180f;
        driftAngleLimit = dynamics.DriftAngleLimitDeg * MathF.PI / 180f;
        reverseMaxSpeed = dynamics.ReverseMaxSpeedKmh / VehicleState.MetresPerSecondToKmh;
        // Per wheel: half the axle's share of m·a·h / wheelbase.
        loadTransferPerAcceleration = dynamics.MassKg * dynamics.CentreOfMassHeightM / dynamics.WheelbaseM * 0.5f;
        gearbox = new Gearbox(dynamics);
        BodyCentreAhead = (toFront - toRear) * 0.5f;
        if (track != null) collider = new BarrierCollider(track, dynamics, BodyCentreAhead);
        RefreshWheels();
    }

    public VehicleDynamics Dynamics { get; }
    public VehicleState State { get; } = new();

    /// <summary>Metres the middle of the body (and of the wheelbase) sits ahead of the centre of mass.</summary>
    public float BodyCentreAhead { get; }

    /// <summary>Seconds of drift boost charged and not yet used.</summary>
    public float BoostCharge { get; private set; }

    /// <summary>The last step ran on the drift boost.</summary>
    public bool Boosting { get; private set; }

    /// <summary>After <see cref="Step"/>: some part of the body was against a barrier in the step.</summary>
    public bool TouchingBarrier => collider is { Touching: true };

    /// <summary>The track whose surfaces and barriers the car meets; without one the car drives on endless asphalt.</summary>
    public TrackGeometry? Track { get; }

    /// <summary>Moves the car to a spot, facing <paramref name="yaw"/> (radians about +y), rolling straight at <paramref name="speedKmh"/>.</summary>
    public void Place(Vector2 position, float yaw, float speedKmh = 0f)
    {
        State.Place(position, yaw, speedKmh);
        pitchAcceleration = 0f;
        BoostCharge = 0f;
        Boosting = false;
        sliding = false;
        RefreshWheels();
    }

    /// <summary>Advances the car by <see cref="FixedStep"/>.</summary>
    /// <returns>The hardest barrier hit of the step, or <see cref="BarrierImpact.None"/>.</returns>
    public BarrierImpact Step(VehicleInput input)
    {
        input = input.Clamped();
        RefreshWheels();
        // Straight again: no longer sliding and the wheel near the middle.
        Boosting = BoostCharge > 0f && !sliding && input.Throttle > 0f && !input.Handbrake && MathF.Abs(input.Steer) < BoostSteerLimit;
        if (Boosting) BoostCharge = MathF.Max(0f, BoostCharge - FixedStep);
        for (int s = 0; s < Substeps; s++) Integrate(input);
        BarrierImpact impact = collider?.Resolve(State) ?? BarrierImpact.None;
        ChargeBoost();
        if (collider is { NoseAtWall: true }) PivotOffWall(input, collider.NoseNormal);
        float drivenSlip = Dynamics.FrontDriveShare > 0.5f
            ? MathF.Max(MathF.Abs(State.Wheel(VehicleState.FrontLeft).SideSlip), MathF.Abs(State.Wheel(VehicleState.FrontRight).SideSlip))
            : MathF.Max(MathF.Abs(State.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(State.Wheel(VehicleState.RearRight).SideSlip));
        gearbox.Update(State, input.Throttle, drivenSlip, FixedStep);
        return impact;
    }

    bool sliding;

    /// <summary>
    /// A slide charges the boost (the deeper, the faster) and the barriers empty it: the charge is
    /// the reward for a clean drift, spent once the car is straight again.
    /// </summary>
    void ChargeBoost()
    {
        float slip = MathF.Max(MathF.Abs(State.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(State.Wheel(VehicleState.RearRight).SideSlip));
        bool touching = collider is { Touching: true };
        sliding = slip > BoostSlideSlip && State.SpeedKmh > BoostSlideSpeedKmh && !touching;
        if (touching) BoostCharge = 0f;
        else if (sliding)
        {
            float depth = Math.Clamp(MathF.Asin(MathF.Min(slip, 1f)) / BoostReferenceAngle, 0.3f, 1.5f);
            BoostCharge = MathF.Min(Dynamics.DriftBoostMaxSeconds, BoostCharge + Dynamics.DriftBoostChargeRate * depth * FixedStep);
        }
    }

    void RefreshWheels()
    {
        Vector2 forward = State.Forward, right = State.Right;
        for (int i = 0; i < VehicleState.WheelCount; i++)
        {
            ref WheelState wheel = ref State.WheelForUpdate(i);
            wheel.Position = State.Position + right * wheelOffsets[i].X + forward * wheelOffsets[i].Y;
            wheel.Surface = Track?.SurfaceAt(wheel.Position) ?? TrackSurface.Road;
        }
    }

    void Integrate(in VehicleInput input)
    {
        Vector2 forward = State.Forward, right = State.Right;
        Vector2 velocity = State.Velocity;
        float yawRate = State.YawRate;
        float ahead = Vector2.Dot(velocity, forward);
        float side = Vector2.Dot(velocity, right);
        float speed = velocity.Length();

        float steerInput = input.Steer;
        float bodySlip = ahead > AssistMinimumSpeed ? MathF.Atan2(side, ahead) : 0f;
        // Steering further into a slide fades out as the slide nears the drift angle limit, the way the
        // wheel goes light in a driver's hands; otherwise a held key would wind any drift into a spin.
        if (steerInput * bodySlip < 0f) steerInput *= 1f - Math.Clamp(MathF.Abs(bodySlip) / driftAngleLimit, 0f, 1f);
        // The assist leaves alone the few degrees of body slip that plain cornering has, so the car turns in
        // as steered, and comes in fully once the car really slides.
        float assistShare = Math.Clamp((MathF.Abs(bodySlip) - AssistStart) / AssistRamp, 0f, 1f);
        float steer = steerInput * Dynamics.SteerLockRadians(speed * VehicleState.MetresPerSecondToKmh) + Dynamics.CounterSteerAssist * assistShare * bodySlip;
        // The assist may turn the wheels past the driver's lock: a car sliding at 50 degrees needs the
        // front wheels pointing that far round to be caught at all.
        steer = Math.Clamp(steer, -MaxWheelAngle, MaxWheelAngle);
        float steerSin = MathF.Sin(steer), steerCos = MathF.Cos(steer);

        float drive = 0f, brake = 0f;
        float throttle = input.Throttle;
        if (throttle > 0f)
        {
            if (ahead < -0.5f) brake = throttle * Dynamics.BrakeForceN;
            else drive = throttle * (Dynamics.DriveForceN(ahead * VehicleState.MetresPerSecondToKmh) + (Boosting ? BoostForce(ahead) : 0f));
        }
        else if (throttle < 0f)
        {
            if (ahead > 0.5f) brake = -throttle * Dynamics.BrakeForceN;
            else drive = throttle * ReverseForce(ahead);
        }
        float slideShare = Math.Clamp((MathF.Abs(bodySlip) - SlideCarryStart) / SlideCarryRamp, 0f, 1f);
        float power = MathF.Max(throttle, 0f);
        float rearGripShare = (1f - Dynamics.PowerRearGripLoss * power) * (1f - Dynamics.SlideGripLoss * power * slideShare) * (input.Handbrake ? Dynamics.HandbrakeRearGrip : 1f);

        // Weight moves back under power and forward under braking, after the last substep's pull.
        float transfer = loadTransferPerAcceleration * pitchAcceleration;

        float forceRight = 0f, forceAhead = 0f;
        float torque = 0f;
        for (int i = 0; i < VehicleState.WheelCount; i++)
        {
            bool rear = VehicleState.IsRearWheel(i);
            Vector2 offset = wheelOffsets[i];
            float across = side + yawRate * offset.Y;
            float along = ahead - yawRate * offset.X;
            float sin = rear ? 0f : steerSin, cos = rear ? 1f : steerCos;
            float rolling = across * sin + along * cos;
            float sliding = across * cos - along * sin;

            ref WheelState wheel = ref State.WheelForUpdate(i);
            TrackSurface surface = wheel.Surface;
            float load = MathF.Max(wheelLoads[i] + (rear ? transfer : -transfer), wheelLoads[i] * LeastLoadShare);
            float capacity = Dynamics.Grip * SurfaceTraction.Grip(surface) * load;

            float driven = rear && input.Handbrake ? 0f : drive * driveShares[i];
            float traction = Dynamics.TractionLimit * capacity;
            float longitudinal = Math.Clamp(driven, -traction, traction);
            // The foot brake stops short of locking the wheel (the share the traction limit allows), so
            // the car still steers under braking; the handbrake locks the rear on purpose.
            float resistance = MathF.Min(brake * brakeShares[i], traction)
                + (rear && input.Handbrake ? Dynamics.HandbrakeForceN * 0.5f : 0f)
                + load * (Dynamics.RollingResistance + SurfaceTraction.ExtraRolling(surface) + SurfaceTraction.SpeedDrag(surface) * MathF.Abs(rolling));
            // Resistance only ever slows the wheel to a stop, never pushes it the other way.
            longitudinal -= MathF.Sign(rolling) * MathF.Min(resistance, Dynamics.MassKg * 0.25f * MathF.Abs(rolling) / SubstepTime);
            longitudinal = Math.Clamp(longitudinal, -capacity, capacity);

            float sidewaysCapacity = MathF.Sqrt(MathF.Max(capacity * capacity - longitudinal * longitudinal, 0f));
            if (rear) sidewaysCapacity *= rearGripShare;
            float slipAngle = MathF.Atan2(MathF.Abs(sliding), MathF.Max(MathF.Abs(rolling), SlipAngleSpeedFloor));
            float lateral = -MathF.Sign(sliding) * sidewaysCapacity * TyreCurve.Force(slipAngle / (rear ? rearPeakSlip : frontPeakSlip), Dynamics.SlidingGripRatio);
            float stopping = lateralMasses[i] * MathF.Abs(sliding) / SubstepTime;
            lateral = Math.Clamp(lateral, -stopping, stopping);

            float pushRight = longitudinal * sin + lateral * cos;
            float pushAhead = longitudinal * cos - lateral * sin;
            forceRight += pushRight;
            forceAhead += pushAhead;
            torque += offset.Y * pushRight - offset.X * pushAhead;

            wheel.SideSlip = sliding / MathF.Max(MathF.Sqrt(sliding * sliding + rolling * rolling), SlipSpeedFloor);
            wheel.SpeedKmh = rolling * VehicleState.MetresPerSecondToKmh;
            wheel.SteerAngle = rear ? 0f : steer;
        }

        // A slide held on the throttle carries its speed: most of what the tyres scrub off against the
        // direction of travel is given back, pushing the way the nose points, so a drift is a way round
        // a bend (the push turns the car in with its nose), not a brake.
        if (slideShare > 0f && throttle > 0f && !input.Handbrake && speed > AssistMinimumSpeed)
        {
            float scrub = -(forceRight * side + forceAhead * ahead) / speed;
            if (scrub > 0f) forceAhead += scrub * Dynamics.SlideCarry * slideShare * throttle;
        }
        forceRight -= Dynamics.DragCoefficient * speed * side;
        forceAhead -= Dynamics.DragCoefficient * speed * ahead;

        // Past a few degrees of body slip the car's rotation is damped: the slide keeps its angle for
        // the driver to play with instead of winding up into a spin.
        torque -= Dynamics.SlideYawDamping * yawRate * Math.Clamp((MathF.Abs(bodySlip) - SlideDampingStart) / SlideDampingRamp, 0f, 1f);

        velocity += (right * forceRight + forward * forceAhead) * (SubstepTime / Dynamics.MassKg);
        pitchAcceleration += (forceAhead / Dynamics.MassKg - pitchAcceleration) * (SubstepTime / PitchSeconds);
        yawRate += torque * (SubstepTime / Dynamics.YawInertiaKgM2);
        State.Velocity = velocity;
        State.YawRate = yawRate;
        State.Position += velocity * SubstepTime;
        State.Yaw = WrapAngle(State.Yaw + yawRate * SubstepTime);
    }

    /// <summary>
    /// A car stopped with its nose against a barrier would sit there pushing: its rear tyres will not
    /// slide it round and its front ones have no speed to steer with. Steering away from the wall with
    /// the throttle on, the driver expects the nose to come off it, so the car turns away on the spot
    /// at a rate that grows with the steer, no longer pressing into the wall, until it points along it.
    /// </summary>
    void PivotOffWall(in VehicleInput input, Vector2 intoWall)
    {
        Vector2 forward = State.Forward;
        if (Vector2.Dot(forward, intoWall) < NoseInCosine || input.Throttle <= 0f || MathF.Abs(State.ForwardSpeedKmh) > PivotTopSpeedKmh) return;
        // Turning right swings the nose along the car's right: away from the wall when the wall lies to the left.
        float turnsTowardWall = Vector2.Dot(State.Right, intoWall);
        if (input.Steer * turnsTowardWall >= 0f) return;
        float wanted = MathF.Sign(input.Steer) * PivotRate * MathF.Abs(input.Steer);
        if (!(MathF.Abs(State.YawRate) >= MathF.Abs(wanted) && MathF.Sign(State.YawRate) == MathF.Sign(wanted))) State.YawRate = wanted;
        Vector2 velocity = State.Velocity;
        float pressing = Vector2.Dot(velocity, intoWall);
        if (pressing > -PivotBackOff) State.Velocity = velocity - intoWall * (pressing + PivotBackOff);
    }

    /// <summary>The boost's pull, good for a little past the top speed.</summary>
    float BoostForce(float ahead)
    {
        float top = Dynamics.MaxSpeedKmh * BoostTopSpeedShare / VehicleState.MetresPerSecondToKmh;
        float limiter = Math.Clamp((top - ahead) / (0.04f * top), 0f, 1f);
        return Dynamics.DriftBoostAcceleration * Dynamics.MassKg * limiter;
    }

    float ReverseForce(float ahead)
    {
        float backward = MathF.Max(-ahead, 0f);
        float limiter = Math.Clamp((reverseMaxSpeed - backward) / (0.2f * reverseMaxSpeed), 0f, 1f);
        return Dynamics.MassKg * Gravity * 0.35f * limiter;
    }

    static float WrapAngle(float angle)
    {
        if (angle > MathF.PI) return angle - 2f * MathF.PI;
        if (angle < -MathF.PI) return angle + 2f * MathF.PI;
        return angle;
    }
}
