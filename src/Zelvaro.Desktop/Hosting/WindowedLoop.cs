using System.Collections.Concurrent;
using Zelvaro.Desktop.Driver;
using Zelvaro.Desktop.Window;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The game in its window: frames in real time, and with --drive the script's requests applied
/// between frames. Standard input is read on a thread of its own, so a script that is slow to
/// write never holds up a frame.
/// </summary>
public static class WindowedLoop
{
    public static void Run(CommandLineOptions options, Stream? replies, QuitSignal signal)
    {
        using var window = OpenWindow(options);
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

    static WindowHost OpenWindow(CommandLineOptions options)
    {
        try
        {
            return new WindowHost(new WindowOptions(DriverOwnsInput: options.Drive, TargetFps: options.Fps, RememberDisplay: true));
        }
        catch (InvalidOperationException e)
        {
            throw new HostStartException(e.Message);
        }
    }

    /// <summary>Carries out the requests that have come in, up to one that must wait for frames; false at the end of the input.</summary>
    static bool ApplyRequests(DriverSession session, ConcurrentQueue<RequestLine> requests)
    {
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
