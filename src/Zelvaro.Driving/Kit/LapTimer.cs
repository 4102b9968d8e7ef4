using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving;

/// <summary>
/// The player's lap clock, kept on the physics clock: it counts the physics steps the car has driven
/// since the race started, so a lap times the same whatever the frame rate. It follows the waypoint
/// chain in order through <see cref="AINode.nextNode"/>: a waypoint counts once the car has come
/// within <see cref="gateRadius"/> of it and crossed the line through it square to its facing, and the
/// moment of the crossing is worked out inside the step the car crossed in, so a waypoint's time (and
/// the lap's) is not rounded to a step. Reaching the first waypoint again after all the others
/// completes the lap: the time becomes the best lap when it beats it (or none was set), the clock goes
/// back to 0, and the race is finished. When the race controller sets a time limit, a clock that runs
/// past it stops at the limit and loses the race, in the same step. Once the race has ended, by
/// finishing or failing, the clock and the laps stand still.
/// </summary>
public sealed class LapTimer : MonoBehaviour
{
    /// <summary>Seconds of the physics clock of the lap being driven; 0 before the start and after a completed lap.</summary>
    public float currentLapTime { get; private set; }

    /// <summary>The best completed lap, seconds; 0 until a lap is completed.</summary>
    public float bestLapTime { get; private set; }

    public int lapsCompleted { get; private set; }

    /// <summary>Metres from a waypoint within which crossing its line counts; about the distance from the middle of the road to the barrier.</summary>
    public float gateRadius = 12f;

    /// <summary>How many waypoints of this lap have been passed, the start included.</summary>
    public int waypointsPassed { get; private set; }

    /// <summary>Physics steps driven in this lap.</summary>
    public int lapSteps { get; private set; }

    /// <summary>The clock passed the race's time limit: the race is lost and the clock stands at the limit.</summary>
    public bool timeIsUp { get; private set; }

    /// <summary>
    /// The lap clock at which each waypoint of this lap was passed, by the count <see cref="waypointsPassed"/>
    /// reached then: index 1 is the start (0 s), index 2 the first waypoint after it, and so on.
    /// </summary>
    public ReadOnlySpan<float> passTimes => passed.AsSpan(0, Math.Min(waypointsPassed + 1, passed.Length));

    /// <summary>The waypoint the car is heading for.</summary>
    public AINode? nextWaypoint => chain == null ? null : chain[nextIndex];

    WaypointChain? chain;
    int nextIndex;
    float[] passed = new float[2];

    /// <summary>Starts the chain over with the car standing on its first waypoint.</summary>
    public void Begin(WaypointChain waypoints)
    {
        chain = waypoints ?? throw new ArgumentNullException(nameof(waypoints));
        passed = new float[waypoints.Count + 2];
        ResetLap();
    }

    /// <summary>Forgets the lap in progress (not the best lap): the car is back on the first waypoint.</summary>
    public void ResetLap()
    {
        currentLapTime = 0f;
        lapSteps = 0;
        waypointsPassed = 1;
        Array.Clear(passed);
        nextIndex = chain == null ? 0 : chain.After(0);
    }

    /// <summary>
    /// One physics step of <see cref="VehiclePhysics.FixedStep"/> in which the car's centre moved from
    /// <paramref name="from"/> to <paramref name="to"/>. The car's controller calls it right after the
    /// car has stepped, so the clock and the car never disagree. True when the step counted on the lap
    /// clock (the race was running), whether or not it ended the lap or the race.
    /// </summary>
    public bool PhysicsStep(Vector2 from, Vector2 to)
    {
        if (chain == null) return false;
        var flags = RaceFlags.Current;
        if (timeIsUp || (flags != null && (!flags.gameStarted || flags.gameFinished || flags.gameFailed))) return false;

        lapSteps++;
        currentLapTime = StepTime(lapSteps);
        float limit = flags?.lapTimeLimit ?? 0f;

        // A step may pass more than one waypoint only when they lie closer together than the car's
        // step; each is timed where the car crossed its line.
        while (Crossing(chain[nextIndex].transform, from, to) is { } share)
        {
            float at = StepTime(lapSteps - 1, share);
            if (nextIndex == 0)
            {
                if (limit > 0f && at > limit) break;
                CompleteLap(flags, at);
                return true;
            }
            waypointsPassed++;
            if (waypointsPassed < passed.Length) passed[waypointsPassed] = at;
            nextIndex = chain.After(nextIndex);
        }

        if (limit > 0f && currentLapTime > limit)
        {
            timeIsUp = true;
            currentLapTime = limit;
            flags?.TimeIsUp();
        }
        return true;
    }

    /// <summary>Seconds of <paramref name="steps"/> whole physics steps and a share of the next.</summary>
    static float StepTime(int steps, float share = 0f) => (float)((steps + (double)share) * VehiclePhysics.FixedStep);

    /// <summary>
    /// Where in the step the car reached the waypoint: the share of the step (0 to 1) at which it
    /// crossed the line through the waypoint, 1 when it was already past the line and only now came
    /// within the gate, or null when it has not reached it.
    /// </summary>
    float? Crossing(Transform waypoint, Vector2 from, Vector2 to)
    {
        Vector2 at = WaypointChain.Ground(waypoint.position);
        Vector3 facing = waypoint.forward;
        Vector2 across = new(facing.X, facing.Z);
        if (across.LengthSquared() < 1e-6f) across = Vector2.UnitY;
        Vector2 offset = to - at;
        float after = Vector2.Dot(offset, across);
        if (offset.LengthSquared() > gateRadius * gateRadius || after < 0f) return null;
        float before = Vector2.Dot(from - at, across);
        if (before >= 0f) return 1f;
        return Math.Clamp(before / (before - after), 0f, 1f);
    }

    void CompleteLap(IRaceFlags? flags, float lapTime)
    {
        if (bestLapTime <= 0f || lapTime < bestLapTime) bestLapTime = lapTime;
        lapsCompleted++;
        ResetLap();
        if (flags != null) flags.gameFinished = true;
    }
}
