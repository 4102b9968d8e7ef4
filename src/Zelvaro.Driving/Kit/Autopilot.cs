using Zelvaro.Driving.AI;
using Zelvaro.Driving.Physics;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving;

/// <summary>
/// The kit's AI at the wheel of the player's car. It takes over once the race has ended (finished
/// or failed) and whenever it is <see cref="engaged"/>, but never before the start. It follows the
/// waypoint chain, brakes at the braking points, steers around every <see cref="IAvoidable"/> in the
/// scene and through every available <see cref="IPickupTarget"/> on its line. It keeps track of the
/// car even while the player drives, so it can take over smoothly and judge the braking points.
/// </summary>
public sealed class Autopilot : MonoBehaviour
{
    /// <summary>Seconds of scaled time between looks for obstacles and pickups that came into the scene.</summary>
    public const float RescanSeconds = 1f;

    private const int MaxTargets = 32;

    /// <summary>Asked to drive (the driver's "autopilot" command), whatever the state of the race.</summary>
    public bool engaged;

    /// <summary>True when it drove the car in the last physics step.</summary>
    public bool isDriving { get; private set; }

    public AiDriverLogic? logic { get; private set; }

    private readonly List<GameObject> sceneObjects = new();
    private readonly List<IAvoidable> avoidables = new();
    private readonly List<IPickupTarget> pickupTargets = new();
    private readonly AiObstacle[] obstacles = new AiObstacle[MaxTargets];
    private readonly Vector2[] pickups = new Vector2[MaxTargets];
    private float sinceScan = float.PositiveInfinity;

    /// <summary>Gives it the chain to follow for a car with <paramref name="dynamics"/>.</summary>
    public void Begin(VehicleDynamics dynamics, WaypointChain chain, AiDriverSettings settings)
    {
        logic = new AiDriverLogic(dynamics, chain.ToAiWaypoints(), closedLoop: true, settings);
        isDriving = false;
    }

    /// <summary>Whether it should hold the wheel now.</summary>
    public bool WantsControl(IRaceFlags? flags)
    {
        if (flags == null) return engaged;
        if (!flags.gameStarted && !flags.gameFinished && !flags.gameFailed) return false;
        return engaged || flags.gameFinished || flags.gameFailed;
    }

    /// <summary>
    /// One physics step: looks at the car and works out what it would do. The result is used only
    /// when <paramref name="inControl"/>; taking the wheel anew starts from a clean slate.
    /// </summary>
    public VehicleInput Step(VehicleState car, bool inControl, float deltaTime)
    {
        if (logic == null) return VehicleInput.None;
        if (inControl && !isDriving) logic.Reset();
        isDriving = inControl;

        sinceScan += deltaTime;
        if (sinceScan >= RescanSeconds) ScanScene();
        int obstacleCount = GatherObstacles();
        int pickupCount = GatherPickups();
        return logic.Drive(car, obstacles.AsSpan(0, obstacleCount), pickups.AsSpan(0, pickupCount), deltaTime);
    }

    /// <summary>Looks for obstacles and pickups now instead of at the next rescan.</summary>
    public void ScanScene()
    {
        sinceScan = 0f;
        avoidables.Clear();
        pickupTargets.Clear();
        sceneObjects.Clear();
        GameEngine.Current.CollectObjects(sceneObjects);
        for (int i = 0; i < sceneObjects.Count; i++)
        {
            var components = sceneObjects[i].Components;
            for (int c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component.isDestroyed) continue;
                if (component is IAvoidable avoidable && avoidables.Count < MaxTargets) avoidables.Add(avoidable);
                if (component is IPickupTarget pickup && pickupTargets.Count < MaxTargets) pickupTargets.Add(pickup);
            }
        }
        sceneObjects.Clear();
    }

    private int GatherObstacles()
    {
        int count = 0;
        for (int i = 0; i < avoidables.Count; i++)
        {
            var avoidable = avoidables[i];
            if (!Present(avoidable)) continue;
            obstacles[count++] = new AiObstacle(WaypointChain.Ground(avoidable.avoidCentre), MathF.Max(avoidable.avoidRadius, 0f));
        }
        return count;
    }

    private int GatherPickups()
    {
        int count = 0;
        for (int i = 0; i < pickupTargets.Count; i++)
        {
            var pickup = pickupTargets[i];
            if (!Present(pickup) || !pickup.isAvailable) continue;
            pickups[count++] = WaypointChain.Ground(pickup.pickupPosition);
        }
        return count;
    }

    private static bool Present(object target) => target is not Component component || (!component.isDestroyed && component.gameObject.activeInHierarchy);
}
