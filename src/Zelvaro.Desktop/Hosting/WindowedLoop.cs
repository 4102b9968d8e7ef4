using System.Collections.Concurrent;
using Zelvaro.Desktop.Driver;
using Zelvaro.Desktop.Window;
using Zelvaro.Hosting;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The game in its window: frames in real time, and with --drive the script's requests applied
/// between frames. Standard input is read on a thread of its own, so a script that is slow to
/// write never holds up a frame.
/// </summary>
public static class WindowedLoop
{
    /// <summary>Runs frames in <paramref name="window"/> until it is closed, the game quits or the script ends.</summary>
    public static void Run(WindowHost window, Stream? replies, QuitSignal signal)
    {
        var engine = GameEngine.Current;
        StreamReplySink? sink = null;
        DriverSession? session = null;
        ConcurrentQueue<RequestLine>? requests = null;
        if (replies != null)
        {
            sink = new StreamReplySink(replies);
            session = new DriverSession(sink, window.RequestScreenshot);
            requests = StartReading(Console.OpenStandardInput());
        }

        while (!window.ShouldClose && !engine.HasQuit && session is not { Ended: true })
        {
            if (signal.Raised) engine.RequestQuit();
            var delta = window.BeginFrame();
            if (session != null && !ApplyRequests(session, requests!)) break;
            if (session is { Ended: true }) break;
            engine.Step(delta);
            session?.AfterFrame();
            window.Draw();
            session?.Poll();
            sink?.Flush();
        }
        session?.EndOfGame(window.ShouldClose ? "the window was closed" : "the game quit");
        sink?.Flush();
    }

    /// <summary>How the window opens for <paramref name="options"/>.</summary>
    public static WindowOptions WindowOptionsFor(CommandLineOptions options) =>
        new(DriverOwnsInput: options.Drive, TargetFps: options.Fps, DataFolder: KnownDataFolder(options.DataDir), RememberDisplay: true);

    /// <summary>The data folder the game will use, or null when it cannot be made (the game's own start says why).</summary>
    public static string? KnownDataFolder(string? dataDir)
    {
        try
        {
            return Zelvaro.Engine.DataFolder.Resolve(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Carries out the requests that have come in, up to one that must wait for frames; false at the end of the input.</summary>
    static bool ApplyRequests(DriverSession session, ConcurrentQueue<RequestLine> requests)
    {
        // Frames pass in real time here, so a long wait whose script has gone must not run on.
        if (session.IsWaiting && requests.TryPeek(out var next) && next.EndOfInput) session.InputClosed();
        while (!session.IsWaiting && !session.Ended && requests.TryDequeue(out var request))
        {
            if (request.EndOfInput) return false;
            if (request.TooLong) session.Refuse($"the request is longer than {LineReader.DefaultMaxLineBytes} bytes");
            else session.Execute(request.Bytes);
        }
        return true;
    }

    readonly record struct RequestLine(byte[] Bytes, bool TooLong, bool EndOfInput);

    static ConcurrentQueue<RequestLine> StartReading(Stream input)
    {
        var queue = new ConcurrentQueue<RequestLine>();
        var reader = new Thread(() =>
        {
            var lines = new LineReader(input);
            try
            {
                while (lines.ReadLine(out var line)) queue.Enqueue(new RequestLine(line.ToArray(), lines.LastLineTooLong, false));
            }
            catch (IOException) { }
            queue.Enqueue(new RequestLine([], false, true));
        })
        {
            IsBackground = true,
            Name = "driver input",
        };
        reader.Start();
        return queue;
    }
}
