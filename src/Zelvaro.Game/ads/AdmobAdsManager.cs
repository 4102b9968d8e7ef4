using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The older, simpler ad path: one interstitial and four named rewarded ads, each with its own fixed ad
/// unit id, loaded when the scene starts. A rewarded ad grants its reward as soon as it reports it and
/// is reloaded then; one closed early is reloaded when it closes, so the button that shows it keeps
/// working. A load that failed (the menu started offline) is tried again once the network is
/// reachable. The show operations take no arguments so that buttons can run them; the interstitial
/// shows only when the cross-promotion feed allows ads.
/// </summary>
public sealed class AdmobAdsManager : MonoBehaviour
{
    public const string Keyword = "game";

    static readonly SingleInstance<AdmobAdsManager> Published = new();


    public static AdmobAdsManager? Agent { get => Published.Current; private set => Published.Current = value; }

    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd_Gold;
    public IRewardedAd? rewardedAd_Weapons;
    public IRewardedAd? rewardedAd_DoubleGold;
    public IRewardedAd? rewardedAd_SkipLevel;

    static string InterstitialId => GameSettings.GetString("adSingleSlotInterstitialUnitId", "ca-app-pub-5417302298846120/6180462755");
    static string GoldId => GameSettings.GetString("adSingleSlotGoldUnitId", "ca-app-pub-5417302298846120/8614063521");
    static string WeaponsId => GameSettings.GetString("adSingleSlotWeaponsUnitId", "ca-app-pub-5417302298846120/2047655179");
    static string DoubleGoldId => GameSettings.GetString("adSingleSlotDoubleGoldUnitId", "ca-app-pub-5417302298846120/7931480650");
    static string SkipLevelId => GameSettings.GetString("adSingleSlotSkipLevelUnitId", "ca-app-pub-5417302298846120/4305317311");

    // How often a failed load looks for the network again, in seconds of real time.
    const float RetryCheckSeconds = 1f;

    readonly HashSet<IFullScreenAd> shownAds = new(ReferenceEqualityComparer.Instance);
    // Ads whose load failed, each with a reader of its field and the operation that loads that field again.
    readonly Dictionary<IFullScreenAd, (Func<IFullScreenAd?> held, Action reload)> failedLoads = new(ReferenceEqualityComparer.Instance);
    float untilRetryCheck;

    protected override void Awake() => Agent = this;

    protected override void Start()
    {
        AdNetwork.Current.SetiOSAppPauseOnBackground(true);
        RequestInterstitial();
        CreateAndLoadRewardedAd_Gold();
        CreateAndLoadRewardedAd_Weapons();
        CreateAndLoadRewardedAd_DoubleGold();
        CreateAndLoadRewardedAd_SkipLevel();
    }

    // A failed load is tried again once the network answers; before that a new request would fail too.
    protected override void Update()
    {
        if (failedLoads.Count == 0) return;
        untilRetryCheck -= Time.unscaledDeltaTime;
        if (untilRetryCheck > 0) return;
        untilRetryCheck = RetryCheckSeconds;
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        var retries = failedLoads.ToArray();
        failedLoads.Clear();
        Debug.Log("The network is back: loading the ads that failed to load");
        foreach (var (failed, (held, reload)) in retries)
        {
            // A field loaded again meanwhile (a reward, a close) already holds a fresh ad.
            if (!ReferenceEquals(failed, held())) continue;
            failed.Destroy();
            reload();
        }
    }

    // The ads belong to this manager; left alive they would stay loaded in the network after the
    // scene that used them is gone. One already shown is left to the player to close.
    protected override void OnDestroy()
    {
        foreach (var ad in new IFullScreenAd?[] { interstitial, rewardedAd_Gold, rewardedAd_Weapons, rewardedAd_DoubleGold, rewardedAd_SkipLevel })
            if (ad != null && !shownAds.Contains(ad)) ad.Destroy();
        if (Agent == this) Agent = null;
    }

    AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddKeyword(Keyword)
        .AddExtra(GoogleAdMobController.BackgroundColourExtraKey, GoogleAdMobController.BackgroundColourExtraValue)
        .Build();

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = AdNetwork.Current.CreateInterstitialAd(InterstitialId);
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdFailedToLoad += (sender, _) => OnLoadFailed(sender, () => interstitial, RequestInterstitial);
        interstitial.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        if (!GameData.canShowAds) return;
        if (interstitial != null && interstitial.IsLoaded()) Show(interstitial);
        else Debug.Log("Interstitial is not ready yet");
    }

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        if (sender == null || !ReferenceEquals(sender, interstitial)) return;
        shownAds.Remove(interstitial);
        Debug.Log("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    // ---- rewarded ----

    public void CreateAndLoadRewardedAd_Gold() =>
        rewardedAd_Gold = CreateAndLoadRewardedAd(GoldId, HandleUserEarnedReward_Gold, () => rewardedAd_Gold, CreateAndLoadRewardedAd_Gold);
    public void CreateAndLoadRewardedAd_Weapons() =>
        rewardedAd_Weapons = CreateAndLoadRewardedAd(WeaponsId, HandleUserEarnedReward_Weapons, () => rewardedAd_Weapons, CreateAndLoadRewardedAd_Weapons);
    public void CreateAndLoadRewardedAd_DoubleGold() =>
        rewardedAd_DoubleGold = CreateAndLoadRewardedAd(DoubleGoldId, HandleUserEarnedReward_DoubleGold, () => rewardedAd_DoubleGold, CreateAndLoadRewardedAd_DoubleGold);
    public void CreateAndLoadRewardedAd_SkipLevel() =>
        rewardedAd_SkipLevel = CreateAndLoadRewardedAd(SkipLevelId, HandleUserEarnedReward_SkipLevel, () => rewardedAd_SkipLevel, CreateAndLoadRewardedAd_SkipLevel);

    // The replaced ad is not destroyed: its reward arrives while it is still on screen, and the player
    // closes it afterwards.
    IRewardedAd CreateAndLoadRewardedAd(string adUnitId, EventHandler<AdReward> onReward, Func<IRewardedAd?> held, Action reload)
    {
        var ad = AdNetwork.Current.CreateRewardedAd(adUnitId);
        ad.OnUserEarnedReward += onReward;
        ad.OnAdClosed += (sender, _) => OnRewardedClosed(sender, held(), reload);
        ad.OnAdFailedToLoad += (sender, _) => OnLoadFailed(sender, held, reload);
        ad.LoadAd(CreateAdRequest());
        return ad;
    }

    // A video closed before its reward is still the one its field holds (a reward replaces it): it is
    // used up, so another is loaded for the player's next try.
    void OnRewardedClosed(object? sender, IRewardedAd? held, Action reload)
    {
        if (sender is not IFullScreenAd closed) return;
        shownAds.Remove(closed);
        if (!ReferenceEquals(sender, held)) return;
        Debug.Log("Rewarded ad closed before its reward; loading another");
        closed.Destroy();
        reload();
    }

    void OnLoadFailed(object? sender, Func<IFullScreenAd?> held, Action reload)
    {
        if (sender is IFullScreenAd failed && ReferenceEquals(sender, held())) failedLoads[failed] = (held, reload);
    }

    public void ShowRewardedAd_Gold() => ShowRewarded(rewardedAd_Gold);
    public void ShowRewardedAd_Weapon() => ShowRewarded(rewardedAd_Weapons);
    public void ShowRewardedAd_DoubleGold() => ShowRewarded(rewardedAd_DoubleGold);
    public void ShowRewardedAd_SkipLevel() => ShowRewarded(rewardedAd_SkipLevel);

    void ShowRewarded(IRewardedAd? ad)
    {
        if (ad != null && ad.IsLoaded()) Show(ad);
        else Debug.Log("Rewarded ad is not ready yet");
    }

    void Show(IFullScreenAd ad)
    {
        shownAds.Add(ad);
        ad.Show();
    }

    // Each handler pays its ad's reward from the RewardTable, and acts only for the ad its field holds now; after a reward the field holds a fresh ad,
    // so a repeated reward event from the watched one grants nothing more.
    public void HandleUserEarnedReward_Gold(object? sender, AdReward reward)
    {
        if (!IsHeld(sender, rewardedAd_Gold)) return;
        LogReward(reward);
        RewardTable.Pay(VideoReward.FreeCoins);
        CreateAndLoadRewardedAd_Gold();
    }

    public void HandleUserEarnedReward_Weapons(object? sender, AdReward reward)
    {
        if (!IsHeld(sender, rewardedAd_Weapons)) return;
        LogReward(reward);
        RewardTable.Pay(VideoReward.VehicleVideo);
        CreateAndLoadRewardedAd_Weapons();
    }

    public void HandleUserEarnedReward_DoubleGold(object? sender, AdReward reward)
    {
        if (!IsHeld(sender, rewardedAd_DoubleGold)) return;
        LogReward(reward);
        RewardTable.Pay(VideoReward.DoubleCoins);
        CreateAndLoadRewardedAd_DoubleGold();
    }

    public void HandleUserEarnedReward_SkipLevel(object? sender, AdReward reward)
    {
        if (!IsHeld(sender, rewardedAd_SkipLevel)) return;
        LogReward(reward);
        RewardTable.Pay(VideoReward.SkipLevel);
        CreateAndLoadRewardedAd_SkipLevel();
    }

    static bool IsHeld(object? sender, IRewardedAd? held) => sender != null && ReferenceEquals(sender, held);

    static void LogReward(AdReward reward) =>
        Debug.Log("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
}
