namespace Zelvaro.Desktop.Bench.Reliability;

/// <summary>Every fault in one run: the kills, then the disk, the display, the audio device and the network.</summary>
public static class FaultRun
{
    public static RunReport Run(int kills, int seed, TextWriter output)
    {
        var report = KillRun.Run(kills, seed, output);
        var faults = new RunReport("faults", output);
        StoreFaults.ReadOnlyFolder(faults);
        StoreFaults.FullDisk(faults);
        EnvironmentFaults.NoDisplayHeadless(faults);
        EnvironmentFaults.NoDisplayWindow(faults);
        EnvironmentFaults.NoAudioDevice(faults);
        EnvironmentFaults.NetworkFlapping(faults, seed);
        report.Failures.AddRange(faults.Failures);
        return report;
    }
}
