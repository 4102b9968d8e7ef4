namespace Zelvaro.Game;

/// <summary>
/// Records the lap in progress: the car's pose at least <see cref="SamplesPerSecond"/> times a second
/// of lap clock (every frame below that frame rate), and the clock as the car passes each split point.
/// </summary>
public sealed class GhostRecorder
{
    /// <summary>Poses a second kept when the frames come faster; playback interpolates between them.</summary>
    public const float SamplesPerSecond = 30f;

    /// <summary>Two poses closer than this share a sample: at 60 frames a second every second frame is kept.</summary>
    const float MinSpacing = 0.75f / SamplesPerSecond;

    readonly int[] marks;
    readonly float[] splitTimes;
    readonly List<GhostPose> poses;

    /// <param name="splitMarks">The split points, as <see cref="GhostSplits.Marks"/> gives them.</param>
    /// <param name="expectedSeconds">About how long the lap may take; room for that is made at once, so recording never grows the list mid-race.</param>
    public GhostRecorder(int[] splitMarks, float expectedSeconds = 120f)
    {
        marks = splitMarks;
        splitTimes = new float[splitMarks.Length];
        float seconds = float.IsFinite(expectedSeconds) ? Math.Clamp(expectedSeconds, 10f, GhostFile.MaxLapSeconds) : 120f;
        poses = new List<GhostPose>((int)(seconds / MinSpacing) + 16);
    }

    public int poseCount => poses.Count;

    /// <summary>Split points passed so far this lap.</summary>
    public int splitsTaken { get; private set; }

    /// <summary>The lap clock at split <paramref name="index"/>, once taken.</summary>
    public float SplitTime(int index) => splitTimes[index];

    /// <summary>A pose at <paramref name="time"/> on the lap clock; dropped when it comes too soon after the last or before it.</summary>
    public void Sample(float time, Vector3 position, float yaw)
    {
        if (completed) return;
        if (poses.Count > 0 && time - poses[^1].time < MinSpacing) return;
        poses.Add(new GhostPose(time, position, yaw));
    }

    /// <summary>
    /// The lap timer's clock at each waypoint passed so far this lap, by its count of waypoints passed
    /// (<see cref="Zelvaro.Driving.LapTimer.passTimes"/>); takes every split that brings, at the moment
    /// the car crossed the split's line, not the frame that saw it.
    /// </summary>
    public void Passed(ReadOnlySpan<float> passTimes)
    {
        while (splitsTaken < marks.Length && marks[splitsTaken] < passTimes.Length)
        {
            splitTimes[splitsTaken] = passTimes[marks[splitsTaken]];
            splitsTaken++;
        }
    }

    /// <summary>
    /// The completed lap, closed with the car's pose as it crossed the line; null when the recording
    /// does not cover a whole lap (it missed the start or a split point). The lap takes the recorded
    /// poses over, so the recorder is done once it has handed a lap out.
    /// </summary>
    public GhostLap? Complete(int level, ulong track, int vehicleIndex, float lapTime, Vector3 position, float yaw)
    {
        if (completed || !(lapTime > 0f) || poses.Count == 0 || poses[0].time > MinSpacing * 2f || splitsTaken < marks.Length) return null;
        completed = true;
        int keep = poses.Count;
        while (keep > 0 && poses[keep - 1].time >= lapTime) keep--;
        poses.RemoveRange(keep, poses.Count - keep);
        poses.Add(new GhostPose(lapTime, position, yaw));
        var splits = new float[marks.Length];
        for (int i = 0; i < splits.Length; i++) splits[i] = MathF.Min(splitTimes[i], lapTime);
        return new GhostLap(level, track, vehicleIndex, lapTime, poses, splits);
    }

    bool completed;
}
