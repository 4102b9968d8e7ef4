namespace Zelvaro.Game;

/// <summary>
/// One recorded lap: which level, track and car it was driven on, how long it took, the car's poses
/// along the lap clock and the clock's readings at the split points. Between two recorded poses the
/// car is interpolated, so a lap sampled at a few dozen poses a second replays smoothly at any frame rate.
/// </summary>
public sealed class GhostLap
{
    public GhostLap(int level, ulong track, int vehicleIndex, float lapTime, IReadOnlyList<GhostPose> poses, IReadOnlyList<float> splits)
    {
        if (poses.Count == 0) throw new ArgumentException("a lap needs at least one pose", nameof(poses));
        this.level = level;
        this.track = track;
        this.vehicleIndex = vehicleIndex;
        this.lapTime = lapTime;
        this.poses = poses;
        this.splits = splits;
    }

    public int level { get; }

    /// <summary>The signature of the waypoint chain the lap was driven on (<see cref="GhostSplits.TrackSignature"/>).</summary>
    public ulong track { get; }

    public int vehicleIndex { get; }

    /// <summary>Seconds the lap took.</summary>
    public float lapTime { get; }

    /// <summary>The poses in the order of their times, which never go back.</summary>
    public IReadOnlyList<GhostPose> poses { get; }

    /// <summary>The lap clock as the car reached each split point, in the order of the lap.</summary>
    public IReadOnlyList<float> splits { get; }

    /// <summary>
    /// The car at <paramref name="time"/> on the lap clock: between the two poses around it, the
    /// position moves in a straight line and the heading turns the short way round. Before the first
    /// pose it stands at the first, after the last at the last.
    /// </summary>
    public GhostPose PoseAt(float time)
    {
        var first = poses[0];
        var last = poses[^1];
        if (!(time > first.time)) return first with { time = time };
        if (time >= last.time) return last with { time = time };

        int lo = 0, hi = poses.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (poses[mid].time <= time) lo = mid;
            else hi = mid;
        }
        var a = poses[lo];
        var b = poses[hi];
        float span = b.time - a.time;
        float share = span > 0f ? (time - a.time) / span : 1f;
        return new GhostPose(time, Vector3.Lerp(a.position, b.position, share), a.yaw + ShortTurn(a.yaw, b.yaw) * share);
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/>, between -π and π.</summary>
    static float ShortTurn(float from, float to)
    {
        float turn = (to - from) % (2f * MathF.PI);
        if (turn > MathF.PI) turn -= 2f * MathF.PI;
        else if (turn < -MathF.PI) turn += 2f * MathF.PI;
        return turn;
    }
}
