namespace Zelvaro.Game;

// The race's buttons that go through an advertisement. Each only asks the ad controller; the
// navigation or the reward comes from the placement's close callback. With no ad controller in play
// at all, home and restart still do their job at once, as they would with no ad ready.
public sealed partial class GameUI
{
    public const int HomeInterstitialPlacement = 2;
    public const int RestartInterstitialPlacement = 3;
    /// <summary>The finish panel's NEXT: shown in the race-home slot, like every way out of a race.</summary>
    public const int NextInterstitialPlacement = 4;
    public const int SkipLevelRewardedPlacement = RewardTable.SkipLevelPlacement;
    public const int DoubleCoinsRewardedPlacement = RewardTable.DoubleCoinsPlacement;

    static GoogleAdMobController? AdController =>
        IsAlive(GoogleAdMobController.instance) ? GoogleAdMobController.instance : null;

    /// <summary>The home button: an interstitial, then (from its close callback) back to the menu.</summary>
    public void HomeButton_CallAd()
    {
        if (AdController is { } ads) ads.ShowInterstitial(HomeInterstitialPlacement);
        else MainMenu();
    }

    /// <summary>The restart button: an interstitial, then (from its close callback) this level again.</summary>
    public void ResetGameButton_CallAd()
    {
        if (AdController is { } ads) ads.ShowInterstitial(RestartInterstitialPlacement);
        else RestartGame();
    }

    /// <summary>The finish panel's NEXT: an interstitial, then (from its close callback) the next level.</summary>
    public void NextButton_CallAd()
    {
        if (gameRest) return;
        if (AdController is { commonIDs: true } ads) ads.ShowInterstitial(NextInterstitialPlacement);
        else NextLevel();
    }

    /// <summary>The finish panel's double-coins button.</summary>
    public void DoubleRewardsbutton_CallAd() => AdController?.ShowRewardedAd(DoubleCoinsRewardedPlacement);

    /// <summary>The skip-level button of the fail and pause panels.</summary>
    public void SkipLevelbutton_CallAd() => AdController?.ShowRewardedAd(SkipLevelRewardedPlacement);
}
