using System.Diagnostics;
using System.Globalization;
using System.Text;
using PrefsKillProbe;

namespace Zelvaro.Engine.Tests.Prefs;

/// <summary>
/// A separate process writes preferences one after another and reports each write once it has
/// returned; it is killed (SIGKILL) at random moments, over and over. After every kill the store
/// must open cleanly and hold exactly the state after all reported writes, or after one more (the
/// write that was under way when the kill came).
/// </summary>
public sealed class PreferenceStoreKillTests : IDisposable
{
    // Each test logs into an engine of its own.
    public PreferenceStoreKillTests() => GameEngine.Boot();

    const int Rounds = 20;

    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Killing_the_writer_at_any_moment_keeps_every_acknowledged_write()
    {
        var seed = Environment.TickCount;
        var random = new System.Random(seed);
        var model = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        long next = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var context = $"seed {seed}, round {round}";
            var lastAcknowledged = RunProbeUntilKilled(next, random, context);
            for (; next <= lastAcknowledged; next++) ProbeWrites.Apply(model, next);

            var logFrom = Debug.LineCount;
            var actual = PreferenceStore.Open(folder.Path).Snapshot().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

            Assert.True(Debug.LinesSince(logFrom).Count == 0, $"{context}: {string.Join(" | ", Debug.LinesSince(logFrom))}");
            Assert.DoesNotContain(folder.FileNames(), n => n.Contains("corrupt", StringComparison.Ordinal));
            if (SameContents(model, actual)) continue;
            var withWriteInFlight = new Dictionary<string, PreferenceValue>(model, StringComparer.Ordinal);
            ProbeWrites.Apply(withWriteInFlight, next);
            Assert.True(SameContents(withWriteInFlight, actual),
                $"{context}: after write {next - 1} the store holds {Describe(actual)}, expected {Describe(model)}");
            // The next run repeats the write that was in flight; every write is absolute, so that is harmless.
        }

        Assert.True(next > Rounds, $"seed {seed}: the probe made only {next} writes in {Rounds} runs");
    }

    long RunProbeUntilKilled(long first, System.Random random, string context)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", ProbePath(), folder.Path, first.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);

        using var probe = Process.Start(start) ?? throw new InvalidOperationException("could not start the probe");
        var errors = new StringBuilder();
        probe.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        probe.BeginErrorReadLine();

        var last = first - 1;
        var wanted = random.Next(0, 60);
        for (var seen = 0; seen < wanted; seen++)
        {
            var line = probe.StandardOutput.ReadLine();
            if (line == null)
            {
                probe.WaitForExit();
                lock (errors) Assert.Fail($"{context}: the probe stopped by itself (exit {probe.ExitCode}): {errors}");
            }
            last = Math.Max(last, long.Parse(line, CultureInfo.InvariantCulture));
        }

        // Let the kill fall somewhere inside the following writes, not always right after an ack.
        if (random.Next(3) == 0) Thread.Sleep(random.Next(0, 15));
        else Thread.SpinWait(random.Next(0, 200_000));
        probe.Kill();
        probe.WaitForExit();

        // Acks already in the pipe when the kill came count too; a torn last line parses smaller and is ignored by Max.
        for (var line = probe.StandardOutput.ReadLine(); line != null; line = probe.StandardOutput.ReadLine())
            if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) last = Math.Max(last, n);
        return last;
    }

    static bool SameContents(Dictionary<string, PreferenceValue> expected, Dictionary<string, PreferenceValue> actual) =>
        expected.Count == actual.Count && expected.All(e => actual.TryGetValue(e.Key, out var v) && v == e.Value);

    static string Describe(Dictionary<string, PreferenceValue> entries) =>
        PreferenceSnapshotJson.Format(entries.OrderBy(e => e.Key, StringComparer.Ordinal));

    static string ProbePath()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "PrefsKillProbe.dll");
        Assert.True(File.Exists(path), $"the probe was not built next to the tests: {path}");
        return path;
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        return current != null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
