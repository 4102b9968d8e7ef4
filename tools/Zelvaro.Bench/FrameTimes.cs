/*
 * Gathers frame durations and derives their statistics on demand, sorting a copy for each
 * percentile, so it is meant for use after the timed loop. With no frames, the figures are 0.
 */
namespace Zelvaro.Bench;

/// <summary>Frame durations in milliseconds, summarised the way a frame-rate comparison needs them.</summary>
public sealed class FrameTimes
{
    readonly List<double> milliseconds = new(4096);

    public int Count => milliseconds.Count;
    public double Total => milliseconds.Sum();

    public void Add(double frameMilliseconds) => milliseconds.Add(frameMilliseconds);

    public void AddAll(FrameTimes other) => milliseconds.AddRange(other.milliseconds);

    public int CountOver(double frameMilliseconds) => milliseconds.Count(m => m > frameMilliseconds);

    public double Mean => Count == 0 ? 0 : Total / Count;
    public double Median => Percentile(0.5);
    public double P95 => Percentile(0.95);
    public double Max => Count == 0 ? 0 : milliseconds.Max();

    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = milliseconds.Order().ToArray();
        // Nearest rank, without interpolation: for 30 frames, 0.95 gives ceil(28.5) - 1 = index
        // 28, and the median of four is the second smallest. The clamp keeps a fraction of 0 from
        // giving index -1.
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public void WriteTo(BenchChildReport report)
    {
        report.Add("frames", Count);
        report.Add("meanMs", Mean);
        report.Add("medianMs", Median);
        report.Add("p95Ms", P95);
        report.Add("maxMs", Max);
    }
}
