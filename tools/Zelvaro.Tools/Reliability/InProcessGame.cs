using System.Text;
using Zelvaro.Desktop.Driver;
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The game hosted headless inside this process, fed request lines as the command line feeds them.
/// The engine is process-wide: one at a time. Its memory figure is the live managed heap after a
/// full collection, which tells a leak from a heap that has merely grown.
/// </summary>
public sealed class InProcessGame : GameChannel, IReplySink
{
    readonly GameHost host;
    readonly HeadlessDriver driver;
    readonly StringWriter log = new();
    string? reply;

    public InProcessGame(string dataFolder, CommandLineOptions? options = null)
    {
        DataFolder = dataFolder;
        host = GameHost.Start((options ?? new CommandLineOptions()) with { Headless = true, Drive = true, DataDir = dataFolder }, TextWriter.Synchronized(log));
        driver = new HeadlessDriver(this);
    }

    public string DataFolder { get; }
    public bool Ended => driver.Ended;

    void IReplySink.Send(ReadOnlySpan<byte> utf8Json) => reply = Encoding.UTF8.GetString(utf8Json);

    public override string SendRaw(string line) => SendRawBytes(Encoding.UTF8.GetBytes(line));

    public override string SendRawBytes(byte[] line)
    {
        if (driver.Ended) throw new GameProcessException($"the game has ended; {Shorten(Encoding.UTF8.GetString(line))} was not sent", Errors);
        reply = null;
        driver.Handle(line);
        return reply ?? throw new GameProcessException($"no reply to {Shorten(Encoding.UTF8.GetString(line))}", Errors);
    }

    public override string Errors => log.ToString();

    public override long MemoryBytes => GC.GetTotalMemory(forceFullCollection: true);
    public override string MemoryKind => "live managed heap";

    public override bool Quit(TimeSpan timeout)
    {
        try { QuitReply = SendRaw("""{"cmd":"quit"}"""); }
        catch (GameProcessException) { }
        return driver.Ended;
    }

    public override void Dispose() => host.Dispose();
}
