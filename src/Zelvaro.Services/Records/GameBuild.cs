using System.Diagnostics;
using System.Text;

namespace Zelvaro.Services.Records;

/// <summary>The outcome of one run of the game.</summary>
public sealed record GameRun(int ExitCode, string Output, bool TimedOut);

/// <summary>
/// The game's own executable, which the server runs to replay laps: a native or self-contained build
/// started directly, or a framework build's .dll started through <c>dotnet</c>. Its version, as its
/// <c>--version</c> prints it, is the one version of lap this server verifies.
/// </summary>
public sealed class GameBuild
{
    GameBuild(string path, string version)
    {
        Path = path;
        Version = version;
    }

    public string Path { get; }

    /// <summary>"1.0.0 (commit 1a2b3c4d5e6f)", as the game's --version gives it after its name.</summary>
    public string Version { get; }

    /// <summary>Asks the game at <paramref name="path"/> its version.</summary>
    /// <exception cref="InvalidOperationException">It is not there, does not start or gives no version.</exception>
    public static async Task<GameBuild> ProbeAsync(string path, TimeSpan limit)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!File.Exists(full)) throw new InvalidOperationException($"there is no game at {full}");
        var run = await RunAsync(full, ["--version"], limit, CancellationToken.None).ConfigureAwait(false);
        var line = run.Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        if (run.TimedOut || run.ExitCode != 0 || !line.StartsWith("zelvaro ", StringComparison.Ordinal))
            throw new InvalidOperationException($"{full} gives no game version (exit code {run.ExitCode})");
        return new GameBuild(full, line["zelvaro ".Length..]);
    }

    /// <summary>
    /// Whether a lap record's version (the build's informational version, "1.0.0+commit...") is this
    /// build's, as far as --version tells: the same version and the same commit's first twelve digits.
    /// The replay itself compares the whole text.
    /// </summary>
    public bool IsVersion(string lapVersion) => Shown(lapVersion) == Version;

    /// <summary>A lap record's version as --version shows one.</summary>
    public static string Shown(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        return $"{informational[..plus]} (commit {commit[..Math.Min(12, commit.Length)]})";
    }

    public Task<GameRun> RunAsync(IReadOnlyList<string> args, TimeSpan limit, CancellationToken cancellation) => RunAsync(Path, args, limit, cancellation);

    static async Task<GameRun> RunAsync(string path, IReadOnlyList<string> args, TimeSpan limit, CancellationToken cancellation)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        if (path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(path);
        }
        else start.FileName = path;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The replay needs no display and must not find the publisher's own settings or addresses.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{path} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync(cancellation);
        var errors = process.StandardError.ReadToEndAsync(cancellation);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            return new GameRun(-1, "", true);
        }
        var text = await output.ConfigureAwait(false);
        await errors.ConfigureAwait(false);
        return new GameRun(process.ExitCode, text, false);
    }
}
