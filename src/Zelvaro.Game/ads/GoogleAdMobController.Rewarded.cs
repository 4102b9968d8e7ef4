using System.Runtime.CompilerServices;

namespace Zelvaro.Game;

// The rewarded slots. A reward event only raises rewardEarned; the reward itself is granted by the
// placement's close callback (the reward dispatch, AdMobCallBack.RewardedAdClosed1, which pays what
// RewardTable gives the placement) when the ad closes, so a video closed before its reward grants nothing.
public sealed partial class GoogleAdMobController
{
    // Ads that have already reported their reward: a network that repeats the event must not make a
    // second reward pending. Weak, so replaced ads are not kept alive by it.
    readonly ConditionalWeakTable<object, object> adsThatRewarded = new();

    void RequestingRewardedAds()
    {
        if (commonIDs)
        {
            if (NeedsRewardedRequest(1)) RequestAndLoadRewardedAd1();
            return;
        }
        for (var slot = 1; slot <= Math.Min(TotalNoofRewardedAds, RewardedSlotCount); slot++)
        {
            if (!NeedsRewardedRequest(slot)) continue;
            var number = slot;
            Invoke(() => RequestAndLoadRewardedAd(number), 0.1f);
        }
    }

    bool NeedsRewardedRequest(int slot) =>
        !isRewardedAdReady(slot) && !IsOnScreen(RewardedSlot(slot));

    public void RequestAndLoadRewardedAd1() => RequestAndLoadRewardedAd(1);
    public void RequestAndLoadRewardedAd2() => RequestAndLoadRewardedAd(2);
    public void RequestAndLoadRewardedAd3() => RequestAndLoadRewardedAd(3);
    public void RequestAndLoadRewardedAd4() => RequestAndLoadRewardedAd(4);
    public void RequestAndLoadRewardedAd5() => RequestAndLoadRewardedAd(5);
    public void RequestAndLoadRewardedAd6() => RequestAndLoadRewardedAd(6);
    public void RequestAndLoadRewardedAd7() => RequestAndLoadRewardedAd(7);

    void RequestAndLoadRewardedAd(int slot)
    {
        Debug.Log("Requesting Rewarded Ad.");
        var network = AdNetwork.Current;
        var adUnitId = isTest ? network.TestAdUnitId(AdKind.Rewarded) : ConfiguredId(RewardedAds, slot, p => p.ANDROID, "Rewarded");
        if (adUnitId == null) return;

        ref var current = ref RewardedSlot(slot);
        if (current != null)
        {
            SettleShownAd(current);
            current.Destroy();
        }
        if (slot == 1) rewardedAdUnitId = adUnitId;
        var ad = network.CreateRewardedAd(adUnitId);
        current = ad;
        if (slot == 1)
        {
            Analytics.Current.SubscribeImpressionRevenue(adUnitId, ad);
            ad.OnAdOpening += HandleRewardedAdOpening1;
        }
        ad.OnUserEarnedReward += RewardHandler(slot);
        ad.OnAdClosed += RewardedClosedHandler(slot);
        ad.OnAdFailedToShow += (sender, args) => OnRewardedFailedToShow(slot, sender, args);
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>True when <paramref name="val"/> is a slot number (1–7) whose ad is loaded.</summary>
    public bool isRewardedAdReady(int val) =>
        val >= 1 && val <= RewardedSlotCount && RewardedSlot(val) is { } ad && ad.IsLoaded();

    /// <summary>
    /// Shows a rewarded ad for placement <paramref name="index"/> and returns at once; the reward, if the
    /// player earns it, comes later through the close callback. With no ad ready the slot is requested
    /// again and nothing else happens.
    /// </summary>
    public void ShowRewardedAd(int index)
    {
        rewardAdIndex = index;
        int slot;
        if (commonIDs) slot = 1;
        else if (index >= 1 && index <= RewardedSlotCount) slot = index;
        else return;

        if (isRewardedAdReady(slot)) ShowAd(RewardedSlot(slot)!);
        else RequestAndLoadRewardedAd(slot);
    }

    public void HandleRewardedAdOpening1(object? sender, EventArgs args)
    {
        if (!IsCurrentRewarded(1, sender)) return;
        Analytics.Current.StartTimer(rewardedAdUnitId);
        Debug.Log("HandleRewardBasedVideoOpening event received");
    }

    public void HandleUserEarnedReward1(object? sender, AdReward reward) => OnRewardEarned(1, sender);
    public void HandleUserEarnedReward2(object? sender, AdReward reward) => OnRewardEarned(2, sender);
    public void HandleUserEarnedReward3(object? sender, AdReward reward) => OnRewardEarned(3, sender);
    public void HandleUserEarnedReward4(object? sender, AdReward reward) => OnRewardEarned(4, sender);
    public void HandleUserEarnedReward5(object? sender, AdReward reward) => OnRewardEarned(5, sender);
    public void HandleUserEarnedReward6(object? sender, AdReward reward) => OnRewardEarned(6, sender);
    public void HandleUserEarnedReward7(object? sender, AdReward reward) => OnRewardEarned(7, sender);

    public void HandleRewardedAdClosed1(object? sender, EventArgs args) => OnRewardedClosed(1, sender);
    public void HandleRewardedAdClosed2(object? sender, EventArgs args) => OnRewardedClosed(2, sender);
    public void HandleRewardedAdClosed3(object? sender, EventArgs args) => OnRewardedClosed(3, sender);
    public void HandleRewardedAdClosed4(object? sender, EventArgs args) => OnRewardedClosed(4, sender);
    public void HandleRewardedAdClosed5(object? sender, EventArgs args) => OnRewardedClosed(5, sender);
    public void HandleRewardedAdClosed6(object? sender, EventArgs args) => OnRewardedClosed(6, sender);
    public void HandleRewardedAdClosed7(object? sender, EventArgs args) => OnRewardedClosed(7, sender);

    bool IsCurrentRewarded(int slot, object? sender) =>
        sender != null && ReferenceEquals(sender, RewardedSlot(slot));

    // A reward counts only for the video on screen that earned it. One reported by an ad that has
    // already closed (and been replaced in its slot) would otherwise be paid on the next video, even one
    // closed early or asked for another reward; it is dropped, and said so in the log.
    void OnRewardEarned(int slot, object? sender)
    {
        if (!IsCurrentRewarded(slot, sender) || !IsOnScreen((IFullScreenAd)sender!))
        {
            Debug.Log("Reward reported by a video that is no longer on screen; not granted");
            return;
        }
        if (adsThatRewarded.TryGetValue(sender!, out _)) return;
        adsThatRewarded.Add(sender!, sender!);
        if (slot != 2) Debug.Log("Video Ads Done");
        if (slot == 1)
            Analytics.Current.SendAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, Analytics.AdSdkName, rewardedAdUnitId);
        rewardEarned = true;
    }

