namespace Zelvaro.Game;

/// <summary>
/// The game's ad controller: one instance for the whole run, holding the configured placements, one
/// ad slot per placement number, and the flags that tie ads to the game's flow. It starts the ad
/// network once the device is online and loads and shows ads by placement number for the race and
/// the menu. The interstitial side lives in GoogleAdMobController.Interstitial.cs, the rewarded side
/// and its analytics in GoogleAdMobController.Rewarded.cs.
/// </summary>
public sealed partial class GoogleAdMobController : MonoBehaviour
{
    public const int BannerSlotCount = 5;
    public const int InterstitialSlotCount = 10;
    public const int RewardedSlotCount = 7;

    /// <summary>The ad network's marker for simulators, always first among the test devices.</summary>
    public const string SimulatorTestDevice = "SIMULATOR";
    public const string BackgroundColourExtraKey = "color_bg";
    public const string BackgroundColourExtraValue = "9B30FF";

    const float SampleIntervalSeconds = 100f;

    public BannerAdIds[] BannerAds = Array.Empty<BannerAdIds>();
    public InterstitialAdIds[] InterstitialAds = Array.Empty<InterstitialAdIds>();
    public RewardedAdIds[] RewardedAds = Array.Empty<RewardedAdIds>();

    public IBannerView? bannerAd1;
    public IBannerView? bannerAd2;
    public IBannerView? bannerAd3;
    public IBannerView? bannerAd4;
    public IBannerView? bannerAd5;

    public IInterstitialAd? interstitialAd1;
    public IInterstitialAd? interstitialAd2;
    public IInterstitialAd? interstitialAd3;
    public IInterstitialAd? interstitialAd4;
    public IInterstitialAd? interstitialAd5;
    public IInterstitialAd? interstitialAd6;
    public IInterstitialAd? interstitialAd7;
    public IInterstitialAd? interstitialAd8;
    public IInterstitialAd? interstitialAd9;
    public IInterstitialAd? interstitialAd10;

    public IRewardedAd? rewardedAd1;
    public IRewardedAd? rewardedAd2;
    public IRewardedAd? rewardedAd3;
    public IRewardedAd? rewardedAd4;
    public IRewardedAd? rewardedAd5;
    public IRewardedAd? rewardedAd6;
    public IRewardedAd? rewardedAd7;

    public int TotalNoofBannerAds;
    public int TotalNoofInterstitialAds;
    public int TotalNoofRewardedAds;

    /// <summary>Placement number of the latest <see cref="ShowRewardedAd"/> call.</summary>
    public int rewardAdIndex;
    /// <summary>Placement number of the latest <see cref="ShowInterstitial"/> call.</summary>
    public int interstitialAdVal;
    /// <summary>Connectivity as last sampled.</summary>
    public bool isInternetActive;
    /// <summary>A rewarded ad has reported its reward and the reward dispatch has not yet taken it.</summary>
    public bool rewardEarned;
    /// <summary>A race reward was just granted; the next interstitial request shows no ad.</summary>
    public bool justRewarded;
    /// <summary>Every request uses the network's test ad unit id of its kind.</summary>
    public bool isTest;
    /// <summary>Shared mode (interstitial slots 1 and 2, rewarded slot 1) when true; one slot per placement when false.</summary>
    public bool commonIDs = true;

    float timeleft = 1f;

    public bool AppOpenAdShown;
    /// <summary>The ad unit id last requested for interstitial slot 1; the placement of its analytics events.</summary>
    public string interstitialAdUnitId = "";
    /// <summary>The ad unit id last requested for rewarded slot 1; the key of the viewing timer and the placement of its analytics events.</summary>
    public string rewardedAdUnitId = "";

    static readonly SingleInstance<GoogleAdMobController> Published = new();


    public static GoogleAdMobController? instance { get => Published.Current; private set => Published.Current = value; }

    // The ads this controller has asked to show and that have not closed or failed yet, so that a
    // restart of the network while one shows does not replace (and so destroy) it under the player's eyes.
    readonly List<IFullScreenAd> adsOnScreen = new();

