using Zelvaro.Desktop.Driver;
using Zelvaro.Hosting;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The game without a window: driven by a script on standard input, or left to run frames until it quits.</summary>
public static class HeadlessLoop
{
    /// <summary>
    /// Answers requests from <paramref name="input"/> until "quit", the game's own quit or the end
    /// of the input. Replies are flushed whenever the script has nothing more buffered for us, so a
    /// script that sends many requests at once is not slowed by one write per reply.
    /// </summary>
    public static void RunDriven(Stream input, Stream output)
    {
        var sink = new StreamReplySink(output);
        var driver = new HeadlessDriver(sink);
        var reader = new LineReader(input);
        while (!driver.Ended)
        {
            if (!reader.HasBufferedLine) sink.Flush();
            if (!reader.ReadLine(out var line)) break;
            if (reader.LastLineTooLong) driver.Refuse($"the request is longer than {LineReader.DefaultMaxLineBytes} bytes");
            else driver.Handle(line);
        }
        sink.Flush();
    }

    /// <summary>Runs frames of 1/60 s as fast as they go until the game quits or a quit signal comes (a soak run).</summary>
    public static void RunUntilQuit(QuitSignal signal)
    {
        var engine = GameEngine.Current;
        while (!engine.HasQuit)
        {
            if (signal.Raised) engine.RequestQuit();
            engine.Step(HeadlessDriver.FrameSeconds);
        }
    }
}
