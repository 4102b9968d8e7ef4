using Zelvaro.Game;
using Zelvaro.Sdk;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// One run of the game, from start-up to quit, shared by the window, the headless loop and the
/// driver's tests: settings, the data folder with its preference store, log file, device id and
/// analytics file, a freshly booted engine with the game's scenes, and the first scene.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly LogFileSink? logFile;
    readonly AnalyticsUploader? uploader;
    bool disposed;

    GameHost(CommandLineOptions options, string dataFolder, LogFileSink? logFile, AnalyticsUploader? uploader)
    {
        Options = options;
        DataFolder = dataFolder;
        this.logFile = logFile;
        this.uploader = uploader;
    }

    public CommandLineOptions Options { get; }
    public string DataFolder { get; }

    /// <summary>
    /// Starts the game as <paramref name="options"/> say; log lines go to <paramref name="errors"/>
    /// and to the log file.
    /// </summary>
    /// <exception cref="HostStartException">The options name something that does not exist.</exception>
    public static GameHost Start(CommandLineOptions options, TextWriter errors)
    {
        Debug.Reset();
        Debug.AddSink(errors.WriteLine);
        var dataFolder = Zelvaro.Engine.DataFolder.Resolve(options.DataDir);
        var logFile = LogFileSink.Open(dataFolder, out var logError);
        if (logFile != null) Debug.AddSink(logFile.Write);
        else errors.WriteLine(logError);

        GameSettings.Load(dataFolder);
        SettingsOverrides.Apply(options);
        PlayerPrefs.Store = PreferenceStore.Open(dataFolder);
        Network.internetReachability = options.Offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

        // The shipped tables are checked before anything is shown: a broken file stops here with the
        // level or car and field it names, instead of surfacing later as an empty scene.
        try
        {
            _ = LevelCatalog.All;
            _ = VehicleCatalog.All;
        }
        catch (Exception e) when (e is LevelCatalogException or VehicleCatalogException)
        {
            logFile?.Dispose();
            throw new HostStartException(e.Message);
        }

        var catalog = GameScenes.CreateCatalog();
        // A player starts at the splash; --level N goes straight into that level.
        var firstScene = options.Level is { } level ? catalog.Get(level) : catalog.Get(GameScenes.StartSceneName);
        if (firstScene == null)
        {
            logFile?.Dispose();
            throw new HostStartException($"there is no scene with build index {options.Level}");
        }

        var engine = GameEngine.Boot(new EngineOptions
        {
            // A script's run is repeatable; a player's game need not be.
            Seed = options.Seed ?? (options.Headless ? new EngineOptions().Seed : Environment.TickCount),
            Catalog = catalog,
        });
        engine.Platform.persistentDataPath = dataFolder;
        engine.Platform.deviceUniqueIdentifier = DeviceIdentity.LoadOrCreate(dataFolder);
        // Headless runs are scripts and tests: the links they open are recorded, not shown in a browser.
        engine.Platform.urlOpener = options.Headless ? null : new SystemUrlOpener();
        // Scripted runs must not overwrite the player's clipboard; the text stays in memory and the toast says so.
        AndroidBridge.Current = new DesktopAndroidBridge(new DesktopShareSheet(options.Headless ? null : ProgramClipboard.Detect()));

        var uploader = CreateUploader(dataFolder);
        Analytics.Current = new AnalyticsRecorder(dataFolder, () => GameEngine.Current.Clock.unscaledTimeAsDouble, uploader);
        uploader?.Start();
        // The stand-in ad network; it also shows itself to the driver's "ads" and "ad" commands.
        SimulatedAdNetwork.Install();
        DriverHooks.Autopilot = new AutopilotHook();

        engine.LoadNow(firstScene);
        return new GameHost(options, dataFolder, logFile, uploader);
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

    /// <summary>Runs the quit callbacks (once, however often it is called) and closes the files.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        GameEngine.Current.RunQuit();
        uploader?.Dispose();
        logFile?.Dispose();
    }
}
