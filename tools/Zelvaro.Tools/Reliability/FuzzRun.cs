using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tools.Reliability;

/// <summary>The three fuzz runs together: random input and requests, damaged preference files, damaged and hostile feeds.</summary>
public static class FuzzRun
{
    public static RunReport Run(int commands, int seed, TextWriter output)
    {
        var report = new RunReport("fuzz", output);
        InputFuzz.Run(report, commands, seed, folder => GameProcess.Start(folder));
        PrefsFuzz.Run(report, files: Math.Max(50, commands / 10), gameStarts: 20, seed, folder => GameProcess.Start(folder));
        FeedFuzz.Run(report, documents: Math.Max(30, commands / 50), seed, StartWithOptions);
        return report;
    }

    static GameChannel StartWithOptions(string folder, CommandLineOptions options) =>
        GameProcess.Start(folder, options.FeedUrl is { } feed ? ["--feed-url", feed] : null);
}
