/*
 * Checks how GoogleAdMobController turns a rewarded video into a game reward, using the recorded
 * game calls, callbacks, log and analytics events of the test bed. In shared mode slot one
 * supplies the video and the requested index picks the reward; in per-placement mode the index
 * picks the slot. The reward event sets rewardEarned, and the close uses it up, reloads the slot
 * and runs the callback. justRewarded outlives the close, so that the next interstitial can be
 * skipped. Tests raise the ad events by hand, often out of order or twice.
 */
using Zelvaro.Game.Tests.Ads.Support;

namespace Zelvaro.Game.Tests.Ads;

public sealed class RewardedSlotTests : AdTestBed
{
    /// <summary>
    /// Reads the public field by its built name, so slot 3 gives rewardedAd3. A renamed field fails
    /// when the test runs, not when it compiles, while an empty slot gives null.
    /// </summary>
    static IRewardedAd? Slot(GoogleAdMobController controller, int slot) =>
        (IRewardedAd?)typeof(GoogleAdMobController).GetField("rewardedAd" + slot)!.GetValue(controller);

    /// <summary>Shows placement <paramref name="index"/> and plays the ad's events: opening, then (if watched) the reward, then the close.</summary>
    static ScriptedAd Watch(GoogleAdMobController controller, int index, int slot, bool toTheEnd)
    {
        // The ad must be taken before it is shown, because the close swaps another into the slot
        // and the caller compares the two.
        var ad = (ScriptedAd)Slot(controller, slot)!;
        controller.ShowRewardedAd(index);
        // Stops here if the ad was not shown, since the events below would then describe a video
        // nobody saw.
        Assert.Equal(1, ad.ShowCount);
        ad.RaiseOpening();
        if (toTheEnd) ad.RaiseReward();
        ad.RaiseClosed();
        return ad;
    }

