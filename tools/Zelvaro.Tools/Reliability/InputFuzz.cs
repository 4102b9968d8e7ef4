using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Random play and random requests: taps on whatever widget is up (enabled or not), toggles and
/// sliders set to any value, keys held and released, touches anywhere (off the canvas too), frames,
/// scene loads, ads, the network, paths that lead nowhere, and malformed requests of every kind.
/// Every reply must be a reply (JSON with "ok"), the driver must never report a fault of its own,
/// and the log must hold no exception. Requests that are not text (bytes that are not UTF-8, escaped
/// lone surrogates, NULs, in names and in values) and runs beyond one request's limits (step, wait,
/// waitfor) must be refused, every one of them, at the start of the run and at random later.
/// A tap on EXIT ends the game as it should; the run starts it again.
/// </summary>
public static class InputFuzz
{
    /// <summary>A request line as bytes, and whether the game must refuse it.</summary>
    readonly record struct FuzzRequest(byte[] Line, bool MustBeRefused)
    {
        public static implicit operator FuzzRequest(string line) => new(Encoding.UTF8.GetBytes(line), false);
        public override string ToString() => GameChannel.Shorten(Encoding.UTF8.GetString(Line));
    }

    static readonly string[] Keys = ["Up", "Down", "Left", "Right", "Space", "Escape", "C", "W", "A", "S", "D", "Enter", "F11", "F12", "Backspace", "Tab", "Nope", ""];
    static readonly string[] Classes = ["GameUI", "MainMenu", "GoogleAdMobController", "GameData", "PlayerPrefs", "Time", "SceneManager", "Nothing"];
    static readonly string[] Members = ["manage", "Agent", "instance", "totalDriftCoins", "gameFinished", "panels", "vehicleSetting[3]", "vehicleSetting[-1]", "vehicleSetting[99999]", "x", "", "[0]", "..", "timeScale"];

    public static void Run(RunReport report, int commands, int seed, Func<string, GameChannel> startGame)
    {
        var random = new System.Random(seed);
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-inputfuzz-" + Guid.NewGuid().ToString("N"));
        int restarts = 0, refused = 0, sent = 0, hostileSent = 0;
        var game = startGame(folder);
        var log = new LogWatch(game);
        var hostile = NotTextOrBeyondLimits();
        try
        {
            while (sent < commands && report.Failures.Count < 10)
            {
                string request = "(a look at the widgets)";
                bool mustBeRefused = false;
                string reply;
                try
                {
                    // Every hostile request once at the start; then at random among the rest.
                    // Choosing a tap reads the widgets first, which finds out too if the game has ended.
                    var next = sent < hostile.Count ? hostile[sent] : random.Next(20) == 0 ? hostile[random.Next(hostile.Count)] : Next(random, game);
                    request = next.ToString();
                    mustBeRefused = next.MustBeRefused;
                    if (mustBeRefused) hostileSent++;
                    sent++;
                    reply = game.SendRawBytes(next.Line);
                }
                catch (GameProcessException e)
                {
                    // The game may end because the fuzz tapped EXIT, which quits cleanly; anything else is a failure.
                    if (!QuitCleanly(game)) report.Fail($"after {request}: {e.Message}");
                    game.Dispose();
                    game = startGame(folder);
                    log = new LogWatch(game);
                    restarts++;
                    continue;
                }
                if (!IsReply(reply, out bool ok, out string? error)) report.Fail($"{request} got a reply that is not a driver reply: {GameChannel.Shorten(reply)}");
                else if (!ok)
                {
                    refused++;
                    if (error != null && error.StartsWith("the driver failed", StringComparison.Ordinal)) report.Fail($"{request}: {error}");
                }
                else if (mustBeRefused) report.Fail($"{request} was carried out; it should have been refused: {GameChannel.Shorten(reply)}");
                if (sent % 50 == 0 && !Ended(game))
                {
                    log.Poll();
                    foreach (var line in log.Exceptions.Take(2)) report.Fail("the log reports " + line.Split('\n')[0]);
                    log.Exceptions.Clear();
                }
            }
            if (!Ended(game))
            {
                log.Poll();
                foreach (var line in log.Exceptions.Take(2)) report.Fail("the log reports " + line.Split('\n')[0]);
            }
            game.Quit(TimeSpan.FromSeconds(30));
        }
        finally
        {
            game.Dispose();
            SoakRun.TryDelete(folder);
        }
        report.Say($"random input: {sent} requests, {refused} refused as they should be (of them {hostileSent} that are not text or run beyond one request's limits, " +
            $"{hostile.Count} kinds), {restarts} restarts after the fuzz quit the game (seed {seed})");
    }

