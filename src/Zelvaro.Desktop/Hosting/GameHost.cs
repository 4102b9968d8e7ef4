using Zelvaro.Game;
using Zelvaro.Sdk;
using Zelvaro.Hosting;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// One run of the game, from start-up to quit, shared by the window, the headless loop and the
/// driver's tests: a freshly booted engine with the game's scenes, and on it the settings, the data
/// folder with its preference store, log file, device id and analytics file, the game's services,
/// and the first scene. Disposing it shuts that engine down.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly DataFolderLock? folderLock;
    readonly LogFileSink? logFile;
    readonly AnalyticsUploader? uploader;
    AnalyticsRecorder? recorder;
    bool disposed;

    GameHost(GameEngine engine, CommandLineOptions options, string dataFolder, DataFolderLock? folderLock, LogFileSink? logFile, AnalyticsUploader? uploader)
    {
        Engine = engine;
        Options = options;
        DataFolder = dataFolder;
        this.folderLock = folderLock;
        this.logFile = logFile;
        this.uploader = uploader;
    }

    /// <summary>The run's engine, which holds everything ambient of this run.</summary>
    public GameEngine Engine { get; }

    public CommandLineOptions Options { get; }
    public string DataFolder { get; }

    /// <summary>
    /// Starts the game as <paramref name="options"/> say; log lines go to <paramref name="errors"/>
    /// and to the log file.
    /// </summary>
    /// <exception cref="HostStartException">The options name something that does not exist.</exception>
    public static GameHost Start(CommandLineOptions options, TextWriter errors)
    {
        // A run owns one engine and everything ambient lives on it: the log, the store, the network,
        // the settings, the game's services. Booting first means nothing below touches a previous run's.
        var catalog = GameScenes.CreateCatalog();
        var engine = GameEngine.Boot(new EngineOptions
        {
            // A script's run is repeatable; a player's game need not be.
            Seed = options.Seed ?? (options.Headless ? new EngineOptions().Seed : Environment.TickCount),
            Catalog = catalog,
        });
        // Scripts and headless runs read the log on standard error as it happens; a player's window
        // keeps standard error quiet and the log in its file.
        if (options.Headless || options.Drive) engine.Log.AddSink(errors.WriteLine);
        CrashReport.Attach(engine.Log);
        var dataFolder = Zelvaro.Engine.DataFolder.Resolve(options.DataDir);
        // Before anything in the folder is touched (even the log's rotation): a second game on the
        // same folder would otherwise overwrite the first one's progress with its own.
        DataFolderLock? folderLock;
        try
        {
            folderLock = LockDataFolder(dataFolder);
        }
        catch (HostStartException)
        {
            engine.Shutdown();
            throw;
        }
        var logFile = LogFileSink.Open(dataFolder, out var logError);
        if (logFile != null)
        {
            logFile.Write($"Zelvaro {BuildVersion.Text}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, data in {dataFolder}");
            // What was said before the file was open (the folder's lock) goes in first.
            foreach (var line in engine.Log.LinesSince(0)) logFile.Write(line);
            engine.Log.AddSink(logFile.Write);
        }
        else errors.WriteLine(logError);

        GameSettings.Load(dataFolder);
        SettingsOverrides.Apply(options);
        engine.Preferences = PreferenceStore.Open(dataFolder);
        SaveProblemNotice.Watch(engine.Preferences);
        engine.Net.Reachability = options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        // A script's run is repeatable: headless, what the network answers arrives at fixed frames.
        engine.Net.CompletesAtFrames = options.Headless;

        // The shipped tables are checked before anything is shown: a broken file stops here with the
        // level or car and field it names, instead of surfacing later as an empty scene.
        try
        {
            _ = LevelCatalog.All;
            _ = VehicleCatalog.All;
        }
        catch (Exception e) when (e is LevelCatalogException or VehicleCatalogException)
        {
            Abandon(engine, logFile, folderLock);
            throw new HostStartException(e.Message);
        }

        // A player starts at the splash; --level N goes straight into that level.
        var firstScene = options.Level is { } level ? catalog.Get(level) : catalog.Get(GameScenes.StartSceneName);
        if (firstScene == null)
        {
            Abandon(engine, logFile, folderLock);
            throw new HostStartException($"there is no scene with build index {options.Level}");
        }

        engine.Platform.persistentDataPath = dataFolder;
        engine.Platform.deviceUniqueIdentifier = DeviceIdentity.LoadOrCreate(dataFolder);
        PlayerIdentity.Current = PlayerIdentity.LoadOrCreate(dataFolder);
        ShowRecordsLines();
        // Headless runs are scripts and tests: the links they open are recorded, not shown in a browser.
        engine.Platform.urlOpener = options.Headless ? null : new SystemUrlOpener();
        var game = GameContext.For(engine);
        // Scripted runs must not overwrite the player's clipboard; the text stays in memory and the toast says so.
        game.AndroidBridge = new DesktopAndroidBridge(new DesktopShareSheet(options.Headless ? null : ProgramClipboard.Detect()));

        var uploader = CreateUploader(dataFolder);
        var recorder = new AnalyticsRecorder(dataFolder, () => engine.Clock.unscaledTimeAsDouble, uploader);
        game.Analytics = recorder;
        if (options.Headless) uploader?.StartOnFrames();
        else uploader?.Start();
        // The stand-in ad network; it also shows itself to the driver's "ads" and "ad" commands.
        SimulatedAdNetwork.Install();
        game.DriverAutopilot = new AutopilotHook();

        engine.LoadNow(firstScene);
        return new GameHost(engine, options, dataFolder, folderLock, logFile, uploader) { recorder = recorder };
    }

    static void Abandon(GameEngine engine, LogFileSink? logFile, DataFolderLock? folderLock)
    {
        engine.Shutdown();
        logFile?.Dispose();
        folderLock?.Dispose();
    }
    static int recordsLinesShown;

    /// <summary>What the records server said of a lap, in the toast line at the bottom of the screen.</summary>
    static void ShowRecordsLines()
    {
        if (Interlocked.Exchange(ref recordsLinesShown, 1) == 0) RecordsClient.Told += line => ShareToast.Show(line, Icon.Flag);
    }

    static DataFolderLock? LockDataFolder(string dataFolder)
    {
        DataFolderLock? taken;
        int? holder;
        try
        {
            taken = DataFolderLock.TryAcquire(dataFolder, out holder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no lock file takes no saves either; the store will say so to the player.
            Debug.Log($"Data folder {dataFolder} cannot be locked ({e.Message}); a second game there would not be stopped");
            return null;
        }
        if (taken != null) return taken;
        var who = holder is { } id ? $" (process {id})" : "";
        throw new HostStartException($"the game is already running there: {dataFolder}{who}");
    }

    static AnalyticsUploader? CreateUploader(string dataFolder)
    {
        var collector = GameSettings.GetString(SettingsOverrides.CollectorUrlKey);
        if (string.IsNullOrWhiteSpace(collector)) return null;
        try
        {
            return new AnalyticsUploader(dataFolder, collector.Trim());
        }
        catch (ArgumentException)
        {
            // The address may carry a key, so it is not repeated here.
            Debug.Log("Analytics collector address is not an http or https address; events stay on this machine");
            return null;
        }
    }

    /// <summary>After <see cref="Dispose"/>: every change of the preference store reached the disk.</summary>
    public bool SavedAtExit { get; private set; }

    /// <summary>Shuts the run's engine down (the quit callbacks run once, however often it is called) and closes the files.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The quit callbacks may still record; the recorder writes in the background, so what it still
        // holds goes to its files, and the sender finishes, while the log can still say so.
        Engine.RunQuit();
        // A write the disk refused earlier gets its last chance here.
        SavedAtExit = Engine.Preferences.Flush() || Engine.Preferences.FilePath == null;
        recorder?.Dispose();
        uploader?.Dispose();
        Engine.Shutdown();
        logFile?.Dispose();
        folderLock?.Dispose();
    }
}