    void OnRewardedClosed(int slot, object? sender)
    {
        if (!IsCurrentRewarded(slot, sender)) return;
        SettleShownAd((IFullScreenAd)sender!);
        Debug.Log("HandleRewardBasedVideoClosed event received");
        RunRewardedCallback(slot);
        // Whatever this video earned was its callback's to take; left set, it would pay a later video.
        rewardEarned = false;
        RequestAndLoadRewardedAd(slot);
        if (slot != 1) return;
        var watchedSeconds = Analytics.Current.StopTimer(rewardedAdUnitId);
        Analytics.Current.SendAdEvent(AdAction.Show, AdType.RewardedVideo, Analytics.AdSdkName, rewardedAdUnitId, watchedSeconds);
    }

    // Nothing was shown, so nothing is granted; the slot is made ready again for the player's next try.
    void OnRewardedFailedToShow(int slot, object? sender, AdErrorEventArgs args)
    {
        if (!IsCurrentRewarded(slot, sender)) return;
        var ad = (IRewardedAd)sender!;
        SettleShownAd(ad);
        Debug.Log("Rewarded ad failed to show: " + args.Error.GetMessage());
        if (!ad.IsLoaded()) RequestAndLoadRewardedAd(slot);
    }

    void RunRewardedCallback(int placement)
    {
        if (placement >= 1 && placement <= RewardedAds.Length) RewardedAds[placement - 1]?.CloseAdCallBack.Invoke();
    }

    EventHandler<AdReward> RewardHandler(int slot) => slot switch
    {
        1 => HandleUserEarnedReward1,
        2 => HandleUserEarnedReward2,
        3 => HandleUserEarnedReward3,
        4 => HandleUserEarnedReward4,
        5 => HandleUserEarnedReward5,
        6 => HandleUserEarnedReward6,
        _ => HandleUserEarnedReward7,
    };

    EventHandler<EventArgs> RewardedClosedHandler(int slot) => slot switch
    {
        1 => HandleRewardedAdClosed1,
        2 => HandleRewardedAdClosed2,
        3 => HandleRewardedAdClosed3,
        4 => HandleRewardedAdClosed4,
        5 => HandleRewardedAdClosed5,
        6 => HandleRewardedAdClosed6,
        _ => HandleRewardedAdClosed7,
    };

    ref IRewardedAd? RewardedSlot(int slot)
    {
        switch (slot)
        {
            case 1: return ref rewardedAd1;
            case 2: return ref rewardedAd2;
            case 3: return ref rewardedAd3;
            case 4: return ref rewardedAd4;
            case 5: return ref rewardedAd5;
            case 6: return ref rewardedAd6;
            case 7: return ref rewardedAd7;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }
}
