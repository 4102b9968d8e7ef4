using System.Numerics;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.AI;

/// <summary>
/// Drives a car along a waypoint chain. It steers at a point ahead on the chain (farther ahead the
/// faster it goes), holds a speed planned from the corners and the waypoints' target speeds, brakes
/// at braking waypoints, moves its line around obstacles and through pickups, and backs out when
/// it gets stuck. One instance per car; allocates nothing per step.
/// </summary>
public sealed class AiDriverLogic
{
    const float PathIndexMargin = 20f;
    const float SpeedLeadSeconds = 0.35f;
    const float BrakingWaypointTail = 8f;
    const float RearSlipLimit = 0.07f;
    const float StandingSpeed = 0.5f;
    const float WideTolerance = 1f;
    const float GrassThrottle = 0.3f;
    const float WideBrake = 0.3f;
    const float WideBendCurvature = 1f / 500f;
    const float WideMinimumSpeed = 10f;
    /// <summary>Well under the planned speed, running wide is no reason to lift: the tyres have grip to spare.</summary>
    const float WideSlowShare = 0.85f;
    const float TractionBudget = 0.8f;
    const float MinimumThrottle = 0.15f;
    const float SlopeProbe = 6f;
    const float AvoidingDistance = 40f;
    const float BrakingWaypointBrake = 0.6f;
    const float StuckSpeedKmh = 4f;
    const float StuckSeconds = 1.2f;
    const float ReverseSeconds = 1.4f;
    const float DriftEntryCurvature = 1f / 350f;
    const float DriftEntrySpeedKmh = 45f;
    const float DriftFlickSeconds = 0.3f;
    const float DriftLookSeconds = 1.2f;
    const float DriftCornerSpeedShare = 0.9f;
    const int DriftCutSamples = 4;
    const float DriftFrontDriveGripLoss = 0.25f;
    const float DriftHoldThrottle = 0.75f;
    const float DriftHoldSlip = 0.15f;
    const float DriftHoldAngleDeg = 25f;
    const float DriftAngleGain = 0.05f;
    const float DriftSteerGain = 0.6f;
    const float DriftWideStart = 1f;
    const float DriftFrontDriveAngleLoss = 0.8f;
    const float DriftWideRange = 3f;
    const float DriftPickupClearance = 15f;
    const float DriftEdgeRoom = 1.2f;
    const float DriftCatchThrottle = 0.3f;
    const float DriftEdgeSlowShare = 0.8f;
    const float DriftOverSpeedShare = 1.05f;
    const float DriftOverSpeedThrottle = 0.2f;
    const float DriftUnwind = 0.5f;
    const float DriftExitLeadSeconds = 1.4f;
    const float DriftExitAngleDeg = 6f;
    const float DriftLeastBendSeconds = 2.2f;
    const float DriftBendLookSeconds = 4f;
    const float DriftBendProbeMetres = 4f;
    /// <summary>Watts per kilogram at which the full holding pedal is right: a small car's.</summary>
    const float DriftReferencePowerPerKg = 90f;
    const float DriftLeastPedalShare = 0.25f;

    readonly VehicleDynamics dynamics;
    readonly AiWaypoint[] waypoints;
    readonly SpeedProfile gripProfile;
    readonly SpeedProfile driftProfile;
    readonly LineOffsetPlanner planner = new();
    readonly float maxOffset;
    readonly float understeerGradient;
    readonly float fullBrakeDeceleration;
    int segmentHint = -1;
    int nextWaypoint = -1;
    float stuckTime;
    float reverseTime;
    float flickTime;

