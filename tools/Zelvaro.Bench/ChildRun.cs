using System.Diagnostics;
using System.Text.Json;

namespace Zelvaro.Bench;

/// <summary>
/// One benchmark child process: its report, the wall time from starting it to reading the report,
/// and the wall time at which each earlier line marking a stage (<c>{"stage":"name"}</c>) arrived.
/// </summary>
public sealed record ChildRun(JsonElement? Report, double WallMilliseconds, IReadOnlyDictionary<string, double> Stages, string Errors)
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public bool Succeeded => Report != null;

    public double Number(string name) => Report is { } r && r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

    public double Stage(string name) => Stages.TryGetValue(name, out var at) ? at : double.NaN;

    public string Text(string name) => Report is { } r && r.TryGetProperty(name, out var v) ? v.ToString() : "";

    /// <summary>The last lines of the child's standard error, for a failure's message.</summary>
    public string ErrorTail => string.Join(" | ", Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).TakeLast(3));

    /// <summary>Starts this executable again as the benchmark part <paramref name="mode"/> and waits for its report.</summary>
    public static ChildRun Start(string mode, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = SelfStart();
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.RedirectStandardInput = true;
        start.UseShellExecute = false;
        start.Environment[BenchChild.ModeVariable] = mode;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the benchmark could not start itself");
        var errors = process.StandardError.ReadToEndAsync();
        // A child that hangs is killed, which closes its output and ends the reading below.
        using var watchdog = new Timer(_ => KillQuietly(process), null, Timeout, System.Threading.Timeout.InfiniteTimeSpan);
        JsonElement? report = null;
        double wall = 0;
        var stages = new Dictionary<string, double>(StringComparer.Ordinal);
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var arrived = clock.Elapsed.TotalMilliseconds;
            if (!line.StartsWith('{')) continue;
            try
            {
                using var document = JsonDocument.Parse(line);
                if (document.RootElement.TryGetProperty("stage", out var stage)) stages[stage.ToString()] = arrived;
                else
                {
                    report = document.RootElement.Clone();
                    wall = arrived;
                }
            }
            catch (JsonException) { }
        }
        process.WaitForExit();
        return new ChildRun(report, wall, stages, errors.Result);
    }

    static void KillQuietly(Process process)
    {
        try { process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    /// <summary>This executable: the apphost itself, or dotnet with the assembly when started as "dotnet Zelvaro.Bench.dll".</summary>
    public static ProcessStartInfo SelfStart()
    {
        var assembly = typeof(ChildRun).Assembly.Location;
        var processPath = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(processPath);
        if (Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(assembly);
        return start;
    }
}
