using System.Diagnostics.Tracing;

namespace Zelvaro.Bench;


/// <summary>
/// Where a race's allocations go, by type: the runtime reports a sample roughly every 100 KB
/// allocated (its allocation tick), naming the type of the object that crossed the mark; over a
/// few races the counts point at the allocating code. Run only when the bytes-per-frame target is missed.
/// </summary>
public sealed class AllocationSampling : EventListener
{
    const int RuntimeGcKeyword = 0x1;
    const int SampledRaces = 3;
    readonly Dictionary<string, (int Samples, long Bytes)> byType = new(StringComparer.Ordinal);
    readonly object gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)RuntimeGcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int typeIndex = e.PayloadNames.IndexOf("TypeName");
        int amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        var type = typeIndex >= 0 ? e.Payload?[typeIndex] as string ?? "?" : "?";
        long amount = amountIndex >= 0 && e.Payload?[amountIndex] is ulong a ? (long)a : 0;
        lock (gate)
        {
            byType.TryGetValue(type, out var seen);
            byType[type] = (seen.Samples + 1, seen.Bytes + amount);
        }
    }

    public static void Print(TextWriter output, int level, TextWriter log)
    {
        output.WriteLine($"Allocation sampling: the bytes-per-frame target is missed; {SampledRaces} races on level {level} with the runtime's allocation ticks on");
        using var sampling = new AllocationSampling();
        for (int i = 0; i < SampledRaces; i++) HeadlessRaceBench.Race(level, log);
        // The runtime delivers its events on a thread of its own, a moment later.
        Thread.Sleep(500);
        List<KeyValuePair<string, (int Samples, long Bytes)>> top;
        lock (sampling.gate) top = sampling.byType.OrderByDescending(p => p.Value.Samples).Take(12).ToList();
        if (top.Count == 0)
        {
            output.WriteLine("  no samples (the runtime's events are not available here)");
            return;
        }
        var table = new BenchTable("type of the sampled allocation", "samples", "share");
        int total = top.Sum(p => p.Value.Samples);
        foreach (var (type, (samples, _)) in top) table.Add(type, samples.ToString(System.Globalization.CultureInfo.InvariantCulture), $"{100.0 * samples / total:0}%");
        table.Print(output);
    }
}
