using System.Collections;
using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// Shows one app-open ad about 3.5 s after the scene that holds it first starts, on every launch but
/// the very first. It loads the ad itself, shows it once per launch, and reloads after the ad is
/// dismissed or fails to present (nothing shows the reloaded one in that launch).
/// </summary>
public sealed class AppOpenAdManager : MonoBehaviour
{
    const float LoadDelaySeconds = 0.5f;
    const float ShowDelaySeconds = 3f;

    /// <summary>The fixed app-open ad unit id (a setting).</summary>
    public static string AD_UNIT_ID => GameSettings.GetString("adAppOpenUnitId", "ca-app-pub-5417302298846120/3300461185");

    public static AppOpenAdManager? instance { get => GameContext.Current.AppOpenAds; set => GameContext.Current.AppOpenAds = value; }

    IAppOpenAd? ad;
    bool isShowingAd;
    // The ad already handed to the network to show: asking again before it has presented would show
    // it twice (or fail, and drop the ad on screen).
    IAppOpenAd? adAskedToShow;
    // Each load gets a number; an answer to an older load than the latest is not kept.
    int latestLoad;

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
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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
        ShowAdIfAvailable();
    }

    public void LoadAd()
    {
        var load = ++latestLoad;
        var request = new AdRequest.Builder().Build();
        AdNetwork.Current.LoadAppOpenAd(AD_UNIT_ID, AdOrientation.LandscapeLeft, request, (loaded, error) =>
        {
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
