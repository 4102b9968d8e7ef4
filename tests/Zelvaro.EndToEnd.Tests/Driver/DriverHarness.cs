using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelvaro.Desktop.Driver;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>
/// The whole game started headless in this process, on a fresh data folder (or a given one, for a
/// second launch of the same install), with the driver's protocol fed line by line as a script
/// would feed it. The game opens at its splash, as a player's does.
/// </summary>
public sealed class DriverHarness : IDisposable, IReplySink
{
    readonly List<string> replies = new();
    readonly HeadlessDriver driver;
    readonly bool ownsFolder;

    public DriverHarness(CommandLineOptions? options = null, string? dataFolder = null)
    {
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? NewDataFolder();
        options ??= new CommandLineOptions();
        Host = GameHost.Start(options with { Headless = true, Drive = true, DataDir = DataFolder, FeedUrl = options.FeedUrl ?? GameProcess.NoFeed }, TextWriter.Null);
        driver = new HeadlessDriver(this);
    }

    public static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "zelvaro-driver-" + Guid.NewGuid().ToString("N"));

    public GameHost Host { get; }
    public string DataFolder { get; }
    public bool Ended => driver.Ended;

    void IReplySink.Send(ReadOnlySpan<byte> utf8Json) => replies.Add(Encoding.UTF8.GetString(utf8Json));

    /// <summary>Every reply the lines produced, in order.</summary>
    public List<string> SendLines(string text) => SendBytes(Encoding.UTF8.GetBytes(text));

    /// <summary>Every reply the raw input produced, in order: for bytes no string can carry.</summary>
    public List<string> SendBytes(byte[] input)
    {
        replies.Clear();
        // The game may have been started on another thread (a test guarding against a hanging start).
        Host.Engine.MakeCurrent();
        var reader = new LineReader(new MemoryStream(input));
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

    /// <summary>The value a public static method returns, called through the driver.</summary>
    public JsonElement Call(string path, params object[] args) =>
        Ok($$"""{"cmd":"call","path":"{{path}}","args":{{JsonSerializer.Serialize(args)}}}""").GetProperty("value");

    /// <summary>Frames pass until the value at <paramref name="path"/> equals <paramref name="json"/> (a JSON value).</summary>
    public JsonElement WaitFor(string path, string json, double timeoutSeconds) =>
        Ok($$"""{"cmd":"waitfor","path":"{{path}}","equals":{{json}},"timeout":{{Seconds(timeoutSeconds)}}}""");

    public JsonElement Wait(double seconds) => Ok($$"""{"cmd":"wait","seconds":{{Seconds(seconds)}}}""");

    public JsonElement Step(int frames = 1) => Ok($$"""{"cmd":"step","frames":{{frames}}}""");

    public JsonElement Click(string text) => Ok($$"""{"cmd":"click","text":{{JsonSerializer.Serialize(text)}}}""");

    public JsonElement ClickPath(string path) => Ok($$"""{"cmd":"click","path":{{JsonSerializer.Serialize(path)}}}""");

    /// <summary>The whole preference store as the "prefs" command gives it.</summary>
    public JsonElement Prefs() => Ok("""{"cmd":"prefs"}""").GetProperty("prefs");

    /// <summary>
    /// Lets the splash play out and the menu start: the scene changes at the end of a frame and the
    /// menu's start steps run in the next one.
    /// </summary>
    public void OpenMenu()
    {
        WaitFor("Engine.Current.ActiveScene.name", "\"Menu\"", 10);
        Step();
    }

    public IEnumerable<JsonElement> Widgets() => Ok("""{"cmd":"widgets"}""").GetProperty("widgets").EnumerateArray();

    public JsonElement Widget(string path, string type) =>
        Widgets().Single(w => w.GetProperty("path").GetString() == path && w.GetProperty("type").GetString() == type);

    /// <summary>The ad on screen as the "ads" command names it ("interstitial", "rewarded", ...), or null.</summary>
    public string? AdShowing()
    {
        var showing = Ok("""{"cmd":"ads"}""").GetProperty("showing");
        return showing.ValueKind == JsonValueKind.Null ? null : showing.GetProperty("kind").GetString();
    }

    /// <summary>The game's ad controller holds a loaded rewarded video in its shared slot (other managers load their own).</summary>
    public bool RewardedVideoReady() => Call("GoogleAdMobController.instance.isRewardedAdReady", 1).GetBoolean();

    /// <summary>The game's ad controller holds a loaded interstitial in <paramref name="slot"/>.</summary>
    public bool InterstitialReady(int slot) => Call("GoogleAdMobController.instance.isInterstitalAdReady", slot).GetBoolean();

    /// <summary>Presses the ad's close button as soon as it takes the press, as a player waiting for it would.</summary>
    public void CloseAdWhenClosable(double timeoutSeconds = 10)
    {
        for (double waited = 0; ; waited += 0.1)
        {
            var reply = Send("""{"cmd":"ad","do":"close"}""");
            if (reply.GetProperty("ok").GetBoolean()) return;
            var error = reply.GetProperty("error").GetString()!;
            Assert.True(error.Contains("cannot be closed yet", StringComparison.Ordinal) && waited < timeoutSeconds, error);
            Wait(0.1);
        }
    }

    /// <summary>Frames pass, a few at a time, until <paramref name="condition"/> holds.</summary>
    public void WaitUntil(Func<bool> condition, double timeoutSeconds, string what)
    {
        for (double waited = 0; !condition(); waited += 0.1)
        {
            Assert.True(waited < timeoutSeconds, $"{what} did not happen within {timeoutSeconds} s");
            Wait(0.1);
        }
    }

    static string Seconds(double seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Host.Dispose();
        if (!ownsFolder) return;
        DeleteFolder(DataFolder);
    }

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