    protected override void Awake()
    {
        Preferences.AppOpen = true;
        if (!IsAlive(instance))
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(this);
        }
        InitNoofAds();
        Analytics.Current.Initialize();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        foreach (var ad in OwnedFullScreenAds()) ad.Destroy();
        DestroyBanner();
    }

    public void InitNoofAds()
    {
        TotalNoofBannerAds = BannerAds.Length;
        TotalNoofInterstitialAds = InterstitialAds.Length;
        TotalNoofRewardedAds = RewardedAds.Length;
    }

    // The connectivity check: only the countdown runs every frame; the platform is asked once per sample.
    protected override void Update()
    {
        timeleft -= Time.deltaTime;
        if (timeleft >= 0) return;
        var reachable = Application.internetReachability != NetworkReachability.NotReachable;
        if (!isInternetActive && reachable)
        {
            isInternetActive = true;
            Init();
        }
        else if (isInternetActive && !reachable)
        {
            isInternetActive = false;
        }
        timeleft = SampleIntervalSeconds;
    }

    /// <summary>Configures the test devices and starts the ad network; the connectivity check calls it on each return online.</summary>
    public void Init()
    {
        var network = AdNetwork.Current;
        network.SetiOSAppPauseOnBackground(true);

        var testDevices = new List<string> { SimulatorTestDevice };
        if (GameSettings.GetBool("adDevelopmentBuild", false))
        {
            var deviceId = SystemInfo.deviceUniqueIdentifier;
            testDevices.Add(deviceId.Trim());
            Debug.Log("DEVICE ID S = " + deviceId);
        }
        else
        {
            testDevices.AddRange(GameSettings.GetStrings("adTestDeviceIds"));
        }

        network.SetRequestConfiguration(new RequestConfiguration.Builder()
            .SetTagForChildDirectedTreatment(TagForChildDirectedTreatment.Unspecified)
            .SetTestDeviceIds(testDevices)
            .Build());
        network.Initialize(status => HandleInitCompleteAction(network, status));
    }

    // The network may answer on any thread; everything the answer leads to belongs on the main thread.
    void HandleInitCompleteAction(IAdNetwork network, InitializationStatus status) =>
        network.ExecuteInUpdate(() => OnNetworkStarted(status));

    void OnNetworkStarted(InitializationStatus status)
    {
        if (isDestroyed) return;
        RequestingInterstitialAds();
        RequestingRewardedAds();
        foreach (var (adapter, adapterStatus) in status.AdapterStatusMap)
        {
            switch (adapterStatus.InitializationState)
            {
                case AdapterState.NotReady: Debug.Log("Adapter: " + adapter + " not ready."); break;
                case AdapterState.Ready: Debug.Log("Adapter: " + adapter + " is initialized."); break;
            }
        }
    }

    AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddKeyword(GameSettings.GetString("adTargetingKeyword", "racing"))
        .AddExtra(BackgroundColourExtraKey, BackgroundColourExtraValue)
        .Build();

    // ---- banners ----

    /// <summary>Shows a banner in slot <paramref name="index"/> (1–5); any other index does nothing.</summary>
    public void ShowBanner(int index, AdSize size, AdPosition position)
    {
        switch (index)
        {
            case 1: RequestBanner1(size, position); break;
            case 2: RequestBanner2(size, position); break;
            case 3: RequestBanner3(size, position); break;
            case 4: RequestBanner4(size, position); break;
            case 5: RequestBanner5(size, position); break;
        }
    }

    void RequestBanner1(AdSize size, AdPosition position) => RequestBanner(1, size, position);
    void RequestBanner2(AdSize size, AdPosition position) => RequestBanner(2, size, position);
    void RequestBanner3(AdSize size, AdPosition position) => RequestBanner(3, size, position);
    void RequestBanner4(AdSize size, AdPosition position) => RequestBanner(4, size, position);
    void RequestBanner5(AdSize size, AdPosition position) => RequestBanner(5, size, position);

    void RequestBanner(int slot, AdSize size, AdPosition position)
    {
        Debug.Log("Requesting Banner Ad.");
        var network = AdNetwork.Current;
        var adUnitId = isTest ? network.TestAdUnitId(AdKind.Banner) : ConfiguredId(BannerAds, slot, p => p.ANDROID, "Banner");
        if (adUnitId == null) return;
        ref var view = ref BannerSlot(slot);
        // A view left in place would stay on screen where DestroyBanner can no longer reach it.
        view?.Destroy();
        view = network.CreateBannerView(adUnitId, size, position);
        view.LoadAd(new AdRequest.Builder().Build());
    }

    /// <summary>Destroys every banner view the slots hold; the slots keep their references.</summary>
    public void DestroyBanner()
    {
        for (var slot = 1; slot <= BannerSlotCount; slot++) BannerSlot(slot)?.Destroy();
    }

    ref IBannerView? BannerSlot(int slot)
    {
        switch (slot)
        {
            case 1: return ref bannerAd1;
            case 2: return ref bannerAd2;
            case 3: return ref bannerAd3;
            case 4: return ref bannerAd4;
            case 5: return ref bannerAd5;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }

    // ---- pause and quit ----

    protected override void OnApplicationPause(bool paused)
    {
        if (string.IsNullOrEmpty(rewardedAdUnitId)) return;
        if (paused) Analytics.Current.PauseTimer(rewardedAdUnitId);
        else Analytics.Current.ResumeTimer(rewardedAdUnitId);
    }

    protected override void OnApplicationQuit() => AppOpenAdShown = false;

    // ---- shared helpers ----

    /// <summary>The trimmed id of placement <paramref name="number"/>, or null (logged) when the scene did not configure it.</summary>
    static string? ConfiguredId<T>(T[] placements, int number, Func<T, string> id, string kind)
    {
        if (number >= 1 && number <= placements.Length && placements[number - 1] is { } placement)
            return (id(placement) ?? "").Trim();
        Debug.Log($"{kind} placement {number} is not configured; nothing requested.");
        return null;
    }

    IEnumerable<IFullScreenAd> OwnedFullScreenAds()
    {
        for (var slot = 1; slot <= InterstitialSlotCount; slot++)
            if (InterstitialSlot(slot) is { } interstitial) yield return interstitial;
        for (var slot = 1; slot <= RewardedSlotCount; slot++)
            if (RewardedSlot(slot) is { } rewarded) yield return rewarded;
    }

    void ShowAd(IFullScreenAd ad)
    {
        if (!IsOnScreen(ad)) adsOnScreen.Add(ad);
        ad.Show();
    }

    bool IsOnScreen(IFullScreenAd? ad) => ad != null && adsOnScreen.Exists(shown => ReferenceEquals(shown, ad));

    void SettleShownAd(IFullScreenAd ad) => adsOnScreen.RemoveAll(shown => ReferenceEquals(shown, ad));
}
