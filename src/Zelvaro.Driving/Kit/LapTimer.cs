namespace Zelvaro.Driving;

/// <summary>
/// The player's lap clock. It runs on scaled time from the moment the race starts and follows the
/// waypoint chain in order through <see cref="AINode.nextNode"/>: a waypoint counts once the car has
/// come within <see cref="gateRadius"/> of it and crossed the line through it square to its facing.
/// Reaching the first waypoint again after all the others completes the lap: the time becomes the
/// best lap when it beats it (or none was set), the clock goes back to 0, and the race is finished.
/// Once the race has ended, by finishing or failing, the clock and the laps stand still.
/// </summary>
public sealed class LapTimer : MonoBehaviour
{
    /// <summary>Seconds of scaled time of the lap being driven; 0 before the start and after a completed lap.</summary>
    public float currentLapTime;

    /// <summary>The best completed lap, seconds; 0 until a lap is completed.</summary>
    public float bestLapTime;

    public int lapsCompleted;

    /// <summary>Metres from a waypoint within which crossing its line counts; about the distance from the middle of the road to the barrier.</summary>
    public float gateRadius = 12f;

    /// <summary>How many waypoints of this lap have been passed, the start included.</summary>
    public int waypointsPassed { get; private set; }

    /// <summary>The waypoint the car is heading for.</summary>
    public AINode? nextWaypoint => chain == null ? null : chain[nextIndex];

    WaypointChain? chain;
    VehicleController? vehicle;
    int nextIndex;

    /// <summary>Starts the chain over with the car standing on its first waypoint.</summary>
    public void Begin(WaypointChain waypoints, VehicleController car)
    {
        chain = waypoints ?? throw new ArgumentNullException(nameof(waypoints));
        vehicle = car;
        ResetLap();
    }

    /// <summary>Forgets the lap in progress (not the best lap): the car is back on the first waypoint.</summary>
    public void ResetLap()
    {
        currentLapTime = 0f;
        waypointsPassed = 1;
        nextIndex = chain == null ? 0 : chain.After(0);
    }

    protected override void Update()
    {
        if (chain == null || vehicle == null) return;
        var flags = RaceFlags.Current;
        if (flags != null && (!flags.gameStarted || flags.gameFinished || flags.gameFailed)) return;

        currentLapTime += Time.deltaTime;
        Vector2 car = vehicle.groundPosition;
        var target = chain[nextIndex].transform;
        if (!Reached(target, car)) return;

        if (nextIndex == 0)
        {
            CompleteLap(flags);
            return;
        }
        waypointsPassed++;
        nextIndex = chain.After(nextIndex);
    }

    bool Reached(Transform waypoint, Vector2 car)
    {
        Vector2 at = WaypointChain.Ground(waypoint.position);
        Vector3 facing = waypoint.forward;
        Vector2 across = new(facing.X, facing.Z);
        if (across.LengthSquared() < 1e-6f) across = Vector2.UnitY;
        Vector2 offset = car - at;
        return offset.LengthSquared() <= gateRadius * gateRadius && Vector2.Dot(offset, across) >= 0f;
    }

    void CompleteLap(IRaceFlags? flags)
    {
        if (bestLapTime <= 0f || currentLapTime < bestLapTime) bestLapTime = currentLapTime;
        lapsCompleted++;
        ResetLap();
        if (flags != null) flags.gameFinished = true;
    }
}
