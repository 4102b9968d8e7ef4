namespace Zelvaro.Game;

/// <summary>What a rewarded video pays.</summary>
public enum VideoReward
{
    /// <summary>A random 100 to 499 coins, on the menu.</summary>
    FreeCoins,
    /// <summary>The current level counts as passed, and the race leaves to the menu.</summary>
    SkipLevel,
    /// <summary>The finished race's coins once more.</summary>
    DoubleCoins,
    /// <summary>One watched video toward unlocking the car on the garage stand.</summary>
    VehicleVideo,
}

/// <summary>
/// One rewarded video: what it pays, the ad controller's placement number that asks for it (none
/// when only the single-slot manager shows it), the placement's name, the single-slot manager's ad
/// for it, the game operation that pays it, and whether paying it through the ad controller spares the
/// race's next interstitial request its ad.
/// </summary>
public sealed record RewardRow(
    VideoReward Reward, int? Placement, string Name, string SingleSlotAd, Func<IAdGameActions, bool> Grant, bool SparesNextInterstitial);

/// <summary>
/// Where every rewarded video pays: the ad controller's reward dispatch (by placement number) and the
/// single-slot manager (by its named ads) both look the reward up here and pay it through
/// <see cref="Pay"/>, which calls the race or menu controller in play.
/// </summary>
public static class RewardTable
{
    public const int FreeCoinsPlacement = 1;
    public const int SkipLevelPlacement = 2;
    public const int DoubleCoinsPlacement = 3;

    /// <summary>
    /// Every reward. A race reward paid through the ad controller spares the race's next interstitial
    /// request its ad (<see cref="RewardRow.SparesNextInterstitial"/>).
    /// </summary>
    public static readonly IReadOnlyList<RewardRow> Rows =
    [
        new(VideoReward.FreeCoins, FreeCoinsPlacement, "Free coins", nameof(AdmobAdsManager.rewardedAd_Gold),
            game => game.VideoWatchReward(), SparesNextInterstitial: false),
        new(VideoReward.SkipLevel, SkipLevelPlacement, "Skip level", nameof(AdmobAdsManager.rewardedAd_SkipLevel),
            game => game.UnlockCurrentLevel(), SparesNextInterstitial: true),
        new(VideoReward.DoubleCoins, DoubleCoinsPlacement, "Double coins", nameof(AdmobAdsManager.rewardedAd_DoubleGold),
            game => game.Watched_DoubleGold(), SparesNextInterstitial: true),
        new(VideoReward.VehicleVideo, Placement: null, "Vehicle video", nameof(AdmobAdsManager.rewardedAd_Weapons),
            game => game.WatchedVideo(), SparesNextInterstitial: false),
    ];

    /// <summary>The row of the ad controller's rewarded placement <paramref name="placement"/>; null for a placement that pays nothing.</summary>
    public static RewardRow? ForPlacement(int placement)
    {
        foreach (var row in Rows)
            if (row.Placement == placement) return row;
        return null;
    }

    public static RewardRow For(VideoReward reward)
    {
        foreach (var row in Rows)
            if (row.Reward == reward) return row;
        throw new ArgumentOutOfRangeException(nameof(reward), reward, "no row for this reward");
    }

    /// <summary>
    /// The ad controller's rewarded placements in number order, named as the table names them
    /// (placement n is the nth).
    /// </summary>
    public static IEnumerable<RewardRow> Placements() =>
        Rows.Where(r => r.Placement != null).OrderBy(r => r.Placement);

    /// <summary>
    /// Pays <paramref name="reward"/> to the controller in play; false, paying nothing, when the scene
    /// that takes it is not in play.
    /// </summary>
    public static bool Pay(VideoReward reward) => For(reward).Grant(AdGameActions.Current);
}
