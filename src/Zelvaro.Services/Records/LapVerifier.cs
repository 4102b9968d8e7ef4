using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;

namespace Zelvaro.Services.Records;

/// <summary>What the game's replay of a submitted lap said.</summary>
/// <param name="Verified">The lap finished, within <see cref="LapVerifier.ToleranceSeconds"/> of the time its record claims.</param>
/// <param name="Reason">Why it was refused, in words; empty when verified.</param>
/// <param name="LapTime">The time the replay finished in: the time the boards keep.</param>
/// <param name="RecordedTime">The time the lap's record claims.</param>
/// <param name="Level">The level the record names, as the replay read it.</param>
/// <param name="Vehicle">The car the record names.</param>
/// <param name="GameVersion">The game version the record names.</param>
/// <param name="Ghost">The ghost lap the replay drove (the game's ghost file), for other players to race; none when refused.</param>
/// <param name="ReplaySeconds">Wall-clock seconds the replay took.</param>
public sealed record LapVerdict(bool Verified, string Reason, double LapTime, double RecordedTime, int Level, int Vehicle, string GameVersion, byte[]? Ghost, double ReplaySeconds);

/// <summary>The verification queue is full: the client should try again later.</summary>
public sealed class VerifierBusyException : Exception
{
    public VerifierBusyException() : base("the lap verification queue is full") { }
}

/// <summary>
/// Checks submitted laps by driving them again with the game itself: each lap is written to a scratch
/// folder and the game runs <c>--replay</c> on it headless, as a child process, with a wall-clock limit.
/// A few workers take laps from a bounded queue, so a burst of submissions waits its turn (or is told
/// to come back, once the queue is full) and never takes a request thread or the collector's time.
/// The replay keeps the ghost it drove in its data folder; that ghost is what other players race.
/// </summary>
public sealed class LapVerifier : IAsyncDisposable
{
    /// <summary>
    /// How far a replay's lap time may be from the recorded one: half a millisecond. The same build
    /// replays its own laps to the bit; the Windows build's laps replay on Linux over the same steps
    /// to within a few microseconds (the last bits of the line's crossing), so this is a wide margin,
    /// and twenty times finer than the hundredth a player sees: an edited hundredth never passes. The
    /// boards keep the server's own replayed time, not the claim.
    /// </summary>
    public const double ToleranceSeconds = 0.0005;

    readonly GameBuild game;
    readonly TimeSpan limit;
    readonly Channel<Job> queue;
    readonly Task[] workers;
    readonly CancellationTokenSource stopping = new();
    readonly string scratchRoot;

    sealed record Job(byte[] Lap, TaskCompletionSource<LapVerdict> Verdict);

    public LapVerifier(GameBuild game, int workers, int queueLength, TimeSpan limit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(queueLength, 1);
        this.game = game;
        this.limit = limit;
        scratchRoot = Directory.CreateTempSubdirectory("zelvaro-verify-").FullName;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(queueLength) { FullMode = BoundedChannelFullMode.Wait, SingleReader = false });
        this.workers = Enumerable.Range(0, workers).Select(_ => Task.Run(WorkAsync)).ToArray();
    }

    public GameBuild Game => game;

    /// <summary>Laps waiting for a worker right now.</summary>
    public int Waiting => queue.Reader.Count;

    /// <summary>The verdict on <paramref name="lap"/> (a lap record file's bytes).</summary>
    /// <exception cref="VerifierBusyException">The queue is full.</exception>
    public Task<LapVerdict> VerifyAsync(byte[] lap)
    {
        var job = new Job(lap, new TaskCompletionSource<LapVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!queue.Writer.TryWrite(job)) throw new VerifierBusyException();
        return job.Verdict.Task;
    }

    async Task WorkAsync()
    {
        try
        {
            await foreach (var job in queue.Reader.ReadAllAsync(stopping.Token).ConfigureAwait(false))
            {
                try { job.Verdict.TrySetResult(await ReplayAsync(job.Lap).ConfigureAwait(false)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
                {
                    job.Verdict.TrySetResult(Refused("the lap could not be replayed here: " + e.Message));
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    async Task<LapVerdict> ReplayAsync(byte[] lap)
    {
        var folder = Path.Combine(scratchRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        try
        {
            var file = Path.Combine(folder, "lap.lap");
            await File.WriteAllBytesAsync(file, lap, stopping.Token).ConfigureAwait(false);
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            var run = await game.RunAsync(["--replay", file, "--data-dir", data], limit, stopping.Token).ConfigureAwait(false);
            double seconds = clock.Elapsed.TotalSeconds;
            if (run.TimedOut) return Refused($"the replay took longer than {limit.TotalSeconds:0} s", seconds);
            var line = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
            if (line == null) return Refused($"the replay said nothing (exit code {run.ExitCode})", seconds);
            using var json = JsonDocument.Parse(line);
            var root = json.RootElement;
            if (!root.TryGetProperty("ok", out var ok) || !ok.GetBoolean())
            {
                // The replay names the file it read: the client needs the reason, not the server's folders.
                var said = root.TryGetProperty("error", out var error) ? error.GetString() ?? "refused" : "refused";
                return Refused(said.Replace(file, "the lap", StringComparison.Ordinal), seconds);
            }
            double lapTime = root.GetProperty("lapTime").GetDouble();
            double recorded = root.GetProperty("recordedLapTime").GetDouble();
            int level = root.GetProperty("level").GetInt32();
            int vehicle = root.GetProperty("vehicle").GetInt32();
            string version = root.GetProperty("gameVersion").GetString() ?? "";
            string outcome = root.GetProperty("outcome").GetString() ?? "";
            bool matches = outcome == "finished" && Math.Abs(lapTime - recorded) <= ToleranceSeconds;
            if (!matches)
            {
                string why = outcome == "finished"
                    ? $"the inputs drive the lap in {Seconds(lapTime)} s, not the {Seconds(recorded)} s it claims"
                    : $"the inputs do not finish the lap (the replay ended: {outcome})";
                return new LapVerdict(false, why, lapTime, recorded, level, vehicle, version, null, seconds);
            }
            byte[]? ghost = null;
            var ghostFile = Path.Combine(data, "ghosts", "level-" + level.ToString("00", CultureInfo.InvariantCulture) + ".ghost");
            if (File.Exists(ghostFile)) ghost = await File.ReadAllBytesAsync(ghostFile, stopping.Token).ConfigureAwait(false);
            return new LapVerdict(true, "", lapTime, recorded, level, vehicle, version, ghost, seconds);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or FormatException)
        {
            return Refused("the replay's answer could not be read", clock.Elapsed.TotalSeconds);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string Seconds(double value) => value.ToString("0.0000", CultureInfo.InvariantCulture);

    static LapVerdict Refused(string reason, double seconds = 0) => new(false, reason, 0, 0, 0, 0, "", null, seconds);

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        stopping.Cancel();
        try { await Task.WhenAll(workers).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        while (queue.Reader.TryRead(out var job)) job.Verdict.TrySetResult(Refused("the server is stopping"));
        stopping.Dispose();
        try { Directory.Delete(scratchRoot, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
