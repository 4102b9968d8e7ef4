namespace Zelvaro.Tools.Reliability;

/// <summary>Every fault in one run: the kills, then the disk, the display, the audio device and the network.</summary>
public static class FaultRun
{
    public static RunReport Run(int kills, int seed, TextWriter output)
    {
        var report = new RunReport("faults", output);
        // The kills say their own failures as they come; the verdict counts them here.
        report.Failures.AddRange(KillRun.Run(kills, seed, output).Failures);
        StoreFaults.ReadOnlyFolder(report);
        StoreFaults.FolderFlushFailing(report, writes: Math.Max(20, kills));
        StoreFaults.FullDisk(report);
        EnvironmentFaults.NoDisplayHeadless(report);
        EnvironmentFaults.NoDisplayWindow(report);
        EnvironmentFaults.NoAudioDevice(report);
        EnvironmentFaults.NetworkFlapping(report, seed);
        return report;
    }
}
