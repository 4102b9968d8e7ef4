using System.Globalization;
using Zelvaro.Driving.AI;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving;

/// <summary>
/// The kit's race manager of one level scene. When it is created it reads the waypoint chain from
/// <see cref="path"/>, holds its first waypoint, and spawns the vehicle stored under
/// "CurrentVehicle" on that waypoint facing the second: the car's root object tagged "Player" with
/// a rigid body, a collider, the damage component, the controller, the lap timer, the autopilot,
/// the effects and sounds; plus the chase camera and the skid marks when the level has none. It
/// publishes itself as the race controller's view of the kit (<see cref="RaceKit.Current"/>).
/// </summary>
public sealed class RaceManager : MonoBehaviour, IRaceKit
{
    public const string CurrentVehicleKey = "CurrentVehicle";
    public const string PlayerTag = "Player";

    static RaceManager? instance
    {
        get => KitContext.Current.RaceManager;
        set => KitContext.Current.RaceManager = value;
    }

    /// <summary>The race manager of the running level, or null.</summary>
    public static RaceManager? Instance => IsAlive(instance) ? instance : null;

    /// <summary><see cref="ControlMode.Mobile"/> lets the player's "ControlMode" choose the on-screen layout; keys and gamepad work in both.</summary>
    public ControlMode controlMode = ControlMode.Mobile;

    /// <summary>The track's waypoint chain, its pass already run.</summary>
    public AIPath? path;

    /// <summary>The ribbon the level drew, for grass and barriers; built from the chain with <see cref="roadWidth"/> when none is given.</summary>
    public TrackGeometry? track;

    public float roadWidth = 12f;

    /// <summary>Builds the chosen vehicle's model; required.</summary>
    public VehicleFactory? vehicleFactory;

    /// <summary>How many vehicles the factory knows; a stored vehicle outside that range drives vehicle 0. 0 means the factory checks.</summary>
    public int vehicleCount;

    /// <summary>How the autopilot drives; by default it keeps to the track's road width.</summary>
    public AiDriverSettings? aiSettings;

    /// <summary>The level's chase camera; one is made when none is given.</summary>
    public ChaseCamera? chaseCamera;

    /// <summary>Where the tyres leave their marks; one is made when none is given.</summary>
    public SkidMarks? skidMarks;

    /// <summary>The waypoint the race starts and finishes at.</summary>
    public Transform? firstWaypoint { get; private set; }

    public WaypointChain? chain { get; private set; }

    /// <summary>The player's car.</summary>
    public VehicleController? player { get; private set; }

    /// <summary>The root object of the player's car.</summary>
    public Transform? currentVehicle => player != null && IsAlive(player) ? player.transform : null;

    /// <summary>The vehicle index that was spawned.</summary>
    public int vehicleIndex { get; private set; }

    ControlMode IRaceKit.controlMode => controlMode;

    /// <summary>The control mode a setting names: "Simple" (in any case) is <see cref="ControlMode.Simple"/>, anything else the desktop's <see cref="ControlMode.Mobile"/>.</summary>
    public static ControlMode ParseControlMode(string? setting) =>
        string.Equals(setting?.Trim(), nameof(ControlMode.Simple), StringComparison.OrdinalIgnoreCase) ? ControlMode.Simple : ControlMode.Mobile;

    public float currentLapTime => player?.lapTimer?.currentLapTime ?? 0f;

    public float bestLapTime => player?.lapTimer?.bestLapTime ?? 0f;

    public float speedKmh => player?.speedKmh ?? 0f;

    public int gear => player?.physics?.State.Gear ?? 1;

    public float boostShare => player?.physics is { Dynamics.DriftBoostMaxSeconds: > 0f } car ? car.BoostCharge / car.Dynamics.DriftBoostMaxSeconds : 0f;

    public void SwitchView() => chaseCamera?.SwitchView();

    /// <summary>Hands the player's car to the AI (true) or back to the player (false); after the race has ended the AI drives regardless.</summary>
    public void SetAutopilot(bool on, AiDrivingStyle style = AiDrivingStyle.Grip)
    {
        if (player?.autopilot == null) return;
        player.autopilot.engaged = on;
        player.autopilot.style = style;
    }

    /// <summary>The same for whatever race is running; false, with the reason, when no car is in play.</summary>
    public static bool TrySetAutopilot(bool on, out string error) => TrySetAutopilot(on, AiDrivingStyle.Grip, out error);

