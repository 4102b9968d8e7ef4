namespace Zelvaro.Game;

public sealed partial class MainMenu
{
    public const int FreeCoinsRewardedPlacement = RewardTable.FreeCoinsPlacement;

    /// <summary>The free-coins button: a rewarded video; the coins come from the reward dispatch if it is watched.</summary>
    public void FreeRewardsbutton_CallAd()
    {
        if (IsAlive(GoogleAdMobController.instance)) GoogleAdMobController.instance!.ShowRewardedAd(FreeCoinsRewardedPlacement);
    }
}
