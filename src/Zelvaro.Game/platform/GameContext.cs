using System.Text.Json.Nodes;

namespace Zelvaro.Game;

/// <summary>
/// Everything the game keeps beside the running engine: the services the host installs (analytics,
/// the ad network, the Android bridge, the driver's hooks), the operations ads lead to, the build-time
/// settings, the flags that outlive scene changes, and the single instances that components publish.
/// Each engine has its own, made on first use, so a fresh boot starts with the defaults below. The
/// static names the game's code uses (<c>Analytics.Current</c>, <c>GameUI.manage</c>,
/// <c>GameData.canShowAds</c>, ...) read and write the running engine's.
/// </summary>
public sealed class GameContext
{
    static readonly PerEngine<GameContext> slot = new(static _ => new GameContext());

    /// <summary>The running engine's.</summary>
    public static GameContext Current => slot.Current;

    /// <summary><paramref name="engine"/>'s, for code that captured its engine.</summary>
    public static GameContext For(Zelvaro.Engine.GameEngine engine) => slot.For(engine);

    // ---- services the host installs; until it does (and in tests that install nothing), stand-ins ----

    volatile IAnalytics analytics = new InMemoryAnalytics();
    volatile IAdNetwork adNetwork = new UnavailableAdNetwork();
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

    internal readonly Dictionary<string, JsonNode?> Settings = new(StringComparer.Ordinal);
    internal bool SettingsLoaded;

    // ---- flags that outlive scene changes without being saved ----

    public bool GameRunning;
    public bool PlayedLevel;
    public bool CanShowAds;

    // ---- single instances, published by the components themselves ----

    public GameUI? RaceController;
    public MainMenu? Menu;
    public GasolineController? Gasoline;
    public GameServicesManager? GameServices;
    public GoogleAdMobController? AdController;
    public AppOpenAdManager? AppOpenAds;
    public AdmobAdsManager? SingleSlotAds;
}