    /// <summary>
    /// Requests whose names or values are not text (bytes that are not UTF-8, escaped lone
    /// surrogates, NULs), and runs longer than one request may ask for: each must be refused with a
    /// message of its own.
    /// </summary>
    static List<FuzzRequest> NotTextOrBeyondLimits()
    {
        static FuzzRequest Bytes(params object[] parts)
        {
            var line = new List<byte>();
            foreach (var part in parts)
                line.AddRange(part switch { string text => Encoding.UTF8.GetBytes(text), byte[] raw => raw, _ => throw new ArgumentException("text or bytes") });
            return new FuzzRequest([.. line], true);
        }
        static FuzzRequest Refused(string line) => new(Encoding.UTF8.GetBytes(line), true);
        byte[] lone = [0x80], overlong = [0xC0, 0xAF], cut = [0xE2, 0x82], never = [0xFF, 0xFE], surrogate = [0xED, 0xA0, 0x80];
        return
        [
            // Bytes that are not UTF-8: a lone continuation byte, an overlong form, a cut sequence, bytes UTF-8 never uses, an encoded surrogate.
            Bytes("{\"cmd\":\"click\",\"text\":\"PL", lone, "AY\"}"),
            Bytes("{\"cmd\":\"setpref\",\"key\":\"Name", overlong, "\",\"string\":\"x\"}"),
            Bytes("{\"cmd\":\"setpref\",\"key\":\"PlayerName\",\"string\":\"abc", cut, "\"}"),
            Bytes("{\"cmd\":\"get\",\"pa", never, "th\":\"GameUI.manage\"}"),
            Bytes("{\"cmd\":\"sc", surrogate, "ene\"}"),
            Bytes("{\"cmd\":\"key\",\"key\":\"", never, "\",\"down\":true}"),
            // Escaped lone surrogates, high and low, in names and values.
            Refused("""{"cmd":"setpref","key":"\ud83d","int":1}"""),
            Refused("""{"cmd":"setpref","key":"PlayerName","string":"car \udc00"}"""),
            Refused("""{"\ud800":1,"cmd":"scene"}"""),
            Refused("""{"cmd":"click","text":"\udfff\ud800"}"""),
            Refused("""{"cmd":"get","path":"GameUI.manage.\ud800"}"""),
            Refused("""{"cmd":"touch","points":[[1,2]],"note":["\udbff"]}"""),
            // NULs in names and values.
            Refused("""{"cmd":"sc\u0000ene"}"""),
            Refused("""{"cmd":"setpref","key":"Game\u0000Score","int":5}"""),
            Refused("""{"cmd":"setpref","key":"PlayerName","string":"a\u0000b"}"""),
            Refused("""{"cmd":"click","text":"\u0000"}"""),
            Refused("""{"cmd":"scene","\u0000":true}"""),
            // Beyond one request's limits (36,000 frames, 600 s).
            Refused(Requests.Step(36_001)),
            Refused("""{"cmd":"step","frames":2147483648}"""),
            Refused("""{"cmd":"step","frames":1e300}"""),
            Refused(Requests.Wait(600.5)),
            Refused("""{"cmd":"wait","seconds":1e308}"""),
            Refused(Requests.WaitFor("GameUI.manage.gameFinished", true, 601)),
            Refused("""{"cmd":"waitfor","path":"Time.frameCount","equals":-1,"timeout":1e300}"""),
            Refused("""{"cmd":"step","frames":-1}"""),
            Refused("""{"cmd":"wait","seconds":-0.5}"""),
        ];
    }

    static bool Ended(GameChannel game) => game is InProcessGame { Ended: true } or GameProcess { HasExited: true };

    static bool QuitCleanly(GameChannel game) => game switch
    {
        InProcessGame inProcess => inProcess.Ended,
        GameProcess process => process.WaitForExit(TimeSpan.FromSeconds(10)) && process.ExitCode == 0,
        _ => false,
    };

