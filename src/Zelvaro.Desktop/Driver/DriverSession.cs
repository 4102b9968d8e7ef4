using System.Text;
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// The driver's protocol: one JSON request in, one JSON reply out, in order. Commands that need
/// frames to pass (step, wait, waitfor, screenshot) stay waiting until the host has run enough
/// frames and called <see cref="AfterFrame"/>; the headless host runs them at once, the window
/// between its real frames. Nothing a request says ends the game except "quit".
/// </summary>
public sealed partial class DriverSession
{
    static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 16 };

    readonly ReplyWriter reply;
    readonly Action<string, Action<bool>>? screenshots;
    PendingCommand? pending;
    string pendingCommand = "";
    long pendingSince;

    /// <param name="sink">Receives every reply.</param>
    /// <param name="screenshots">Saves the next drawn frame to a file and reports success; null without a window.</param>
    public DriverSession(IReplySink sink, Action<string, Action<bool>>? screenshots = null)
    {
        reply = new ReplyWriter(sink);
        this.screenshots = screenshots;
    }

    /// <summary>A command is waiting for frames (or a screenshot) before it can answer.</summary>
    public bool IsWaiting => pending != null;

    /// <summary>"quit" was answered, or the game ended under a waiting command: no further requests are taken.</summary>
    public bool Ended { get; private set; }

    public void Execute(string line) => Execute(Encoding.UTF8.GetBytes(line));

    /// <summary>
    /// Carries out one request line (UTF-8). A blank line is not a request, and is answered so, since
    /// a script that sent it waits for a reply like any other line's.
    /// </summary>
    public void Execute(ReadOnlyMemory<byte> line)
    {
        if (pending != null) throw new InvalidOperationException("the previous command is still waiting for frames");
        if (Ended) return;
        if (IsBlank(line.Span))
        {
            reply.Fail("a blank line is not a request: send one JSON object a line");
            return;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line, ParseOptions);
        }
        catch (JsonException e)
        {
            reply.Fail($"malformed JSON: {e.Message}");
            return;
        }
        using (document)
        {
            try
            {
                var request = new DriverRequest(document.RootElement);
                pendingCommand = request.Command;
                pendingSince = GameEngine.Current.Clock.frameCount;
                Dispatch(request);
            }
            catch (DriverError e)
            {
                pending = null;
                reply.Fail(e.Message);
            }
            catch (Exception e) when (e is not DriverCrashTestException)
            {
                // A fault of the driver itself: say so and go on, the game is still fine.
                pending = null;
                reply.Fail($"the driver failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Answers ok:false for a request the host could not read (a line over its size limit).</summary>
    public void Refuse(string reason)
    {
        if (!Ended) reply.Fail(reason);
    }

    static bool IsBlank(ReadOnlySpan<byte> line) => line.Trim(" \t\r\n"u8).IsEmpty;

    void Dispatch(DriverRequest request)
    {
        switch (request.Command)
        {
            case "step": Step(request); break;
            case "wait": Wait(request); break;
            case "waitfor": WaitFor(request); break;
            case "scene": SceneInfo(); break;
            case "widgets": Widgets(); break;
            case "click": Click(request); break;
            case "toggle": SetToggle(request); break;
            case "slider": SetSlider(request); break;
            case "key": HoldKey(request); break;
            case "touch": SetTouches(request); break;
            case "pad": HoldPad(request); break;
            case "get": Get(request); break;
            case "set": Set(request); break;
            case "call": Call(request); break;
            case "prefs": Prefs(); break;
            case "setpref": SetPref(request); break;
            case "log": LogLines(request); break;
            case "analytics": AnalyticsEvents(); break;
            case "autopilot": Autopilot(request); break;
            case "load": Load(request); break;
            case "ads": AdsState(); break;
            case "ad": CloseAd(request); break;
            case "network": NetworkReach(request); break;
            case "focus": Focus(request); break;
            case "screenshot": Screenshot(request); break;
            case "quit": Quit(); break;
            case "crash": Crash(request); break;
            default: throw new DriverError($"unknown command \"{request.Command}\"");
        }
    }

    /// <summary>Called by the host after each frame it ran while a command waits.</summary>
    public void AfterFrame()
    {
        if (pending == null) return;
        if (GameEngine.Current.HasQuit)
        {
            EndWaiting(p => p.GameQuit(this));
            Ended = true;
            return;
        }
        pending.AfterFrame(this);
        if (pending.Done) pending = null;
    }

    /// <summary>Answers a command whose completion came from outside the frame (a screenshot written).</summary>
    public void Poll()
    {
        if (pending == null) return;
        pending.Poll(this);
        if (pending.Done) pending = null;
    }

    /// <summary>The game is over (the window closed): a waiting command is answered with why, and no more are taken.</summary>
    public void EndOfGame(string reason)
    {
        EndWaiting(_ => reply.Fail(reason));
        Ended = true;
    }

    /// <summary>
    /// The script closed its end while a command waited for frames: nobody is left to wait for, so
    /// the command stops here and its answer says why; the end of the input then ends the game.
    /// </summary>
    public void InputClosed()
    {
        if (pending == null) return;
        var frames = GameEngine.Current.Clock.frameCount - pendingSince;
        EndWaiting(_ => reply.Fail($"stopped after {frames} frames: the input closed while \"{pendingCommand}\" was running"));
    }

    void EndWaiting(Action<PendingCommand> answer)
    {
        var waiting = pending;
        pending = null;
        if (waiting != null) answer(waiting);
    }

    /// <summary>frame, time (real seconds since start), gameTime (scaled seconds) and the scene's build index.</summary>
    void WriteClock(Utf8JsonWriter json)
    {
        var clock = GameEngine.Current.Clock;
        json.WriteNumber("frame", clock.frameCount);
        json.WriteNumber("time", Math.Round(clock.unscaledTimeAsDouble, 6));
        json.WriteNumber("gameTime", Math.Round(clock.timeAsDouble, 6));
        WriteSceneIndex(json, "scene");
    }

    static void WriteSceneIndex(Utf8JsonWriter json, string name)
    {
        var index = GameEngine.Current.ActiveScene.buildIndex;
        if (index >= 0) json.WriteNumber(name, index); else json.WriteNull(name);
    }

    void SceneInfo()
    {
        var json = reply.Ok();
        WriteSceneIndex(json, "index");
        json.WriteString("name", GameEngine.Current.ActiveScene.name);
        reply.Send();
    }

    /// <summary>
    /// Runs the quit callbacks and writes what must be written; the reply says whether the store
    /// reached the disk ("saved"), and the game then exits 0, or <see cref="Hosting.ExitCodes.NotSaved"/> when not.
    /// </summary>
    void Quit()
    {
        GameEngine.Current.RunQuit();
        // A write the disk refused earlier gets its last chance before the answer.
        PlayerPrefs.Save();
        // The analytics files are written in the background; a script may read them once quit has answered.
        (Zelvaro.Game.Analytics.Current as Zelvaro.Sdk.AnalyticsRecorder)?.Flush();
        Ended = true;
        var json = reply.Ok();
        WriteSaved(json);
        if (!PlayerPrefs.Store.Saved && PlayerPrefs.Store.SaveProblem is { } problem)
            json.WriteString("problem", $"the last changes did not reach the disk ({problem}); the game exits with code {Hosting.ExitCodes.NotSaved}");
        reply.Send();
    }
}
