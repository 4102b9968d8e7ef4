using System.Text;
using System.Text.Json;
using Zelvaro.Desktop.Driver;
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>
/// The whole game started headless in this process, on a fresh data folder, with the driver's
/// protocol fed line by line as a script would feed it.
/// </summary>
public sealed class DriverHarness : IDisposable, IReplySink
{
    readonly List<string> replies = new();
    readonly HeadlessDriver driver;

    public DriverHarness(CommandLineOptions? options = null)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-driver-" + Guid.NewGuid().ToString("N"));
        Host = GameHost.Start((options ?? new CommandLineOptions()) with { Headless = true, Drive = true, DataDir = DataFolder }, TextWriter.Null);
        driver = new HeadlessDriver(this);
    }

    public GameHost Host { get; }
    public string DataFolder { get; }
    public bool Ended => driver.Ended;

    void IReplySink.Send(ReadOnlySpan<byte> utf8Json) => replies.Add(Encoding.UTF8.GetString(utf8Json));

    /// <summary>Every reply the lines produced, in order.</summary>
    public List<string> SendLines(string text)
    {
        replies.Clear();
        var reader = new LineReader(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        while (!driver.Ended && reader.ReadLine(out var line)) driver.Handle(line);
        return new List<string>(replies);
    }

    /// <summary>The one reply to one request.</summary>
    public JsonElement Send(string request)
    {
        var got = SendLines(request + "\n");
        Assert.Single(got);
        using var document = JsonDocument.Parse(got[0]);
        return document.RootElement.Clone();
    }

    public JsonElement Ok(string request)
    {
        var reply = Send(request);
        Assert.True(reply.GetProperty("ok").GetBoolean(), $"{request} -> {reply.GetRawText()}");
        return reply;
    }

    /// <summary>The reason of an ok:false reply.</summary>
    public string Error(string request)
    {
        var reply = Send(request);
        Assert.False(reply.GetProperty("ok").GetBoolean(), $"{request} -> {reply.GetRawText()}");
        return reply.GetProperty("error").GetString()!;
    }

    public JsonElement Value(string path) => Ok($$"""{"cmd":"get","path":"{{path}}"}""").GetProperty("value");

    public JsonElement Widget(string path, string type) =>
        Ok("""{"cmd":"widgets"}""").GetProperty("widgets").EnumerateArray()
            .Single(w => w.GetProperty("path").GetString() == path && w.GetProperty("type").GetString() == type);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
