namespace Zelvaro.Game;

/// <summary>
/// What the scene builders call to place the advertising objects with their configured placements.
/// Every scene that can be the first of a run (the menu and each level) has the ad controller: the
/// menu places it (a later copy removes itself and the first one keeps serving), and a level places
/// one only when none is alive, as when the game was started straight into a level.
/// </summary>
public static class AdScenes
{
    static readonly string[] InterstitialPlacementNames = { "Menu", "Race home", "Race restart" };
    static readonly string[] RewardedPlacementNames = RewardTable.Placements().Select(r => r.Name).ToArray();

    /// <summary>
    /// The ad controller in shared mode with its close callbacks: interstitial placement 1 runs
    /// <see cref="AdMobCallBack.InterstialAdClosed1"/>, placements 2 and 3
    /// <see cref="AdMobCallBack.InterstialAdClosed2"/>, and every rewarded placement the reward
    /// dispatch <see cref="AdMobCallBack.RewardedAdClosed1"/>. Ad unit ids come from the settings.
    /// </summary>
    public static GoogleAdMobController PlaceAdController()
    {
        var holder = new GameObject("GoogleAdMobController");
        var callbacks = holder.AddComponent<AdMobCallBack>();
        return holder.AddComponent<GoogleAdMobController>(controller =>
        {
            controller.isTest = GameSettings.GetBool("adTestMode", false);
            controller.commonIDs = true;
            controller.BannerAds = GameSettings.GetStrings("adBannerUnitIds")
                .Select((id, i) => new BannerAdIds { AdPlacementName = "Banner " + (i + 1), IOS = id, ANDROID = id })
                .ToArray();
            controller.InterstitialAds = Placements(GameSettings.GetStrings("adInterstitialUnitIds"), InterstitialPlacementNames,
                (name, id) => new InterstitialAdIds { AdPlacementName = name, IOS = id, ANDROID = id });
            controller.RewardedAds = Placements(GameSettings.GetStrings("adRewardedUnitIds"), RewardedPlacementNames,
                (name, id) => new RewardedAdIds { AdPlacementName = name, IOS = id, ANDROID = id });

            for (var i = 0; i < controller.InterstitialAds.Length; i++)
                controller.InterstitialAds[i].CloseAdCallBack.AddListener(i == 0 ? callbacks.InterstialAdClosed1 : callbacks.InterstialAdClosed2);
            foreach (var placement in controller.RewardedAds)
                placement.CloseAdCallBack.AddListener(callbacks.RewardedAdClosed1);
        });
    }

    /// <summary>The ad controller serving this run, placing it when the run has none yet.</summary>
    public static GoogleAdMobController EnsureAdController() =>
        Object.IsAlive(GoogleAdMobController.instance) ? GoogleAdMobController.instance! : PlaceAdController();

    /// <summary>The app-open ad; the menu places it, so it shows shortly after the first menu of a launch.</summary>
    public static AppOpenAdManager PlaceAppOpenAdManager() =>
        new GameObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();

    /// <summary>
    /// The single-slot ad manager; the menu places it and binds the garage's watch-video button to
    /// <see cref="AdmobAdsManager.ShowRewardedAd_Weapon"/>.
    /// </summary>
    public static AdmobAdsManager PlaceSingleSlotAdManager() =>
        new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();

    static T[] Placements<T>(string[] ids, string[] names, Func<string, string, T> make) =>
        ids.Select((id, i) => make(i < names.Length ? names[i] : "Placement " + (i + 1), id)).ToArray();
}
