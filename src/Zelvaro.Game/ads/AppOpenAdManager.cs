using System.Collections;
using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// Shows one app-open ad about 3.5 s after the scene that holds it first starts, on every launch but
/// the very first. It loads the ad itself, shows it once per launch, and reloads after the ad is
/// dismissed or fails to present (nothing shows the reloaded one in that launch). The ad belongs to
/// the menu: when its moment comes while a race is loading or under way, it waits for the next menu
/// instead of covering the race.
/// </summary>
public sealed class AppOpenAdManager : MonoBehaviour
{
    const float LoadDelaySeconds = 0.5f;
    const float ShowDelaySeconds = 3f;
    // Long enough for the menu to be on screen before the ad covers it.
    const float MenuSettleSeconds = 0.5f;

    /// <summary>The fixed app-open ad unit id (a setting).</summary>
    public static string AD_UNIT_ID => GameSettings.GetString("adAppOpenUnitId", "ca-app-pub-5417302298846120/3300461185");

    static readonly SingleInstance<AppOpenAdManager> Published = new();


    public static AppOpenAdManager? instance { get => Published.Current; private set => Published.Current = value; }

    IAppOpenAd? ad;
    bool isShowingAd;
    // The ad already handed to the network to show: asking again before it has presented would show
    // it twice (or fail, and drop the ad on screen).
    IAppOpenAd? adAskedToShow;
    // Each load gets a number; an answer to an older load than the latest is not kept.
    int latestLoad;
    bool loading;
    // The ad's moment came while a race was loading or running; it shows once the menu is back.
    bool waitingForMenu;

    public bool IsAdAvailable => ad != null;

    public bool IsShowingAd => isShowingAd;

    protected override void Awake()
    {
        if (IsAlive(instance))
        {
            Destroy(this);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    protected override void Start()
    {
        if (Preferences.AppFirstOpen) StartCoroutine(delayStart());
    }

    IEnumerator delayStart()
    {
        yield return new WaitForSeconds(LoadDelaySeconds);
        if (!IsAdAvailable) LoadAd();
        StartCoroutine(showAdFirstopen());
    }

    IEnumerator showAdFirstopen()
    {
        yield return new WaitForSeconds(ShowDelaySeconds);
        ShowWhenMenuInPlay();
    }

    /// <summary>A race is loading (the player pressed a level's start) or running: no app-open ad now.</summary>
    public static bool RaceUnderWay
    {
        get
        {
            if (IsAlive(MainMenu.Agent) && MainMenu.Agent!.startingGame) return true;
            if (IsAlive(GameUI.manage)) return true;
            var scene = SceneManager.GetActiveScene().buildIndex;
            return scene >= LevelCatalog.FirstLevel && scene <= LevelCatalog.LastLevel;
        }
    }

    // With the race under way, an ad already loaded, or one still loading, waits for the next menu.
    void ShowWhenMenuInPlay()
    {
        if (!RaceUnderWay)
        {
            ShowAdIfAvailable();
            return;
        }
        if (ad == null && !loading) return;
        if (!waitingForMenu) Debug.Log("App open ad waits for the menu: a race is loading or under way");
        waitingForMenu = true;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (waitingForMenu && scene.buildIndex == GameScenes.MenuIndex) StartCoroutine(showOnMenuReturn());
    }

    IEnumerator showOnMenuReturn()
    {
        yield return new WaitForSecondsRealtime(MenuSettleSeconds);
        while (ad == null && loading) yield return null;
        if (!waitingForMenu) yield break;
        if (RaceUnderWay) yield break; // the player is already off again; the next menu tries once more
        waitingForMenu = false;
        ShowAdIfAvailable();
    }

    public void LoadAd()
    {
        var load = ++latestLoad;
        loading = true;
        var request = new AdRequest.Builder().Build();
        AdNetwork.Current.LoadAppOpenAd(AD_UNIT_ID, AdOrientation.LandscapeLeft, request, (loaded, error) =>
        {
            if (load == latestLoad) loading = false;
            if (error != null || loaded == null)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.GetMessage() ?? "no ad"));
                return;
            }
            if (load != latestLoad || isDestroyed)
            {
                loaded.Destroy();
                return;
            }
            ad = loaded;
        });
    }

    public void ShowAdIfAvailable()
    {
        if (ad == null || isShowingAd || ReferenceEquals(ad, adAskedToShow)) return;
        ad.OnAdDismissed += HandleAdDidDismissFullScreenContent;
        ad.OnAdFailedToPresent += HandleAdFailedToPresentFullScreenContent;
        ad.OnAdPresented += HandleAdDidPresentFullScreenContent;
        ad.OnAdImpressionRecorded += HandleAdDidRecordImpression;
        ad.OnPaidEvent += HandlePaidEvent;
        adAskedToShow = ad;
        ad.Show();
    }

    // An event from an ad this manager has already let go of (a second dismissal) changes nothing.
    bool IsCurrent(object? sender) => sender != null && ReferenceEquals(sender, ad);

    public void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args)
    {
        if (!IsCurrent(sender)) return;
        Debug.Log("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }

    public void HandleAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args)
    {
        if (!IsCurrent(sender)) return;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", args.Error.GetMessage()));
        ad = null;
        LoadAd();
    }

    public void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args)
    {
        if (!IsCurrent(sender)) return;
        Debug.Log("Displayed app open ad");
        isShowingAd = true;
    }

    public void HandleAdDidRecordImpression(object? sender, EventArgs args) => Debug.Log("Recorded ad impression");

    public void HandlePaidEvent(object? sender, AdValueEventArgs args) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", args.AdValue.CurrencyCode, args.AdValue.Value));

    protected override void OnApplicationQuit()
    {
        if (!Preferences.AppFirstOpen) Preferences.AppFirstOpen = true;
    }
}
