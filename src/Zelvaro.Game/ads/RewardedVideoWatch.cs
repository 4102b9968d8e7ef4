namespace Zelvaro.Game;

/// <summary>Whether a rewarded video button would show a video if tapped now, and if not, why.</summary>
public enum VideoAvailability
{
    /// <summary>A video is loaded: a tap shows it.</summary>
    Ready,
    /// <summary>A video is being fetched (or the ad network is still starting).</summary>
    Loading,
    /// <summary>The network is unreachable, so no video can come.</summary>
    Offline,
    /// <summary>No ad serves this button, or its video failed to load; a tap asks for another.</summary>
    Unavailable,
}

/// <summary>
/// Follows the rewarded video that one button shows: whichever ad object its source holds now, and
/// whether that object's load failed (the ad objects say only whether they are loaded, so the watch
/// listens for the failure itself).
/// </summary>
public sealed class RewardedVideoWatch
{
    readonly Func<bool> served;
    readonly Func<IRewardedAd?> current;
    IRewardedAd? watched;
    bool failed;

    /// <param name="served">Whether anything serves the button's videos at all (its ad manager is alive).</param>
    /// <param name="current">The ad object the button would show now, or null while none is requested yet.</param>
    public RewardedVideoWatch(Func<bool> served, Func<IRewardedAd?> current)
    {
        this.served = served;
        this.current = current;
    }

    /// <summary>The multi-slot controller's video for rewarded <paramref name="placement"/>.</summary>
    public static RewardedVideoWatch ForPlacement(int placement) => new(
        () => Object.IsAlive(GoogleAdMobController.instance),
        () => Object.IsAlive(GoogleAdMobController.instance) ? GoogleAdMobController.instance!.RewardedAdFor(placement) : null);

    /// <summary>The single-slot manager's vehicle-unlock video (the garage's watch button).</summary>
    public static RewardedVideoWatch ForVehicleUnlock() => new(
        () => Object.IsAlive(AdmobAdsManager.Agent),
        () => Object.IsAlive(AdmobAdsManager.Agent) ? AdmobAdsManager.Agent!.rewardedAd_Weapons : null);

    public VideoAvailability Availability
    {
        get
        {
            if (!served()) return VideoAvailability.Unavailable;
            Follow(current());
            if (watched != null && watched.IsLoaded()) return VideoAvailability.Ready;
            if (Application.internetReachability == NetworkReachability.NotReachable) return VideoAvailability.Offline;
            return failed ? VideoAvailability.Unavailable : VideoAvailability.Loading;
        }
    }

    void Follow(IRewardedAd? ad)
    {
        if (ReferenceEquals(ad, watched)) return;
        if (watched != null) watched.OnAdFailedToLoad -= OnFailedToLoad;
        watched = ad;
        failed = false;
        if (ad != null) ad.OnAdFailedToLoad += OnFailedToLoad;
    }

    void OnFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        if (ReferenceEquals(sender, watched)) failed = true;
    }
}
