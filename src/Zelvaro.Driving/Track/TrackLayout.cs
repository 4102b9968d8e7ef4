namespace Zelvaro.Driving.Track;

/// <summary>How the ribbon around a centreline is dressed. Distances in metres.</summary>
public sealed record TrackLayout
{
    /// <summary>Run-off between the road edge and the barrier on each side.</summary>
    public float BarrierOffset { get; init; } = 3f;

    /// <summary>Width of the kerb strip laid just outside the road edge in corners.</summary>
    public float KerbWidth { get; init; } = 1.2f;

    /// <summary>Corners tighter than this radius get kerbs on both edges.</summary>
    public float KerbCornerRadius { get; init; } = 90f;

    /// <summary>Distance between centreline samples.</summary>
    public float SampleSpacing { get; init; } = TrackPath.DefaultSampleSpacing;
}
