using Zelvaro.Driving.AI;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving;

/// <summary>
/// Drives the player's car: each physics step it takes the player's input (none before the start)
/// or the autopilot's, steps the car, keeps it off the solid colliders, reports hits to the engine
/// so every party hears its collision, and writes what it measured to the race controller: the
/// drift counter, a wheel on the grass and the braking-point warning. Every frame it writes the
/// wrong-way flag and shows the car between its last two physics steps, so the motion looks smooth
/// at any frame rate. A car whose rigid body is made kinematic (wrecked) stands still from then on.
/// </summary>
public sealed class VehicleController : MonoBehaviour
{
    /// <summary>Barrier hits are reported at most this often (seconds of scaled time), so a car grinding along a wall is one collision, not fifty.</summary>
    public const float BarrierReportSeconds = 0.25f;

    public ControlMode controlMode = ControlMode.Mobile;

    public PlayerInput playerInput { get; } = new();

    public VehiclePhysics? physics { get; private set; }
    public LapTimer? lapTimer { get; private set; }
    public Autopilot? autopilot { get; private set; }

    /// <summary>
    /// The inputs of the lap being driven, or of the lap just completed, one per step of the lap clock:
    /// what a lap record keeps.
    /// </summary>
    public InputTape recording { get; } = new(RecordingCapacitySteps);

    /// <summary>
    /// A recorded lap to drive instead of the player: while the race runs, each step takes the tape's
    /// step of the lap clock (no input past its end). Set before the start to replay a lap from its inputs.
    /// </summary>
    public InputTape? replay;

    /// <summary>Three minutes of steps: room for a lap at any level's time limit without growing mid-race.</summary>
    const int RecordingCapacitySteps = 9000;

    /// <summary>What the car was asked to do in the last physics step.</summary>
    public VehicleInput lastInput { get; private set; }

    /// <summary>The steering sensitivity as read this frame.</summary>
    public float sensitivity { get; private set; } = 1f;

    /// <summary>Height of the road the car stands on (the physics works on the ground plane).</summary>
    public float groundHeight { get; private set; }

    public Vector2 groundPosition => physics?.State.Position ?? default;
    public float speedKmh => physics?.State.SpeedKmh ?? 0f;

    /// <summary>
    /// Seconds the car as drawn this frame trails its last physics step: the pose shown lies between
    /// the last two steps, so the lap clock of what the player sees is the lap timer's less this.
    /// </summary>
    public float drawnLag { get; private set; }

    /// <summary>Frozen in place: its rigid body was made kinematic.</summary>
    public bool isFrozen => body is { isKinematic: true };

    readonly DriftCounter driftCounter = new();
    Rigidbody? body;
    Collider? bodyCollider;
    Collider? barrierStandIn;
    SolidContacts? solids;
    Vector2 previousPosition;
    float previousYaw;
    float lastStepTime;
    float lastBarrierReport = float.NegativeInfinity;

    /// <summary>Puts the car on the track, ready to drive.</summary>
    /// <param name="barrier">The collider the track's barriers are reported as when the car hits them.</param>
    public void Begin(VehicleDynamics dynamics, TrackGeometry? track, LapTimer timer, Autopilot pilot, Collider barrier)
    {
        physics = new VehiclePhysics(dynamics, track);
        lapTimer = timer;
        autopilot = pilot;
        barrierStandIn = barrier;
        body = GetComponent<Rigidbody>();
        bodyCollider = GetComponent<Collider>();
        solids = new SolidContacts(transform, dynamics);
    }

    /// <summary>Moves the car to a spot on the ground facing <paramref name="yawRadians"/> (0 faces +z), rolling at <paramref name="speedKmh"/>.</summary>
    public void PlaceAt(Vector3 position, float yawRadians, float speedKmh = 0f)
    {
        if (physics == null) throw new InvalidOperationException("The car has not been put on a track yet.");
        groundHeight = position.Y;
        physics.Place(WaypointChain.Ground(position), yawRadians, speedKmh);
        driftCounter.Reset();
        playerInput.CentreSteering();
        autopilot?.logic?.Reset();
        previousPosition = physics.State.Position;
        previousYaw = physics.State.Yaw;
        lastStepTime = Time.time;
        ShowPose(physics.State.Position, physics.State.Yaw);
    }

    protected override void Start() => sensitivity = PlayerInput.ReadSensitivity();

