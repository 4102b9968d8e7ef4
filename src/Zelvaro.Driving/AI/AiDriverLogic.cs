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
    private const float PathIndexMargin = 20f;
    private const float SpeedLeadSeconds = 0.35f;
    private const float BrakingWaypointTail = 8f;
    private const float RearSlipLimit = 0.07f;
    private const float StandingSpeed = 0.5f;
    private const float StuckSpeedKmh = 4f;
    private const float StuckSeconds = 1.2f;
    private const float ReverseSeconds = 1.4f;

    private readonly VehicleSpec spec;
    private readonly AiWaypoint[] waypoints;
    private readonly SpeedProfile profile;
    private readonly LineOffsetPlanner planner = new();
    private readonly float maxOffset;
    private int segmentHint = -1;
    private int nextWaypoint = -1;
    private float stuckTime;
    private float reverseTime;

    /// <param name="waypoints">The chain in driving order; a closed loop does not repeat its first point.</param>
    public AiDriverLogic(VehicleSpec spec, IReadOnlyList<AiWaypoint> waypoints, bool closedLoop, AiDriverSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(spec);
        ArgumentNullException.ThrowIfNull(waypoints);
        this.spec = spec;
        Settings = settings ?? new AiDriverSettings();
        this.waypoints = [.. waypoints];
        var positions = new Vector2[this.waypoints.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = this.waypoints[i].Position;
        Path = TrackPath.FromWaypoints(positions, closedLoop, Settings.RoadWidth * 0.5f + PathIndexMargin);
        profile = new SpeedProfile(Path, this.waypoints, spec, Settings);
        maxOffset = MathF.Max(0f, Settings.RoadWidth * 0.5f - spec.BodyWidthM * 0.5f - 0.6f);
    }

    public AiDriverSettings Settings { get; }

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
    }

    public VehicleInput Drive(VehicleState vehicle, float deltaTime = VehiclePhysics.FixedStep) =>
        Drive(vehicle, ReadOnlySpan<AiObstacle>.Empty, ReadOnlySpan<Vector2>.Empty, deltaTime);

    /// <summary>The input for the next physics step.</summary>
    /// <param name="obstacles">Obstacles to steer around this step.</param>
    /// <param name="pickups">Pickups to drive through this step (leave out the ones already taken).</param>
    public VehicleInput Drive(VehicleState vehicle, ReadOnlySpan<AiObstacle> obstacles, ReadOnlySpan<Vector2> pickups, float deltaTime = VehiclePhysics.FixedStep)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        TrackLocation here = segmentHint < 0 ? Path.Locate(vehicle.Position) : Path.LocateNear(vehicle.Position, segmentHint);
        segmentHint = here.Segment;
        Progress = here.Progress;
        UpdateNextWaypoint();

        float speedKmh = vehicle.SpeedKmh;
        float speed = speedKmh / VehicleState.MetresPerSecondToKmh;
        float lookAhead = Settings.LookAheadBase + Settings.LookAheadPerKmh * speedKmh;
        planner.Plan(new LineOffsetPlanner.PlanContext(Path, vehicle.Position, Progress, here.Lateral, speedKmh, lookAhead,
            maxOffset, spec.BodyWidthM * 0.5f, spec.BodyLengthM, Settings.ObstacleClearance, Settings.FeatureHorizon), obstacles, pickups);

        float aimProgress = Progress + lookAhead;
        Vector2 aim = Path.PointAt(aimProgress) + TrackPath.RightOf(Path.TangentAt(aimProgress)) * planner.OffsetAt(lookAhead);
        float steer = PursuitSteer(vehicle, aim, speedKmh);

        // Looking a moment ahead makes up for the time the brakes take to bite, but must not look past
        // the slowest point: take the lowest of the stretch.
        float lead = speed * SpeedLeadSeconds;
        float target = MathF.Min(profile.At(Progress), MathF.Min(profile.At(Progress + lead * 0.5f), profile.At(Progress + lead)));
        if (planner.NearestObstacleAhead < 60f) target = MathF.Min(target, Settings.AvoidingSpeedKmh / VehicleState.MetresPerSecondToKmh);
        TargetSpeedKmh = target * VehicleState.MetresPerSecondToKmh;
        float throttle = SpeedControl(vehicle, speed, target);

        BrakeWarning = IsBrakeWarning(NearBrakingWaypoint, speedKmh, steer, Settings);
        if (BrakeWarning) throttle = MathF.Min(throttle, -0.6f);

        return Unstick(vehicle, new VehicleInput(throttle, steer), speedKmh, deltaTime);
    }

    private float PursuitSteer(VehicleState vehicle, Vector2 aim, float speedKmh)
    {
        Vector2 toAim = aim - vehicle.Position;
        float across = Vector2.Dot(toAim, vehicle.Right), along = Vector2.Dot(toAim, vehicle.Forward);
        float bearing = MathF.Atan2(across, along);
        float distance = MathF.Max(toAim.Length(), 1f);
        float wheelAngle = MathF.Atan(2f * spec.WheelbaseM * MathF.Sin(bearing) / distance);
        if (MathF.Abs(bearing) > MathF.PI * 0.5f) wheelAngle = MathF.CopySign(MathF.PI, bearing);
        return Math.Clamp(wheelAngle / spec.SteerLockRadians(speedKmh), -1f, 1f);
    }

    private static float SpeedControl(VehicleState vehicle, float speed, float target)
    {
        // Asked to stand: brake to a halt, then let go (a held brake at a standstill would reverse).
        if (target < StandingSpeed) return speed > StandingSpeed ? -1f : 0f;
        float throttle = speed > target + 0.5f
            ? Math.Clamp(-(speed - target) * 0.5f, -1f, 0f)
            : Math.Clamp(0.35f + (target - speed) * 0.3f, 0f, 1f);
        // Ease off when the rear starts to step out: the AI drives on grip, not in slides.
        float rearSlip = MathF.Max(MathF.Abs(vehicle.Wheel(VehicleState.RearLeft).SideSlip), MathF.Abs(vehicle.Wheel(VehicleState.RearRight).SideSlip));
        if (rearSlip > RearSlipLimit && throttle > 0f) throttle *= MathF.Max(0f, 1f - (rearSlip - RearSlipLimit) * 12f);
        return throttle;
    }

    private VehicleInput Unstick(VehicleState vehicle, VehicleInput wanted, float speedKmh, float deltaTime)
    {
        if (reverseTime > 0f)
        {
            reverseTime -= deltaTime;
            return new VehicleInput(-1f, -wanted.Steer);
        }
        if (speedKmh < StuckSpeedKmh && wanted.Throttle > 0.2f)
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

    private void UpdateNextWaypoint()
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
