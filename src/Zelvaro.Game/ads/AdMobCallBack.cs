namespace Zelvaro.Game;

/// <summary>
/// The close callbacks the scenes bind to the ad controller's placements: the two interstitial
/// follow-ups and the reward dispatch. It holds nothing; it acts on the controller's flags and on the
/// game through <see cref="AdGameActions"/>.
/// </summary>
public sealed class AdMobCallBack : MonoBehaviour
{
    static GoogleAdMobController? Controller =>
        IsAlive(GoogleAdMobController.instance) ? GoogleAdMobController.instance : null;

    public void InterstialAdClosed1()
    {
        if (Controller is { } controller) controller.AppOpenAdShown = true;
    }

    /// <summary>In shared mode, finishes what the race asked an interstitial for: 2 goes home, 3 restarts, 4 goes on to the next level.</summary>
    public void InterstialAdClosed2()
    {
        if (Controller is not { commonIDs: true } controller) return;
        switch (controller.interstitialAdVal)
        {
            case 3: AdGameActions.Current.RestartGame(); break;
            case 2: AdGameActions.Current.MainMenu(); break;
            case 4: AdGameActions.Current.NextLevel(); break;
        }
    }

    /// <summary>
    /// The reward dispatch: pays what the latest rewarded request's placement stands for in
    /// <see cref="RewardTable"/>, and only when a reward was reported. A race reward makes the race's
    /// next interstitial request show no ad.
    /// </summary>
    public void RewardedAdClosed1()
    {
        if (Controller is not { rewardEarned: true } controller) return;
        controller.rewardEarned = false;
        if (!controller.commonIDs) return;
        if (RewardTable.ForPlacement(controller.rewardAdIndex) is not { } row) return;
        if (row.Grant(AdGameActions.Current) && row.SparesNextInterstitial) controller.justRewarded = true;
    }
}
