using System.Text.Json.Nodes;

namespace Zelvaro.Game;

/// <summary>
/// Everything the game keeps beside the running engine: the services the host installs (analytics,
/// the ad network, the Android bridge, the driver's hooks), the operations ads lead to, the build-time
/// settings and the flags that outlive scene changes.
/// Each engine has its own, made on first use, so a fresh boot starts with the defaults below. The
/// static names the game's code uses (<c>Analytics.Current</c>, <c>GameData.canShowAds</c>, ...)
/// read and write the running engine's; the single instances (<c>GameUI.manage</c>, ...) are kept
/// by their owners (<see cref="SingleInstance{T}"/>).
/// </summary>
public sealed class GameContext
{
    static readonly PerEngine<GameContext> Slot = new(static engine => new GameContext(engine));

    GameContext(Zelvaro.Engine.GameEngine engine) => adNetwork = new UnavailableAdNetwork(engine);

    /// <summary>The running engine's.</summary>
    public static GameContext Current => Slot.Current;

    /// <summary><paramref name="engine"/>'s, for code that captured its engine.</summary>
    public static GameContext For(Zelvaro.Engine.GameEngine engine) => Slot.For(engine);

    // ---- services the host installs; until it does (and in tests that install nothing), stand-ins ----

    volatile IAnalytics analytics = new InMemoryAnalytics();
    volatile IAdNetwork adNetwork;
    volatile IAndroidBridge? androidBridge;
    volatile IDriverAds? driverAds;
    volatile IDriverAutopilot? driverAutopilot;
    IAdGameActions adGameActions = new LiveAdGameActions();

    public IAnalytics Analytics
    {
        get => analytics;
        set => analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>No ad ever fills until the host installs a network, so every ad-driven flow takes its no-ad path.</summary>
    public IAdNetwork AdNetwork
    {
        get => adNetwork;
        set => adNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Null where Android is not there and nothing stands in for it.</summary>
    public IAndroidBridge? AndroidBridge
    {
        get => androidBridge;
        set => androidBridge = value;
    }

    public IDriverAds? DriverAds
    {
        get => driverAds;
        set => driverAds = value;
    }

    public IDriverAutopilot? DriverAutopilot
    {
        get => driverAutopilot;
        set => driverAutopilot = value;
    }

    public IAdGameActions AdGameActions
    {
        get => adGameActions;
        set => adGameActions = value ?? throw new ArgumentNullException(nameof(value));
    }

    // ---- build-time settings (GameSettings), loaded on first use ----

    internal Dictionary<string, JsonNode?> Settings { get; } = new(StringComparer.Ordinal);
    internal bool SettingsLoaded { get; set; }

    // ---- flags that outlive scene changes without being saved ----

    public bool GameRunning;

    /// <summary>A popup has just opened; a passing notice (the share toast) steps aside for it.</summary>
    public event Action? PopupOpened;

    public void RaisePopupOpened() => PopupOpened?.Invoke();
    public bool PlayedLevel;
    public bool CanShowAds;
    /// <summary>The feed's entrance popup has appeared in this run; it appears at most once a launch.</summary>
    public bool EntrancePromotionShown;
}