    protected override void FixedUpdate()
    {
        if (physics == null) return;
        var car = physics.State;
        float dt = Time.deltaTime;
        previousPosition = car.Position;
        previousYaw = car.Yaw;
        lastStepTime = Time.time;
        if (isFrozen)
        {
            car.Velocity = Vector2.Zero;
            car.YawRate = 0f;
            lastInput = VehicleInput.None;
            // A wrecked car's race clock runs on until the race controller ends the race.
            StepLapClock(car.Position, car.Position, default);
            return;
        }

        var flags = RaceFlags.Current;
        bool racing = flags == null || (flags.gameStarted && !flags.gameFinished && !flags.gameFailed);
        bool replaying = replay != null && racing;
        bool autopilotDrives = !replaying && autopilot != null && autopilot.WantsControl(flags);
        var autopilotInput = autopilot?.Step(car, autopilotDrives, dt) ?? VehicleInput.None;
        VehicleInput input;
        if (replaying)
        {
            input = replay!.At(lapTimer?.lapSteps ?? 0).ToInput();
            playerInput.CentreSteering();
        }
        else if (autopilotDrives)
        {
            input = autopilotInput;
            playerInput.CentreSteering();
        }
        else if (flags == null || flags.gameStarted) input = playerInput.Sample(flags, controlMode, sensitivity, dt);
        else
        {
            input = VehicleInput.None;
            playerInput.CentreSteering();
        }
        // Whoever drives, the car takes the input in the form a lap is recorded in, so the record replays exactly.
        var step = InputStep.From(input);
        input = step.ToInput();

        var impact = physics.Step(input);
        lastInput = input;
        solids!.Resolve(car, groundHeight, dt);
        if (impact.HasImpact) ReportBarrier(impact);
        for (int i = 0; i < solids.newHitCount; i++) ReportSolid(solids.NewHit(i), solids.NewHitVelocity(i));

        if (flags != null) WriteFlags(flags, car, input, autopilotDrives);
        StepLapClock(previousPosition, car.Position, step);
        ShowPose(car.Position, car.Yaw);
    }

    /// <summary>The lap clock takes the step the car just took; a step that counted on it joins the recording, a new lap's first step starting it afresh.</summary>
    void StepLapClock(Vector2 from, Vector2 to, InputStep step)
    {
        if (lapTimer == null) return;
        int lapStepsBefore = lapTimer.lapSteps;
        if (!lapTimer.PhysicsStep(from, to)) return;
        if (lapStepsBefore == 0) recording.Clear();
        recording.Add(step);
    }

    protected override void Update()
    {
        sensitivity = PlayerInput.ReadSensitivity();
        if (physics == null) return;
        var flags = RaceFlags.Current;
        if (flags != null)
        {
            var heading = lapTimer?.nextWaypoint;
            flags.carWrongWay = heading != null && WrongWayTest.IsWrongWay(heading.transform.rotation, physics.State.Rotation);
        }

        var car = physics.State;
        if (isFrozen)
        {
            // A wrecked car stands where it was stopped, even on frames without a physics step.
            previousPosition = car.Position;
            previousYaw = car.Yaw;
        }
        float alpha = Math.Clamp((Time.time - lastStepTime) / Time.fixedDeltaTime, 0f, 1f);
        drawnLag = (1f - alpha) * VehiclePhysics.FixedStep;
        float turn = car.Yaw - previousYaw;
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        ShowPose(Vector2.Lerp(previousPosition, car.Position, alpha), previousYaw + turn * alpha);
    }

    void WriteFlags(IRaceFlags flags, VehicleState car, VehicleInput input, bool autopilotDrives)
    {
        int driftAmount = flags.driftAmount;
        bool canDrift = flags.canDrift;
        var drift = driftCounter.Step(physics!, ref driftAmount, ref canDrift);
        if (driftAmount != flags.driftAmount) flags.driftAmount = driftAmount;
        if (canDrift != flags.canDrift) flags.canDrift = canDrift;
        if (drift == DriftStep.Lost) flags.LoseDrift();

        flags.carPenalty = AnyWheelOnGrass(car);

        var logic = autopilot?.logic;
        flags.carBrakeWarning = logic != null && (autopilotDrives
            ? logic.BrakeWarning
            : AiDriverLogic.IsBrakeWarning(logic.NearBrakingWaypoint, car.SpeedKmh, input.Steer, logic.Settings));
    }

    static bool AnyWheelOnGrass(VehicleState car)
    {
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].IsOnGrass) return true;
        return false;
    }

    void ReportBarrier(BarrierImpact impact)
    {
        if (bodyCollider == null || barrierStandIn == null || impact.SpeedKmh < VehicleDamage.MinimumImpactKmh) return;
        float now = Time.time;
        if (now - lastBarrierReport < BarrierReportSeconds) return;
        lastBarrierReport = now;
        float speed = impact.SpeedKmh / VehicleState.MetresPerSecondToKmh;
        var point = new Vector3(impact.Point.X, groundHeight + 0.5f, impact.Point.Y);
        barrierStandIn.transform.position = point;
        GameEngine.Current.Physics.ReportCollision(bodyCollider, barrierStandIn, new Vector3(-impact.Normal.X, 0f, -impact.Normal.Y) * speed, point);
    }

    void ReportSolid(Collider solid, Vector2 velocityInto)
    {
        if (bodyCollider == null) return;
        var point = solid.transform.position;
        GameEngine.Current.Physics.ReportCollision(bodyCollider, solid, new Vector3(velocityInto.X, 0f, velocityInto.Y), point);
    }

    void ShowPose(Vector2 centreOfMass, float yaw)
    {
        float ahead = solids?.BodyCentreAhead ?? 0f;
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var centre = centreOfMass + forward * ahead;
        transform.position = new Vector3(centre.X, groundHeight, centre.Y);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