    /// <summary>
    /// Index 1 pays but leaves justRewarded false, 2 and 3 pay and set it, and 0 and 5 have no
    /// reward although the video is watched to the end.
    /// </summary>
    [Theory]
    [InlineData(1, "VideoWatchReward", false)]
    [InlineData(2, "UnlockCurrentLevel", true)]
    [InlineData(3, "Watched_DoubleGold", true)]
    [InlineData(5, null, false)]
    [InlineData(0, null, false)]
    public void Shared_mode_grants_the_reward_of_the_requested_placement_from_slot_one_once_watched(int index, string? reward, bool justRewarded)
    {
        var controller = StartedController();

        var ad = Watch(controller, index, 1, toTheEnd: true);

        Assert.Equal(reward == null ? Array.Empty<string>() : new[] { reward }, game.Calls);
        Assert.Equal(justRewarded, controller.justRewarded);
        Assert.False(controller.rewardEarned);
        // The callback carries the slot and not the index, so a request for index 3 still gives
        // "rewarded 1" here.
        Assert.Equal(new[] { "rewarded 1" }, callbacksRun);
        Assert.True(ad.Destroyed);
        Assert.NotSame(ad, controller.rewardedAd1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Closed_before_the_reward_nothing_is_granted_and_justRewarded_stays_as_it_was(int index)
    {
        var controller = StartedController();
        controller.justRewarded = false;

        var ad = Watch(controller, index, 1, toTheEnd: false);

        Assert.Empty(game.Calls);
        Assert.False(controller.justRewarded);
        Assert.NotSame(ad, controller.rewardedAd1);
        // A video that is not paid for is still reported as shown, with its viewing time, but
        // without a RewardReceived event.
        var only = Assert.Single(AdEvents);
        Assert.Equal((AdAction.Show, AdType.RewardedVideo, RewardedId(1)), (only.Action, only.Type, only.Placement));
        Assert.NotNull(only.DurationSeconds);
    }

    [Fact]
    public void After_a_double_coins_reward_the_race_goes_home_without_an_interstitial_and_the_next_home_press_shows_one()
    {
        var controller = StartedController();
        Watch(controller, 3, 1, toTheEnd: true);
        var interstitial = (ScriptedAd)controller.interstitialAd2!;

        // This call uses up the mark left by the reward: it goes straight to MainMenu without an
        // ad, so the same call below has to show one.
        controller.ShowInterstitial(2);
        Assert.Equal(new[] { "Watched_DoubleGold", "MainMenu" }, game.Calls);
        Assert.Equal(0, interstitial.ShowCount);

        controller.ShowInterstitial(2);
        Assert.Equal(1, interstitial.ShowCount);
    }

    [Fact]
    public void Asked_with_slot_one_not_loaded_the_slot_is_requested_and_nothing_else_happens()
    {
        var controller = CreateController();
        // The request is never filled, which leaves slot one holding an ad that is still loading.
        controller.RequestAndLoadRewardedAd1();
        var loading = controller.rewardedAd1;

        controller.ShowRewardedAd(2);

        // The index is stored even though no video is shown, and the unfinished ad is replaced by
        // a new request.
        Assert.Equal(2, controller.rewardAdIndex);
        Assert.NotSame(loading, controller.rewardedAd1);
        Assert.Empty(callbacksRun);
        Assert.Empty(game.Calls);
        Assert.Empty(AdEvents);
    }

    [Fact]
    public void Per_placement_mode_consumes_the_reward_and_grants_nothing()
    {
        // All seven slots are loaded with their own ids, so index 3 plays slot three and the
        // callback names that slot.
        var controller = StartedController(commonIDs: false, rewarded: 7);

        Watch(controller, 3, 3, toTheEnd: true);

        Assert.False(controller.rewardEarned);
        Assert.Empty(game.Calls);
        Assert.Equal(new[] { "rewarded 3" }, callbacksRun);
        Assert.Empty(AdEvents);
    }

    /// <summary>
    /// The rows sit on both sides of each bound: with slots 1 to 7 loaded, 0 and 8 must answer
    /// false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void isRewardedAdReady_is_true_only_for_a_loaded_slot_from_one_to_seven(int val, bool ready)
    {
        var controller = StartedController(commonIDs: false, rewarded: 7);

        Assert.Equal(ready, controller.isRewardedAdReady(val));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void The_reward_event_logs_except_on_slot_two_and_only_slot_one_reports_to_analytics(int slot, bool logged)
    {
        var controller = StartedController(commonIDs: false, rewarded: 7);
        var ad = (ScriptedAd)Slot(controller, slot)!;

        controller.ShowRewardedAd(slot);
        ad.RaiseReward();

        // Still set, because no close has been raised to use it up.
        Assert.True(controller.rewardEarned);
        Assert.Equal(logged, Log.Contains("Video Ads Done"));
        Assert.Equal(slot == 1 ? 1 : 0, AdEvents.Count(e => e.Action == AdAction.RewardReceived));
        // Slot one alone among these rows listens for the opening.
        Assert.Equal(slot == 1 ? new[] { "opening", "reward", "closed", "failedToShow" } : new[] { "reward", "closed", "failedToShow" }, ad.Subscriptions);
    }

    [Fact]
    public void A_watched_slot_one_video_reports_reward_then_show_with_its_viewing_time_after_the_reload()
    {
        var controller = StartedController();
        var ad = (ScriptedAd)controller.rewardedAd1!;
        controller.ShowRewardedAd(1);
        ad.RaiseOpening();
        // Four seconds pass between opening and close, so the reported time must come out near 4;
        // the range leaves room for whole frames.
        Seconds(4);
        ad.RaiseReward();
        ad.RaiseClosed();

        Assert.Equal(new[] { AdAction.RewardReceived, AdAction.Show }, AdEvents.Select(e => e.Action));
        Assert.All(AdEvents, e => Assert.Equal((AdType.RewardedVideo, "admob", RewardedId(1)), (e.Type, e.Sdk, e.Placement)));
        Assert.InRange(AdEvents[1].DurationSeconds!.Value, 3.9, 4.2);
        // The impression listener must be attached to the ad now in the slot, which is the
        // reloaded one, and not to the one just watched.
        Assert.Contains(analytics.ImpressionSubscriptions, s => s.AdUnitId == RewardedId(1) && ReferenceEquals(s.AdObject, controller.rewardedAd1));
        var log = Log.ToList();
        Assert.True(log.IndexOf("HandleRewardBasedVideoOpening event received") < log.IndexOf("Video Ads Done"));
        Assert.True(log.IndexOf("Video Ads Done") < log.IndexOf("HandleRewardBasedVideoClosed event received"));
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "Watched_DoubleGold" })]
    public void A_reward_that_arrives_after_its_close_pays_nothing_and_the_next_video_pays_only_its_own(bool nextWatched, string[] granted)
    {
        var controller = StartedController();
        var first = Watch(controller, 1, 1, toTheEnd: false);
        // The close has already ended this viewing, so the late reward must not set rewardEarned;
        // if it did, the next video would pay out even when closed early.
        first.RaiseReward();
        Assert.False(controller.rewardEarned);
        Assert.Contains("Reward reported by a video that is no longer on screen; not granted", Log);

        network.FillAll();
        Watch(controller, 3, 1, toTheEnd: nextWatched);

        Assert.Equal(granted, game.Calls);
        Assert.Equal(nextWatched, controller.justRewarded);
        Assert.False(controller.rewardEarned);
        // The late reward must stay out of analytics as well: the count is 1 when the second video
        // is watched and 0 when it is not.
        Assert.Equal(nextWatched ? 1 : 0, AdEvents.Count(e => e.Action == AdAction.RewardReceived));
    }

    [Fact]
    public void A_reward_or_a_close_reported_twice_grants_once()
    {
        var controller = StartedController();
        var ad = (ScriptedAd)controller.rewardedAd1!;
        controller.ShowRewardedAd(3);
        ad.RaiseOpening();
        ad.RaiseReward();
        ad.RaiseReward();
        ad.RaiseClosed();
        ad.RaiseClosed();
        // Comes after both closes, so it tests the late reward on top of the repeated one.
        ad.RaiseReward();

        Assert.Equal(new[] { "Watched_DoubleGold" }, game.Calls);
        Assert.False(controller.rewardEarned);
        Assert.Single(AdEvents, e => e.Action == AdAction.Show);
        Assert.Single(AdEvents, e => e.Action == AdAction.RewardReceived);
        // Two ads with this id are the first one and a single reload; a third would mean that the
        // second close had requested again.
        Assert.Equal(2, network.Ads.Count(a => a.AdUnitId == RewardedId(1)));
    }

    [Fact]
    public void A_race_reward_with_no_race_in_play_is_dropped_without_marking_the_next_interstitial()
    {
        var controller = StartedController();
        // Makes the recorded game act as if no race or menu exists, so the reward finds nobody to
        // take it.
        game.ControllersPresent = false;

        Watch(controller, 2, 1, toTheEnd: true);

        // Index 2 normally sets this mark. Setting it for a reward that was dropped would cost the
        // next interstitial its showing.
        Assert.False(controller.justRewarded);
        Assert.False(controller.rewardEarned);
    }

    [Fact]
    public void The_live_game_actions_report_a_missing_race_or_menu_instead_of_throwing()
    {
        // No scene is loaded here, so each action has to notice that its target is absent and
        // answer false.
        var live = new LiveAdGameActions();

        Assert.False(live.MainMenu());
        Assert.False(live.RestartGame());
        Assert.False(live.Watched_DoubleGold());
        Assert.False(live.UnlockCurrentLevel());
        Assert.False(live.VideoWatchReward());
        Assert.False(live.WatchedVideo());
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_show_grants_nothing_and_is_loaded_again()
    {
        var controller = StartedController();
        var ad = (ScriptedAd)controller.rewardedAd1!;
        controller.ShowRewardedAd(3);

        // A failed show ends the attempt without a close: the slot is reloaded, but neither the
        // callback nor the reward runs.
        ad.RaiseFailedToShow();

        Assert.Empty(callbacksRun);
        Assert.Empty(game.Calls);
        Assert.NotSame(ad, controller.rewardedAd1);
        Assert.Contains("Rewarded ad failed to show: cannot show", Log);
    }
}
