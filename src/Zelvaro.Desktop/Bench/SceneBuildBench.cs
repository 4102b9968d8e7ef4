using System.Diagnostics;
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Desktop.Bench;

/// <summary>How long a scene takes to build: the load itself (builder and Awake calls) and its first frame (the Start calls).</summary>
public sealed record SceneBuildFigures(int BuildIndex, string Name, double ColdMilliseconds, double WarmMilliseconds, double FirstFrameMilliseconds, long Bytes);

/// <summary>
/// Loads each scene a few times in one headless host. The first load of a scene pays for the JIT
/// compiling its builder ("cold", what a player's first visit costs); the median of the later loads
/// is what every other visit costs ("warm").
/// </summary>
public static class SceneBuildBench
{
    const int WarmLoads = 3;

    public static IReadOnlyList<SceneBuildFigures> Run(IReadOnlyList<int> buildIndexes, TextWriter log)
    {
        var results = new List<SceneBuildFigures>();
        if (buildIndexes.Count == 0) return results;
        var dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = GameHost.Start(new CommandLineOptions { Headless = true, DataDir = dataFolder }, log);
            var engine = GameEngine.Current;
            foreach (var index in buildIndexes)
            {
                var name = engine.Catalog.Get(index)?.Name ?? "?";
                var cold = Load(engine, index, out _, out _);
                var warm = new double[WarmLoads];
                double firstFrame = 0;
                long bytes = 0;
                for (int i = 0; i < WarmLoads; i++) warm[i] = Load(engine, index, out firstFrame, out bytes);
                Array.Sort(warm);
                results.Add(new SceneBuildFigures(index, name, cold, warm[WarmLoads / 2], firstFrame, bytes));
            }
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return results;
    }

    static double Load(Zelvaro.Engine.GameEngine engine, int index, out double firstFrameMilliseconds, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        engine.LoadNow(index);
        var built = clock.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        clock.Restart();
        engine.Step(HeadlessRaceBench.FrameSeconds);
        firstFrameMilliseconds = clock.Elapsed.TotalMilliseconds;
        return built;
    }
}