    /// <summary>The same, driving in <paramref name="style"/>.</summary>
    public static bool TrySetAutopilot(bool on, AiDrivingStyle style, out string error)
    {
        var manager = Instance;
        if (manager?.player?.autopilot == null)
        {
            error = "no vehicle is in play";
            return false;
        }
        manager.SetAutopilot(on, style);
        error = "";
        return true;
    }

    protected override void Awake()
    {
        if (Instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        RaceKit.Current = this;
        if (path == null) throw new InvalidOperationException("The race manager needs the track's waypoint path.");
        if (vehicleFactory == null) throw new InvalidOperationException("The race manager needs a vehicle factory.");
        chain = WaypointChain.From(path);
        firstWaypoint = chain.First.transform;
        SpawnPlayer(vehicleFactory, chain);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (ReferenceEquals(RaceKit.Current, this)) RaceKit.Current = null;
    }

    void SpawnPlayer(VehicleFactory factory, WaypointChain waypoints)
    {
        vehicleIndex = StoredVehicle();
        var ground = waypoints.GroundPositions();
        track ??= new TrackGeometry(ground, closed: true, roadWidth);
        var settings = aiSettings ?? new AiDriverSettings { RoadWidth = track.RoadWidth };
        skidMarks ??= new GameObject("SkidMarks").AddComponent<SkidMarks>();
        var barrier = new GameObject("TrackBarrier").AddComponent<BoxCollider>(c => c.enabled = false);

        var root = new GameObject("PlayerVehicle") { tag = PlayerTag };
        root.AddComponent<Rigidbody>();
        var spawned = factory(vehicleIndex, root.transform);
        var dynamics = spawned.dynamics;
        root.AddComponent<BoxCollider>(c =>
        {
            c.size = new Vector3(dynamics.BodyWidthM, 1.4f, dynamics.BodyLengthM);
            c.center = new Vector3(0f, 0.7f, 0f);
        });
        var damage = VehicleDamage.Attach(root);
        var controller = root.AddComponent<VehicleController>(c => c.controlMode = controlMode);
        var timer = root.AddComponent<LapTimer>(t => t.gateRadius = track.BarrierDistance + 1.5f);
        var pilot = root.AddComponent<Autopilot>();
        controller.Begin(dynamics, track, timer, pilot, barrier);
        pilot.Begin(dynamics, waypoints, settings);
        timer.Begin(waypoints);
        Vector2 toSecond = ground[1] - ground[0];
        controller.PlaceAt(firstWaypoint!.position, MathF.Atan2(toSecond.X, toSecond.Y));
        player = controller;

        var smoke = spawned.smoke ?? MakeSmoke(root);
        var effects = root.AddComponent<VehicleEffects>(e =>
        {
            e.vehicle = controller;
            e.skidMarks = skidMarks;
            e.smoke = smoke;
        });
        VehicleSounds.Attach(root, controller, effects);
        root.AddComponent<WheelVisuals>(w =>
        {
            w.vehicle = controller;
            w.frontLeftPivot = spawned.frontLeftPivot;
            w.frontRightPivot = spawned.frontRightPivot;
            w.frontLeftWheel = spawned.frontLeftWheel;
            w.frontRightWheel = spawned.frontRightWheel;
            w.rearWheels = spawned.rearWheels;
            w.wheelRadius = spawned.wheelRadius;
        });

        if (chaseCamera == null) chaseCamera = ChaseCamera.Create(root.transform);
        else chaseCamera.target = root.transform;
        chaseCamera.SnapToTarget();
        damage.shakeCamera = chaseCamera;
    }

    int StoredVehicle()
    {
        int index = PlayerPrefs.GetInt(CurrentVehicleKey, 0);
        bool outside = index < 0 || (vehicleCount > 0 && index >= vehicleCount);
        if (!outside) return index;
        Debug.Log("CurrentVehicle " + index.ToString(CultureInfo.InvariantCulture) + " is not in the vehicle table; vehicle 0 drives instead");
        return 0;
    }

    static ParticleSystem MakeSmoke(GameObject root)
    {
        var emitter = new GameObject("WheelSmokes");
        emitter.transform.SetParent(root.transform, false);
        return emitter.AddComponent<ParticleSystem>();
    }
}
