using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The built game started headless under the driver, as a script starts it (its own process, its real
/// standard streams), so a reliability run can kill it, watch its memory and read its log file.
/// One request line in, one reply line back; a reply that does not come in time is a failure.
/// </summary>
public sealed class GameProcess : GameChannel
{
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(120);

    readonly Process process;
    readonly BlockingCollection<string?> replies = new();
    readonly StringBuilder errors = new();
    readonly object errorsGate = new();

    GameProcess(Process process, string dataFolder)
    {
        this.process = process;
        DataFolder = dataFolder;
        var reader = new Thread(ReadReplies) { IsBackground = true, Name = "game replies" };
        reader.Start();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errorsGate) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    public string DataFolder { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>Waits for the game to exit and, once it has, for the last of its output to be read.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>Every line the game wrote on standard error so far (its log, and any crash report).</summary>
    public override string Errors
    {
        get { lock (errorsGate) return errors.ToString(); }
    }

    /// <summary>Starts the game with the driver on <paramref name="dataFolder"/>, headless unless told otherwise, with any further options.</summary>
    public static GameProcess Start(string dataFolder, IEnumerable<string>? options = null, IReadOnlyDictionary<string, string?>? environment = null, bool headless = true)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        start.ArgumentList.Add(typeof(Zelvaro.Desktop.Hosting.Launcher).Assembly.Location);
        if (headless) start.ArgumentList.Add("--headless");
        foreach (var option in new[] { "--drive", "--data-dir", dataFolder }.Concat(options ?? [])) start.ArgumentList.Add(option);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        return new GameProcess(process, dataFolder);
    }

    void ReadReplies()
    {
        try
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null) replies.Add(line);
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        // The end of the output; nobody may be listening any more, which is fine.
        replies.Add(null);
    }

    /// <summary>Sends one request line (sent as it is, malformed or not) and returns the raw reply line.</summary>
    /// <exception cref="GameProcessException">The game ended, or did not answer in time.</exception>
    public override string SendRaw(string line) => SendRawBytes(Encoding.UTF8.GetBytes(line));

    public override string SendRawBytes(byte[] line)
    {
        if (line.Contains((byte)'\n')) throw new ArgumentException("a request is one line", nameof(line));
        try
        {
            var input = process.StandardInput.BaseStream;
            input.Write(line);
            input.WriteByte((byte)'\n');
            input.Flush();
        }
        catch (IOException e)
        {
            throw new GameProcessException($"the game stopped reading requests ({e.Message})", Errors);
        }
        if (!replies.TryTake(out var reply, ReplyTimeout))
            throw new GameProcessException($"no reply within {ReplyTimeout.TotalSeconds:0} s to {Shorten(Encoding.UTF8.GetString(line))}", Errors);
        if (reply == null)
        {
            replies.Add(null);
            // Its last words on standard error arrive a moment after the end of its output.
            if (process.WaitForExit(TimeSpan.FromSeconds(10))) process.WaitForExit();
            throw new GameProcessException($"the game ended without answering {Shorten(Encoding.UTF8.GetString(line))}", Errors);
        }
        return reply;
    }

    /// <summary>The game's resident memory now (its working set), in bytes.</summary>
    public override long MemoryBytes
    {
        get
        {
            process.Refresh();
            return process.WorkingSet64;
        }
    }

    /// <summary>SIGKILL: no quit callbacks, no flush, nothing.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    /// <summary>Asks the game to quit as a script does and waits for it to exit.</summary>
    public override bool Quit(TimeSpan timeout)
    {
        try
        {
            QuitReply = SendRaw("""{"cmd":"quit"}""");
        }
        catch (GameProcessException) { }
        try { process.StandardInput.Close(); }
        catch (IOException) { }
        if (process.WaitForExit(timeout)) return true;
        Kill();
        return false;
    }

    public override string MemoryKind => "resident memory";

    public override void Dispose()
    {
        if (!process.HasExited) Kill();
        // The reply queue is left to the collector: the reading thread may still add the end of the output to it.
        process.Dispose();
    }
}