    /// <param name="waypoints">The chain in driving order; a closed loop does not repeat its first point.</param>
    public AiDriverLogic(VehicleDynamics dynamics, IReadOnlyList<AiWaypoint> waypoints, bool closedLoop, AiDriverSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(dynamics);
        ArgumentNullException.ThrowIfNull(waypoints);
        this.dynamics = dynamics;
        Settings = settings ?? new AiDriverSettings();
        Style = Settings.Style;
        this.waypoints = [.. waypoints];
        var positions = new Vector2[this.waypoints.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = this.waypoints[i].Position;
        Path = TrackPath.FromWaypoints(positions, closedLoop, Settings.RoadWidth * 0.5f + PathIndexMargin);
        gripProfile = new SpeedProfile(Path, this.waypoints, dynamics, Settings);
        // Sideways, the car swings wide into a kink and cuts its inside on the way out: it plans for the
        // bend averaged over a stretch of road, not for the tightest metre of it.
        // A car that drives its front wheels too runs wide in a slide: it plans a little slower sideways.
        driftProfile = new SpeedProfile(Path, this.waypoints, dynamics,
            Settings with { CornerGripUse = Settings.CornerGripUse * (1f - DriftFrontDriveGripLoss * dynamics.FrontDriveShare) }, DriftCutSamples);
        fullBrakeDeceleration = MathF.Min(dynamics.BrakeForceN / dynamics.MassKg, dynamics.Grip * 9.81f * dynamics.TractionLimit);
        understeerGradient = UndersteerGradient(dynamics);
        maxOffset = MathF.Max(0f, Settings.RoadWidth * 0.5f - dynamics.BodyWidthM * 0.5f - 0.6f);
    }

    public AiDriverSettings Settings { get; }

    /// <summary>How it takes the corners from now on; <see cref="AiDriverSettings"/> are fixed, the style may change mid-race.</summary>
    public AiDrivingStyle Style { get; set; }

    /// <summary>The smoothed line through the chain that the AI follows.</summary>
    public TrackPath Path { get; }

    /// <summary>Metres along <see cref="Path"/> where the car was at the last step.</summary>
    public float Progress { get; private set; }

    /// <summary>Index of the waypoint the car drives toward.</summary>
    public int NextWaypoint => Math.Max(nextWaypoint, 0);

    /// <summary>The speed the AI aimed for at the last step.</summary>
    public float TargetSpeedKmh { get; private set; }

    /// <summary>Raised at the last step: near a braking waypoint, faster than the braking speed, while steering.</summary>
    public bool BrakeWarning { get; private set; }

    /// <summary>True while the AI backs away from something it is stuck against.</summary>
    public bool IsReversing => reverseTime > 0f;

    /// <summary>The braking-waypoint rule, also for a car the player drives.</summary>
    public static bool IsBrakeWarning(bool nearBrakingWaypoint, float speedKmh, float steerInput, AiDriverSettings settings) =>
        nearBrakingWaypoint && speedKmh > settings.BrakingWaypointSpeedKmh && MathF.Abs(steerInput) > settings.SteeringThreshold;

    /// <summary>Whether the car is in the stretch before (or just past) a braking waypoint, as of the last step.</summary>
    public bool NearBrakingWaypoint { get; private set; }

    /// <summary>Forgets where the car was, after it has been moved.</summary>
    public void Reset()
    {
        segmentHint = -1;
        nextWaypoint = -1;
        stuckTime = 0f;
        reverseTime = 0f;
        flickTime = 0f;
    }

    public VehicleInput Drive(VehicleState vehicle, float deltaTime = VehiclePhysics.FixedStep) =>
        Drive(vehicle, ReadOnlySpan<AiObstacle>.Empty, ReadOnlySpan<Vector2>.Empty, deltaTime);

    /// <summary>
    /// Finds the car on the chain (progress, next waypoint, braking stretch) without driving it: for
    /// the player's car, whose brake warning and place on the chain the race still needs.
    /// </summary>
    public TrackLocation Follow(VehicleState vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        TrackLocation here = segmentHint < 0 ? Path.Locate(vehicle.Position) : Path.LocateNear(vehicle.Position, segmentHint);
        segmentHint = here.Segment;
        Progress = here.Progress;
        UpdateNextWaypoint();
        return here;
    }

    /// <summary>The input for the next physics step.</summary>
    /// <param name="obstacles">Obstacles to steer around this step.</param>
    /// <param name="pickups">Pickups to drive through this step (leave out the ones already taken).</param>
    public VehicleInput Drive(VehicleState vehicle, ReadOnlySpan<AiObstacle> obstacles, ReadOnlySpan<Vector2> pickups, float deltaTime = VehiclePhysics.FixedStep)
    {
        TrackLocation here = Follow(vehicle);
        float speedKmh = vehicle.SpeedKmh;
        float lookAhead = Settings.LookAheadBase + Settings.LookAheadPerKmh * speedKmh;
        planner.Plan(new LineOffsetPlanner.PlanContext(Path, vehicle.Position, Progress, here.Lateral, speedKmh, lookAhead,
            maxOffset, dynamics.BodyWidthM * 0.5f, dynamics.BodyLengthM, Settings.ObstacleClearance, Settings.FeatureHorizon), obstacles, pickups);

        float aimProgress = Progress + lookAhead;
        Vector2 aim = Path.PointAt(aimProgress) + TrackPath.RightOf(Path.TangentAt(aimProgress)) * planner.OffsetAt(lookAhead);
        float steer = PursuitSteer(vehicle, aim, speedKmh);
        float throttle = Throttle(vehicle, here.Lateral);

        BrakeWarning = IsBrakeWarning(NearBrakingWaypoint, speedKmh, steer, Settings);
        if (BrakeWarning) throttle = MathF.Min(throttle, -BrakingWaypointBrake);
        bool handbrake = false;
        // Obstacles ask for a precise line: the drift waits until they are passed. Near a pickup no new
        // slide is started and none is pushed further, so the car still runs through it.
        if (Style == AiDrivingStyle.Drift && planner.NearestObstacleAhead == float.PositiveInfinity)
        {
            bool pickupNear = planner.NearestPickupAhead < DriftPickupClearance + speedKmh / VehicleState.MetresPerSecondToKmh * DriftLookSeconds;
            (throttle, steer, handbrake) = DriftInputs(vehicle, throttle, steer, aim, pickupNear, here.Lateral, deltaTime);
        }
        else flickTime = 0f;
        return Unstick(new VehicleInput(throttle, steer, handbrake), speedKmh, deltaTime);
    }

    float Throttle(VehicleState vehicle, float lateral)
    {
        float speedKmh = vehicle.SpeedKmh;
        float speed = speedKmh / VehicleState.MetresPerSecondToKmh;

        // Looking a moment ahead makes up for the time the brakes take to bite, but must not look past
        // the slowest point: take the lowest of the stretch.
        float lead = speed * SpeedLeadSeconds;
        var profile = Style == AiDrivingStyle.Drift ? driftProfile : gripProfile;
        float target = MathF.Min(profile.At(Progress), MathF.Min(profile.At(Progress + lead * 0.5f), profile.At(Progress + lead)));
        // Arrive at an obstacle no faster than the avoiding speed, braking for it in time.
        if (planner.NearestObstacleAhead < float.PositiveInfinity)
        {
            float avoiding = Settings.AvoidingSpeedKmh / VehicleState.MetresPerSecondToKmh;
            float room = MathF.Max(0f, planner.NearestObstacleAhead - AvoidingDistance);
            target = MathF.Min(target, MathF.Sqrt(avoiding * avoiding + 2f * fullBrakeDeceleration * Settings.BrakingUse * room));
        }
        TargetSpeedKmh = target * VehicleState.MetresPerSecondToKmh;

        // Where the plan slows down, brake as hard as it does from the start instead of waiting to fall behind it.
        float planSlope = (profile.At(Progress + SlopeProbe) - profile.At(Progress)) / SlopeProbe;
        float plannedBrake = MathF.Max(0f, -planSlope * speed) / fullBrakeDeceleration;
        float throttle = SpeedControl(vehicle, speed, target, plannedBrake);

        // Power eats into the grip the bend needs: give the driven wheels only what cornering leaves
        // over, and with a wheel on the grass hold the power back until the car is on the road again.
        float bend = Path.CurvatureAt(Progress);
        float bendAhead = MathF.Max(MathF.Abs(bend), MathF.Abs(Path.CurvatureAt(Progress + speed * 0.5f)));
        float lateralAcceleration = MathF.Max(speed * speed * bendAhead, speed * MathF.Abs(vehicle.YawRate));
        if (throttle > 0f) throttle = MathF.Min(throttle, TractionThrottle(speedKmh, lateralAcceleration));
        if (throttle > GrassThrottle && OnGrass(vehicle)) throttle = GrassThrottle;

        // Running wide of the line in a bend means the front tyres are spent: lift, and ease the brakes
        // so that they can steer again.
        if (MathF.Abs(bend) > WideBendCurvature && speed > WideMinimumSpeed && speed > target * WideSlowShare)
        {
            float wide = -MathF.Sign(bend) * (lateral - planner.OffsetAt(0f));
            if (wide > WideTolerance) throttle = Math.Clamp(throttle, -WideBrake, 0f);
        }
        return throttle;
    }

    /// <summary>
    /// The drift line on top of the planned speed: coming into a bend fast enough, a short pull of the
    /// handbrake swings the tail out; once it slides the right way for the bend, the AI steers along
    /// the direction of travel and holds the slide's angle on the throttle, the nose turned in, right
    /// through the bend, backing off only where the plan brakes or the slide runs wide. A slide the
    /// wrong way for the bend (the bend has changed direction) or past the bend is caught gently, on
    /// the car's own counter-steer, and the next bend is flicked into anew.
    /// </summary>
    (float throttle, float steer, bool handbrake) DriftInputs(VehicleState vehicle, float throttle, float steer, Vector2 aim, bool pickupNear, float lateral, float deltaTime)
    {
        float speedKmh = vehicle.SpeedKmh;
        float speed = speedKmh / VehicleState.MetresPerSecondToKmh;
        float here = Path.CurvatureAt(Progress);
        float bend = Sharper(here, Sharper(Path.CurvatureAt(Progress + speed * DriftLookSeconds * 0.5f), Path.CurvatureAt(Progress + speed * DriftLookSeconds)));
        bool inBend = MathF.Abs(bend) > DriftEntryCurvature;
        float rearSlip = MathF.Max(MathF.Abs(vehicle.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(vehicle.Wheel(VehicleState.RearRight).SideSlip));
        bool sliding = rearSlip > DriftCounter.MinimumSideSlip * 0.8f && speedKmh > DriftCounter.MinimumSpeedKmh + 5f;
        float slip = vehicle.BodySlipAngle;
        // The nose points into the bend: travelling to the right of the nose in a left-hand bend.
        bool slideFitsBend = MathF.Sign(slip) == -MathF.Sign(bend);
        float travelSteer = steer;
        if (sliding)
        {
            Vector2 travel = Vector2.Normalize(vehicle.Velocity);
            travelSteer = PursuitSteer(vehicle, aim, speedKmh, travel, TrackPath.RightOf(travel));
        }

        // Slid out toward the edge on the outside of the bend: let the tyres grip before the wall does.
        bool outside = -MathF.Sign(here) * lateral > 0f;
        if (outside && Settings.RoadWidth * 0.5f - MathF.Abs(lateral) - dynamics.BodyWidthM * 0.5f < DriftEdgeRoom && speedKmh > TargetSpeedKmh * DriftEdgeSlowShare)
        {
            flickTime = 0f;
            return (MathF.Min(throttle, DriftCatchThrottle), travelSteer, false);
        }
        if (flickTime > 0f && !pickupNear)
        {
            flickTime -= deltaTime;
            return (MathF.Max(throttle, 0.3f), steer, true);
        }
        if (inBend && !pickupNear && !sliding && speedKmh > DriftEntrySpeedKmh && MathF.Abs(steer) > 0.15f
            && speedKmh < TargetSpeedKmh / DriftCornerSpeedShare && BendSeconds(bend, speed) > DriftLeastBendSeconds)
        {
            flickTime = DriftFlickSeconds;
            return (MathF.Max(throttle, 0.3f), steer, true);
        }
        if (!sliding || throttle <= -0.5f) return (throttle, steer, false);
        // Past the bend, or sliding the wrong way for it: steer along the travel and let the car's own
        // counter-steer catch the slide, or the nose snaps round into a slide the other way.
        if (!inBend || !slideFitsBend) return (throttle, travelSteer * DriftUnwind, false);
        // The bend ends a moment ahead: bring the angle down now, still steering the slide round, so the
        // car leaves the bend pointing down the road.
        bool bendEnds = MathF.Abs(Path.CurvatureAt(Progress + speed * DriftExitLeadSeconds)) < DriftEntryCurvature;

        float angle = MathF.Abs(slip) * 180f / MathF.PI;
        // A car that drives its front wheels too pulls itself out of the slide: less handbrake to hold it with.
        float rearDrive = 1f - dynamics.FrontDriveShare;
        bool keepOut = !pickupNear && !bendEnds && rearSlip < DriftHoldSlip && speedKmh > DriftEntrySpeedKmh * 0.8f;
        // The more power to the weight, the less pedal holds the same slide.
        float punch = Math.Clamp(DriftReferencePowerPerKg / (dynamics.EnginePowerKw * 1000f / dynamics.MassKg), DriftLeastPedalShare, 1f);
        // Running wide of the line, the slide is asking too much: hold a shallower one.
        float wide = MathF.Max(0f, -MathF.Sign(here) * (lateral - planner.OffsetAt(0f)));
        // A car that drives its front wheels too is held at a shallower angle, where its front tyres still steer it.
        float wanted = bendEnds ? DriftExitAngleDeg
            : DriftHoldAngleDeg * (1f - DriftFrontDriveAngleLoss * dynamics.FrontDriveShare) * Math.Clamp(1f - (wide - DriftWideStart) / DriftWideRange, 0.3f, 1f);
        float hold = Math.Clamp(DriftHoldThrottle * punch + (wanted - angle) * DriftAngleGain, 0.2f, 1f);
        if (speedKmh > TargetSpeedKmh * DriftOverSpeedShare) hold = MathF.Min(hold, MathF.Max(throttle, DriftOverSpeedThrottle * rearDrive));
        // Short of the angle, turn the nose further in; past it, let it come back.
        float into = -MathF.Sign(slip) * DriftSteerGain * (wanted - angle) / DriftHoldAngleDeg;
        return (MathF.Max(throttle, hold), Math.Clamp(travelSteer + into, -1f, 1f), keepOut);
    }

    static float Sharper(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    /// <summary>Seconds at <paramref name="speed"/> the bend ahead keeps turning the way <paramref name="bend"/> does: a kink or the first half of an S is not worth a slide.</summary>
    float BendSeconds(float bend, float speed)
    {
        float sign = MathF.Sign(bend), reach = MathF.Max(speed, 5f) * DriftBendLookSeconds, length = 0f;
        bool entered = false;
        for (float ahead = 0f; ahead <= reach; ahead += DriftBendProbeMetres)
        {
            bool turning = Path.CurvatureAt(Progress + ahead) * sign > DriftEntryCurvature;
            if (turning) { entered = true; length += DriftBendProbeMetres; }
            else if (entered) break;
        }
        return length / MathF.Max(speed, 5f);
    }

    float PursuitSteer(VehicleState vehicle, Vector2 aim, float speedKmh) => PursuitSteer(vehicle, aim, speedKmh, vehicle.Forward, vehicle.Right);

    float PursuitSteer(VehicleState vehicle, Vector2 aim, float speedKmh, Vector2 forward, Vector2 right)
    {
        Vector2 toAim = aim - vehicle.Position;
        float across = Vector2.Dot(toAim, right), along = Vector2.Dot(toAim, forward);
        float bearing = MathF.Atan2(across, along);
        float distance = MathF.Max(toAim.Length(), 1f);
        // Pure pursuit asks for a curvature; at speed the tyres' slip makes the car turn wider than the
        // wheel angle alone says, so the angle is scaled up by the car's understeer.
        float speed = speedKmh / VehicleState.MetresPerSecondToKmh;
        float curvature = 2f * MathF.Sin(bearing) / distance;
        float wheelAngle = MathF.Atan(curvature * (dynamics.WheelbaseM + understeerGradient * speed * speed));
        if (MathF.Abs(bearing) > MathF.PI * 0.5f) wheelAngle = MathF.CopySign(MathF.PI, bearing);
        return Math.Clamp(wheelAngle / dynamics.SteerLockRadians(speedKmh), -1f, 1f);
    }

    /// <summary>
    /// Extra wheel angle per unit of lateral acceleration, rad per m/s², from each axle's share of the
    /// weight over its tyres' cornering stiffness (the slope of the grip curve at zero slip).
    /// </summary>
    static float UndersteerGradient(VehicleDynamics dynamics)
    {
        float weight = dynamics.MassKg * 9.81f;
        float frontMass = dynamics.MassKg * dynamics.FrontWeightShare, rearMass = dynamics.MassKg - frontMass;
        float frontStiffness = 2f * 2f * dynamics.Grip * weight * dynamics.FrontWeightShare * 0.5f / (dynamics.FrontPeakSlipDeg * MathF.PI / 180f);
        float rearStiffness = 2f * 2f * dynamics.Grip * weight * (1f - dynamics.FrontWeightShare) * 0.5f / (dynamics.RearPeakSlipDeg * MathF.PI / 180f);
        return MathF.Max(0f, frontMass / frontStiffness - rearMass / rearStiffness);
    }

    static float SpeedControl(VehicleState vehicle, float speed, float target, float plannedBrake)
    {
        // Asked to stand: brake to a halt, then let go (a held brake at a standstill would reverse).
        if (target < StandingSpeed) return speed > StandingSpeed ? -1f : 0f;
        float throttle;
        if (plannedBrake > 0.05f && speed > target - 1f) throttle = Math.Clamp(-plannedBrake - (speed - target) * 0.5f, -1f, 0f);
        else if (speed > target + 0.5f) throttle = Math.Clamp(-(speed - target) * 0.5f, -1f, 0f);
        else throttle = Math.Clamp(0.35f + (target - speed) * 0.3f, 0f, 1f);
        // Ease off when the rear starts to step out: the AI drives on grip, not in slides.
        float rearSlip = MathF.Max(MathF.Abs(vehicle.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(vehicle.Wheel(VehicleState.RearRight).SideSlip));
        if (rearSlip > RearSlipLimit && throttle > 0f) throttle *= MathF.Max(0f, 1f - (rearSlip - RearSlipLimit) * 12f);
        return throttle;
    }

    /// <summary>The most throttle the driven wheels can take without sliding while cornering at <paramref name="lateralAcceleration"/>.</summary>
    float TractionThrottle(float speedKmh, float lateralAcceleration)
    {
        float fullDrive = dynamics.DriveForceN(speedKmh);
        if (fullDrive <= 0f) return 1f;
        // The car's own traction control keeps a straight-line launch within grip; only what the bend
        // needs of the tyres, with a margin, is held back from the drive.
        float cornering = lateralAcceleration / (dynamics.Grip * 9.81f * TractionBudget);
        float left = MathF.Sqrt(MathF.Max(0f, 1f - cornering * cornering));
        float weight = dynamics.MassKg * 9.81f * dynamics.Grip;
        float cap = 1f;
        if (dynamics.FrontDriveShare < 1f)
            cap = MathF.Min(cap, left * weight * (1f - dynamics.FrontWeightShare) / (fullDrive * (1f - dynamics.FrontDriveShare)));
        if (dynamics.FrontDriveShare > 0f)
            cap = MathF.Min(cap, left * weight * dynamics.FrontWeightShare / (fullDrive * dynamics.FrontDriveShare));
        return Math.Clamp(cap, MinimumThrottle, 1f);
    }

    static bool OnGrass(VehicleState vehicle)
    {
        foreach (var wheel in vehicle.Wheels)
            if (wheel.IsOnGrass) return true;
        return false;
    }

    VehicleInput Unstick(VehicleInput wanted, float speedKmh, float deltaTime)
    {
        if (reverseTime > 0f)
        {
            reverseTime -= deltaTime;
            return new VehicleInput(-1f, -wanted.Steer);
        }
        if (speedKmh < StuckSpeedKmh && wanted.Throttle > 0f && TargetSpeedKmh > StuckSpeedKmh)
        {
            stuckTime += deltaTime;
            if (stuckTime > StuckSeconds)
            {
                stuckTime = 0f;
                reverseTime = ReverseSeconds;
            }
        }
        else stuckTime = 0f;
        return wanted;
    }

    void UpdateNextWaypoint()
    {
        int n = waypoints.Length;
        if (nextWaypoint < 0)
        {
            float best = float.MaxValue;
            for (int w = 0; w < n; w++)
            {
                float ahead = Path.Ahead(Progress, Path.WaypointProgress(w));
                if (ahead > 0f && ahead < best)
                {
                    best = ahead;
                    nextWaypoint = w;
                }
            }
            if (nextWaypoint < 0) nextWaypoint = n - 1;
        }
        for (int guard = 0; guard < n && Path.Ahead(Progress, Path.WaypointProgress(nextWaypoint)) <= 0f; guard++)
        {
            if (nextWaypoint == n - 1 && !Path.IsClosed) break;
            nextWaypoint = (nextWaypoint + 1) % n;
        }

        float toNext = Path.Ahead(Progress, Path.WaypointProgress(nextWaypoint));
        int previous = nextWaypoint == 0 ? (Path.IsClosed ? n - 1 : -1) : nextWaypoint - 1;
        bool approaching = waypoints[nextWaypoint].Braking && toNext <= Settings.BrakingZone && toNext > -BrakingWaypointTail;
        bool justPassed = previous >= 0 && waypoints[previous].Braking && -Path.Ahead(Progress, Path.WaypointProgress(previous)) < BrakingWaypointTail;
        NearBrakingWaypoint = approaching || justPassed;
    }
}
