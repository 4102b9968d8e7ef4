using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Window;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>
/// The built game as a child process, started the way a script starts it, and talked to one
/// request at a time over its real standard streams: each reply is read before the next request is
/// written, so a script can decide what to send from what it got back.
/// </summary>
public sealed class GameProcess : IDisposable
{
    static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(120);

    readonly Process process;
    readonly StringBuilder errors = new();

    public GameProcess(ProcessStartInfo start)
    {
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    /// <summary>What the game wrote to standard error so far (its log and its start-up messages).</summary>
    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>
    /// Where the tests' games look for the promotion feed unless a test serves one: nothing listens
    /// there, so a publisher's server left running on the machine's default port never pops its
    /// entrance tile over a test's buttons.
    /// </summary>
    public const string NoFeed = "http://127.0.0.1:9/Cross-Promotions/iOS/Quellmar.xml";

    /// <summary>The game's executable with these arguments; the executable's assembly is copied beside the tests.</summary>
    public static ProcessStartInfo Headless(params string[] args)
    {
        var start = Redirected(new ProcessStartInfo("dotnet"));
        start.ArgumentList.Add(typeof(Launcher).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        AwayFromTheDefaultFeed(start, args);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    /// <summary>The game in its window with the driver, on the real display or a virtual one from xvfb-run.</summary>
    public static ProcessStartInfo Windowed(string dataFolder, params string[] args)
    {
        var display = WindowCheck.DisplayAvailable();
        var start = Redirected(new ProcessStartInfo(display ? "dotnet" : "xvfb-run"));
        if (!display)
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { typeof(Launcher).Assembly.Location, "--drive", "--data-dir", dataFolder }) start.ArgumentList.Add(arg);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        AwayFromTheDefaultFeed(start, args);
        return start;
    }

    static void AwayFromTheDefaultFeed(ProcessStartInfo start, string[] args)
    {
        // Only a game a script drives; the other modes keep the arguments their test gives.
        if (!args.Contains("--drive") && !start.ArgumentList.Contains("--drive") || args.Contains("--feed-url")) return;
        start.ArgumentList.Add("--feed-url");
        start.ArgumentList.Add(NoFeed);
    }

    static ProcessStartInfo Redirected(ProcessStartInfo start)
    {
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }

    /// <summary>Writes one request and reads its one reply line.</summary>
    public JsonElement Send(string request)
    {
        process.StandardInput.WriteLine(request);
        process.StandardInput.Flush();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(ReplyTimeout)) Assert.Fail($"no reply to {request} within {ReplyTimeout.TotalSeconds} s; standard error:\n{Errors}");
        Assert.True(line.Result != null, $"the game ended before answering {request}; standard error:\n{Errors}");
        using var reply = JsonDocument.Parse(line.Result!);
        return reply.RootElement.Clone();
    }

    /// <summary>
    /// Writes one request and reads its reply, as <see cref="Send"/> does, but says false instead of
    /// failing when the game ended before it answered.
    /// </summary>
    public bool TrySend(string request, out JsonElement reply)
    {
        reply = default;
        try
        {
            process.StandardInput.WriteLine(request);
            process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return false;
        }
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(ReplyTimeout)) Assert.Fail($"no reply to {request} within {ReplyTimeout.TotalSeconds} s; standard error:\n{Errors}");
        if (line.Result == null) return false;
        using var parsed = JsonDocument.Parse(line.Result);
        reply = parsed.RootElement.Clone();
        return true;
    }

    public JsonElement Ok(string request)
    {
        var reply = Send(request);
        Assert.True(reply.GetProperty("ok").GetBoolean(), $"{request} -> {reply.GetRawText()}");
        return reply;
    }

    /// <summary>Closes standard input, which ends the game as a quit does, and waits for it to exit.</summary>
    public int Finish(TimeSpan timeout)
    {
        process.StandardInput.Close();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit at the end of its input");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            try { process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.WaitForExit();
        }
        process.Dispose();
    }
}
