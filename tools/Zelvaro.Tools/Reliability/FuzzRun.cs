using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tools.Reliability;

/// <summary>The fuzz runs together: random input and requests, damaged preference files, special files and links in the data folder (one at a time, then at every file at once), the protocol's and the command line's edges, the store filled to its cap, damaged and hostile feeds.</summary>
public static class FuzzRun
{
    public static RunReport Run(int commands, int seed, TextWriter output)
    {
        var report = new RunReport("fuzz", output);
        InputFuzz.Run(report, commands, seed, folder => GameProcess.Start(folder));
        PrefsFuzz.Run(report, files: Math.Max(50, commands / 10), gameStarts: 20, seed, folder => GameProcess.Start(folder));
        NonRegularFileStarts.Run(report, StartWithOptions);
        PlantedFiles.Run(report, rounds: 3);
        ProtocolEdges.Run(report, writes: Math.Max(40, commands / 50), seed, folder => GameProcess.Start(folder));
        FeedFuzz.Run(report, documents: Math.Max(30, commands / 50), seed, StartWithOptions);
        return report;
    }

    static GameChannel StartWithOptions(string folder, CommandLineOptions options)
    {
        var arguments = new List<string>();
        if (options.FeedUrl is { } feed) arguments.AddRange(["--feed-url", feed]);
        if (options.CollectorUrl is { } collector) arguments.AddRange(["--collector", collector]);
        if (options.Offline) arguments.Add("--offline");
        return GameProcess.Start(folder, arguments);
    }
}
