using System.Diagnostics;
using System.Text;
using Zelvaro.Services;

namespace Zelvaro.Tools.ServicesLoad;

/// <summary>
/// `zelvaro-services` as a child process on a fixed port and database file, so that a run can kill
/// it without warning (SIGKILL) and start it again on the same file, as a crash and a restart would.
/// </summary>
public sealed class ServicesProcess : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    readonly StringBuilder output = new();
    Process? process;

    public ServicesProcess(int port, string databaseFile)
    {
        Port = port;
        DatabaseFile = databaseFile;
    }

    public int Port { get; }
    public string DatabaseFile { get; }
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    /// <summary>Everything the server printed, across its restarts.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Starts the server and waits until its page answers.</summary>
    public async Task StartAsync(HttpClient client)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var arg in new[] { typeof(ServicesServer).Assembly.Location, "--services", "--port", Port.ToString(), "--db", DatabaseFile })
            start.ArgumentList.Add(arg);
        process = Process.Start(start) ?? throw new InvalidOperationException("the services process did not start");
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var deadline = Stopwatch.StartNew();
        while (true)
        {
            if (process.HasExited) throw new InvalidOperationException($"the services process ended with {process.ExitCode}:\n{Output}");
            try
            {
                using var answer = await client.GetAsync(BaseAddress + "/summary.json").ConfigureAwait(false);
                if (answer.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (deadline.Elapsed > StartTimeout) throw new TimeoutException($"the services did not answer within {StartTimeout.TotalSeconds} s:\n{Output}");
            await Task.Delay(50).ConfigureAwait(false);
        }
    }

    /// <summary>SIGKILL: no shutdown, no flush; whatever was not committed is gone.</summary>
    public void Kill()
    {
        if (process is null || process.HasExited) return;
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>SIGTERM, as a service manager stops it: the same orderly stop as Ctrl+C.</summary>
    public void Stop()
    {
        if (process is null || process.HasExited) return;
        using (var signal = Process.Start("kill", ["-TERM", process.Id.ToString()])) signal.WaitForExit();
        if (!process.WaitForExit(10_000)) Kill();
    }

    public void Dispose()
    {
        Kill();
        process?.Dispose();
    }

    void Keep(string? line)
    {
        if (line is null) return;
        lock (output) output.AppendLine(line);
    }
}
