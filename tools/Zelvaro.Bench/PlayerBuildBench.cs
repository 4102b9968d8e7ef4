using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Zelvaro.Bench;

/// <summary>One build of the game a player starts: the executable ./run made (native, or ReadyToRun where that was not possible), or another given for comparison.</summary>
public sealed record PlayerBuild(string Label, string Executable)
{
    /// <summary>The game as ./run builds it, from the source tree this benchmark runs in; null when it has not been built.</summary>
    public static PlayerBuild? OfRun()
    {
        var root = BenchPaths.RepositoryRoot();
        if (root == null) return null;
        var folder = Path.Combine(root, "src", "Zelvaro.Desktop", "bin", "Release", "net10.0", "run");
        var stamp = Path.Combine(folder, ".built-by-run");
        var executable = Path.Combine(folder, "Zelvaro.Desktop");
        if (!File.Exists(stamp) || !File.Exists(executable)) return null;
        return new PlayerBuild(File.ReadAllText(stamp).Trim(), executable);
    }
}

/// <summary>What one build measured, each a median where it was started several times.</summary>
public sealed record PlayerBuildFigures(
    PlayerBuild Build, double StartMs, double StartThroughRunMs, IReadOnlyList<(int Level, double Fresh, double Settled)> Races, double PeakRaceBytes, double PeakMenuBytes, string? Problem);

/// <summary>
/// The player's build measured from outside, as a player or a script meets it: process start to the
/// first drawn menu frame in the window (the driver's first step answered), started directly and
/// through ./run, beside a bare Raylib window's start; and headless autopilot races through the
/// driver, in a fresh process (its first race) and settled (the third race of a level in one process).
/// </summary>
public static class PlayerBuildBench
{
    public const int Starts = 7;
    static readonly int[] Levels = [1, 5, 12, 22];
    static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(120);

    public static PlayerBuildFigures Run(PlayerBuild build, bool throughRun)
    {
        var data = Path.Combine(Path.GetTempPath(), "zelvaro-bench-player-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A returning player's start: the first, unmeasured one makes the folder and its caches.
            StartToMenu([build.Executable], data, out _);
            var direct = new List<double>();
            var viaRun = new List<double>();
            var menuBytes = new List<double>();
            for (int i = 0; i < Starts; i++)
            {
                direct.Add(StartToMenu([build.Executable], data, out var peak));
                menuBytes.Add(peak);
                if (throughRun && BenchPaths.RepositoryRoot() is { } root) viaRun.Add(StartToMenu([Path.Combine(root, "run")], data, out _));
            }
            var races = new List<(int, double, double)>();
            double peakRace = 0;
            foreach (var level in Levels)
            {
                var (fresh, settled, peak) = Race(build.Executable, level, data);
                races.Add((level, fresh, settled));
                peakRace = Math.Max(peakRace, peak);
            }
            return new PlayerBuildFigures(build, StartupComparison.Median(direct), StartupComparison.Median(viaRun), races, peakRace, StartupComparison.Median(menuBytes), null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or TimeoutException or JsonException or System.ComponentModel.Win32Exception)
        {
            return new PlayerBuildFigures(build, double.NaN, double.NaN, [], double.NaN, double.NaN, e.Message);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Milliseconds from starting <paramref name="command"/> to the answer of its first frame, straight into the menu.</summary>
    static double StartToMenu(string[] command, string data, out double peakBytes)
    {
        var clock = Stopwatch.StartNew();
        using var game = new DrivenGame(command, ["--level", "0", "--fps", "0", "--drive", "--data-dir", data]);
        game.Send("""{"cmd":"step","frames":1}""");
        var elapsed = clock.Elapsed.TotalMilliseconds;
        peakBytes = game.PeakBytes();
        game.Quit();
        return elapsed;
    }

    /// <summary>Game seconds per wall second of the first race in a fresh process, and of the third race on the same level.</summary>
    static (double Fresh, double Settled, double PeakBytes) Race(string executable, int level, string data)
    {
        using var game = new DrivenGame([executable], ["--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--drive", "--data-dir", data]);
        var fresh = OneRace(game);
        double settled = double.NaN;
        for (int again = 0; again < 2; again++)
        {
            game.Send($$"""{"cmd":"load","index":{{level}}}""");
            settled = OneRace(game);
        }
        var peak = game.PeakBytes();
        game.Quit();
        return (fresh, settled, peak);
    }

    static double OneRace(DrivenGame game)
    {
        game.Send("""{"cmd":"autopilot","on":true}""");
        var started = game.Send("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":60}""");
        var clock = Stopwatch.StartNew();
        var ended = game.Send("""{"cmd":"waitfor","path":"GameUI.manage.gameFinished","equals":true,"timeout":600}""");
        var wall = clock.Elapsed.TotalSeconds;
        if (!started.GetProperty("ok").GetBoolean() || !ended.GetProperty("ok").GetBoolean())
            throw new InvalidOperationException($"the race did not run to its end: {ended}");
        return (ended.GetProperty("gameTime").GetDouble() - started.GetProperty("gameTime").GetDouble()) / wall;
    }

    /// <summary>The game started with the driver, one request and one reply at a time.</summary>
    sealed class DrivenGame : IDisposable
    {
        readonly Process process;

        public DrivenGame(string[] command, string[] args)
        {
            var start = new ProcessStartInfo(command[0])
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in command.Skip(1).Concat(args)) start.ArgumentList.Add(arg);
            process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start");
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
        }

        public JsonElement Send(string request)
        {
            process.StandardInput.WriteLine(request);
            process.StandardInput.Flush();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(ReplyTimeout)) throw new TimeoutException($"no reply to {request}");
            if (line.Result is not { } text) throw new InvalidOperationException($"the game ended before answering {request} (exit code {(process.HasExited ? process.ExitCode : 0)})");
            using var reply = JsonDocument.Parse(text);
            return reply.RootElement.Clone();
        }

        /// <summary>The process's peak resident memory so far (VmHWM), in bytes.</summary>
        public double PeakBytes()
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return double.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
            catch (IOException) { }
            return double.NaN;
        }

        public void Quit()
        {
            try
            {
                Send("""{"cmd":"quit"}""");
                process.StandardInput.Close();
            }
            catch (IOException) { }
            process.WaitForExit(30_000);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); }
                catch (InvalidOperationException) { }
            }
            process.Dispose();
        }
    }
}

/// <summary>Where the benchmark's source tree is.</summary>
static class BenchPaths
{
    /// <summary>The folder with Zelvaro.slnx above this executable, or null outside a source tree.</summary>
    public static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Zelvaro.slnx"))) return folder.FullName;
        return null;
    }
}
