namespace Zelvaro.Game;

public sealed partial class GoogleAdMobController
{
    /// <summary>
    /// The rewarded ad object that <see cref="ShowRewardedAd"/> would use for <paramref name="placement"/>
    /// (slot 1 in shared mode); null while that slot holds none, or for a placement with no slot.
    /// </summary>
    public IRewardedAd? RewardedAdFor(int placement)
    {
        var slot = commonIDs ? 1 : placement;
        return slot is >= 1 and <= RewardedSlotCount ? RewardedSlot(slot) : null;
    }
}
