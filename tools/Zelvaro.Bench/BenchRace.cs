using Zelvaro.Desktop.Hosting;
using Zelvaro.Game;

namespace Zelvaro.Bench;

/// <summary>
/// One level started in this process on a throw-away data folder, with the kit's autopilot at the
/// wheel once the countdown is over. The caller advances frames (headless, or through a window) and
/// asks whether the race has ended.
/// </summary>
public sealed class BenchRace : IDisposable
{
    /// <summary>A race that has not ended after this much game time is given up on (the AI is stuck).</summary>
    public const float GiveUpAfterSeconds = 600f;

    /// <summary>The autopilot's two lines: the clean grip line, and the drift line that takes the bends sideways.</summary>
    public const string Grip = "grip";
    public const string Drift = "drift";
    public static readonly string[] Styles = [Grip, Drift];

    readonly GameHost host;
    readonly string dataFolder;
    bool autopilotOn;

    BenchRace(GameHost host, string dataFolder, string style)
    {
        this.host = host;
        this.dataFolder = dataFolder;
        Style = style;
    }

    /// <summary>The line the autopilot drives: <see cref="Grip"/> or <see cref="Drift"/>.</summary>
    public string Style { get; }

    /// <summary>The drift coins the race has banked so far.</summary>
    public int DriftCoins => GameUI.manage?.totalDriftCoins ?? 0;

    /// <summary>The autopilot took the wheel; race frames are counted from here.</summary>
    public bool Racing => autopilotOn;

    public bool Ended => GameUI.manage is { } race && (race.gameFinished || race.gameFailed);
    public string Outcome => GameUI.manage switch
    {
        null => "no race controller",
        { gameFinished: true, gameFailed: false } => "finished",
        { gameFailed: true } => "failed",
        _ => "unfinished",
    };

    /// <summary>Whether the build has a scene for <paramref name="level"/>.</summary>
    public static bool LevelExists(int level) => level > 0 && GameScenes.CreateCatalog().Get(level) != null;

    /// <summary>Starts the level headless or for a window, the autopilot to drive in <paramref name="style"/>; <paramref name="log"/> receives the game's log lines.</summary>
    public static BenchRace Start(int level, bool headless, TextWriter log, string style = Grip)
    {
        if (!Styles.Contains(style)) throw new ArgumentException($"the autopilot drives \"{Grip}\" or \"{Drift}\", not \"{style}\"", nameof(style));
        var dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-bench-" + Guid.NewGuid().ToString("N"));
        var options = new CommandLineOptions { Headless = headless, DataDir = dataFolder, Level = level, Fps = 0 };
        return new BenchRace(GameHost.Start(options, log), dataFolder, style);
    }

    /// <summary>Call after every frame: hands the car to the autopilot as soon as the race controller lets it go.</summary>
    public void AfterFrame()
    {
        if (autopilotOn || GameUI.manage is not { gameStarted: true }) return;
        if (DriverHooks.Autopilot is { } autopilot && autopilot.TrySet(true, Style, out _)) autopilotOn = true;
    }

    /// <summary>Headless frames until the autopilot drives (the countdown), at most <paramref name="maxFrames"/>.</summary>
    public void StepUntilRacing(int maxFrames = 60 * 30)
    {
        var engine = GameEngine.Current;
        for (int i = 0; i < maxFrames && !autopilotOn; i++)
        {
            engine.Step(1f / 60f);
            AfterFrame();
        }
    }

    public int ExceptionCount => GameEngine.Current.Exceptions.Count;

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
