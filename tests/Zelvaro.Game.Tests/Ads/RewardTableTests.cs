/*
 * Checks that both ad paths pay the same for each VideoReward. The single-slot manager's ad is
 * rewarded first and the one game call it records becomes the reference; the controller then shows
 * the row's placement and must record that same call.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;

namespace Zelvaro.Game.Tests.Ads;

/// <summary>The ad controller's dispatch and the single-slot manager pay a reward the same way: the table's.</summary>
public sealed class RewardTableTests : AdTestBed
{
    public static TheoryData<VideoReward> Rewards => new(Enum.GetValues<VideoReward>());

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Both_ad_paths_pay_a_reward_through_the_same_game_operation(VideoReward reward)
    {
        var row = RewardTable.For(reward);
        var manager = new GameObject("AdmobAdsManager").AddComponent<AdmobAdsManager>();
        Frames(1);
        network.FillAll();
        // The row names its slot as a string, and GetField without flags finds public fields only,
        // so renaming or hiding the field breaks this.
        var singleSlotAd = (ScriptedAd)typeof(AdmobAdsManager).GetField(row.SingleSlotAd)!.GetValue(manager)!;
        singleSlotAd.RaiseReward();
        var paidBySingleSlot = Assert.Single(game.Calls);
        game.Calls.Clear();

        // A reward without a placement exists on the single-slot path only.
        if (row.Placement is not { } placement) return;
        var controller = StartedController();
        var ad = (ScriptedAd)controller.rewardedAd1!;
        controller.ShowRewardedAd(placement);
        ad.RaiseOpening();
        ad.RaiseReward();
        ad.RaiseClosed();

        Assert.Equal(new[] { paidBySingleSlot }, game.Calls);
        Assert.Equal(row.SparesNextInterstitial, controller.justRewarded);
    }

    [Fact]
    public void Each_reward_has_one_row_and_each_placement_number_pays_one_reward()
    {
        Assert.Equal(Enum.GetValues<VideoReward>(), RewardTable.Rows.Select(r => r.Reward).Order());
        var placements = RewardTable.Rows.Where(r => r.Placement != null).Select(r => r.Placement!.Value).ToArray();
        // Distinct keeps first occurrences in order, so 1, 2, 2 becomes 1, 2 and no longer
        // matches.
        Assert.Equal(placements.Distinct(), placements);
        Assert.Null(RewardTable.ForPlacement(0));
        Assert.Equal(VideoReward.DoubleCoins, RewardTable.ForPlacement(GameUI.DoubleCoinsRewardedPlacement)!.Reward);
    }
}