    static bool IsReply(string reply, out bool ok, out string? error)
    {
        ok = false;
        error = null;
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (!document.RootElement.TryGetProperty("ok", out var okElement) || okElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            ok = okElement.GetBoolean();
            if (document.RootElement.TryGetProperty("error", out var errorElement)) error = errorElement.GetString();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>One random request, often about the widgets on screen now.</summary>
    static FuzzRequest Next(System.Random random, GameChannel game)
    {
        string F(double value) => value.ToString("R", CultureInfo.InvariantCulture);
        double Coordinate() => random.Next(10) == 0 ? random.NextDouble() * 1e7 - 5e6 : random.NextDouble() * 1400 - 60;
        switch (random.Next(100))
        {
            case < 30:
                return WidgetRequest(random, game) ?? Requests.Step(1);
            case < 42:
                return Requests.Key(Keys[random.Next(Keys.Length)], random.Next(2) == 0);
            case < 52:
            {
                var points = string.Join(",", Enumerable.Range(0, random.Next(4)).Select(_ => $"[{F(Coordinate())},{F(Coordinate())}]"));
                return $$"""{"cmd":"touch","points":[{{points}}]}""";
            }
            case < 64:
                return Requests.Step(random.Next(1, 90));
            case < 67:
                return Requests.Wait(random.NextDouble() * 3);
            case < 70:
                return Requests.Command("load", ("index", random.Next(-2, 27)));
            case < 76:
                return random.Next(6) switch
                {
                    0 => Requests.Autopilot(random.Next(2) == 0),
                    1 => Requests.Network(random.Next(2) == 0),
                    2 => Requests.CloseAd,
                    3 => Requests.Ads,
                    4 => """{"cmd":"analytics"}""",
                    _ => Requests.Log(random.Next(0, 1000)),
                };
            case < 84:
            {
                var path = Classes[random.Next(Classes.Length)] + string.Concat(Enumerable.Range(0, random.Next(4)).Select(_ => "." + Members[random.Next(Members.Length)]));
                return random.Next(3) switch
                {
                    0 => Requests.Get(path),
                    1 => Requests.Command("set", ("path", path + ".nothingHere"), ("value", random.Next())),
                    _ => Requests.Command("call", ("path", path + ".NoSuchMethod"), ("args", new System.Text.Json.Nodes.JsonArray(1, "two", true))),
                };
            }
            default:
                return Malformed(random);
        }
    }

    static string? WidgetRequest(System.Random random, GameChannel game)
    {
        var widgets = game.Send(Requests.Widgets);
        if (!widgets.TryGetProperty("widgets", out var list) || list.GetArrayLength() == 0) return null;
        var widget = list[random.Next(list.GetArrayLength())];
        var path = widget.GetProperty("path").GetString()!;
        return widget.GetProperty("type").GetString() switch
        {
            "Slider" => Requests.Command("slider", ("path", path), ("value", random.Next(3) == 0 ? random.NextDouble() * 2e9 - 1e9 : random.NextDouble() * 2)),
            "Toggle" => Requests.Command("toggle", ("path", path), ("on", random.Next(2) == 0)),
            _ => random.Next(5) == 0 ? Requests.ClickText(widget.GetProperty("text").GetString() ?? "") : Requests.ClickPath(path),
        };
    }

    /// <summary>
    /// Requests no script should send: broken, mistyped, oversized, nested too deep, blank, with a
    /// name given twice. Each gets a reply of its own, ok:false.
    /// </summary>
    static string Malformed(System.Random random)
    {
        if (random.Next(40) == 0) return random.Next(2) == 0 ? "" : " \t ";
        if (random.Next(40) == 0) return """{"cmd":"scene","cmd":"quit"}""";
        var valid = Requests.Command("click", ("path", "MenuCanvas/Navigation/MainMenuNextButton"));
        return random.Next(12) switch
        {
            0 => valid[..random.Next(valid.Length)],
            1 => Encoding.UTF8.GetString(Enumerable.Range(0, random.Next(1, 80)).Select(_ => (byte)random.Next(32, 127)).ToArray()),
            2 => """{"cmd":"step","frames":"many"}""",
            3 => """{"cmd":"step","frames":1.5}""",
            4 => """{"cmd":"touch","points":[[1],[2,3,4],"x",null]}""",
            5 => string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 40),
            6 => """{"cmd":"frobnicate"}""",
            7 => """{"cmd":"setpref","key":"GameScore"}""",
            8 => "{\"cmd\":\"click\",\"text\":\"" + new string('x', 2_000_000) + "\"}",
            9 => """{"cmd":"click","path":null,"text":42}""",
            10 => "\u0000\u0001{\"cmd\":\"scene\"}",
            _ => """{"cmd":"get","path":"GameUI.manage.panels.gameFinish.stars[2147483647]"}""",
        };
    }
}
