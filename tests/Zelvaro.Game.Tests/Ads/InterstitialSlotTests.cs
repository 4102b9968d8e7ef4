/*
 * Covers which interstitial a placement number shows and what runs when the ad ends. In shared
 * mode number one uses slot one and every other number uses slot two, while in per-placement mode
 * numbers one to ten have a slot each. A test usually takes a StartedController, calls
 * ShowInterstitial, and raises the scripted ad's closing or failure. It then checks the callbacks
 * that ran, the calls made to the game, and the ad that now fills the slot. The later tests cover
 * repeated, late and failed answers, which must neither run the follow-up twice nor leave the race
 * stuck.
 */
using Zelvaro.Game.Tests.Ads.Support;

namespace Zelvaro.Game.Tests.Ads;

public sealed class InterstitialSlotTests : AdTestBed
{
    /// <summary>
    /// Finds the public field by its name at run time, so renaming one of the interstitialAd fields
    /// breaks these tests when they run, not when they compile.
    /// </summary>
    static IInterstitialAd? Slot(GoogleAdMobController controller, int slot) =>
        (IInterstitialAd?)typeof(GoogleAdMobController).GetField("interstitialAd" + slot)!.GetValue(controller);

    /// <summary>
    /// The slot decides which callback runs, but the number decides the game action: 2, 3, 0 and 11
    /// share slot two, yet only 2 goes to the menu and only 3 restarts.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "interstitial 1", null)]
    [InlineData(2, 2, "interstitial 2", "MainMenu")]
    [InlineData(3, 2, "interstitial 2", "RestartGame")]
    [InlineData(0, 2, "interstitial 2", null)]
    [InlineData(11, 2, "interstitial 2", null)]
    public void Shared_mode_shows_slot_one_for_placement_one_and_slot_two_for_every_other_number(int index, int slot, string callback, string? gameAction)
    {
        var controller = StartedController();
        var ad = (ScriptedAd)Slot(controller, slot)!;

        controller.ShowInterstitial(index);
        Assert.Equal(1, ad.ShowCount);
        // Nothing may go on while the ad is still on screen; the follow-up belongs to its closing.
        Assert.Empty(callbacksRun);
        Assert.Empty(game.Calls);

        ad.RaiseClosed();
        Assert.Equal(new[] { callback }, callbacksRun);
        Assert.Equal(gameAction == null ? Array.Empty<string>() : new[] { gameAction }, game.Calls);
        Assert.True(ad.Destroyed);
        // Closing also requests the next ad, so the slot already holds a new one.
        Assert.NotSame(ad, Slot(controller, slot));
        Assert.Equal(index, controller.interstitialAdVal);
    }

    [Theory]
    [InlineData(1, 1, "interstitial 1", true)]
    [InlineData(2, 2, "interstitial 2", false)]
    [InlineData(3, 2, "interstitial 2", false)]
    public void Shared_mode_with_the_slot_not_ready_requests_it_and_runs_the_callback_at_once(int index, int slot, string callback, bool failedShowSent)
    {
        // The two requests are never filled, which leaves both slots holding an ad that is still
        // loading.
        var controller = CreateController();
        controller.RequestAndLoadInterstitialAd1();
        controller.RequestAndLoadInterstitialAd2();
        var loading = Slot(controller, slot);

        controller.ShowInterstitial(index);

        // The pending ad is replaced by a new request instead of being waited for.
        Assert.NotSame(loading, Slot(controller, slot));
        Assert.Equal(new[] { callback }, callbacksRun);
        Assert.Equal(index == 3 ? new[] { "RestartGame" } : index == 2 ? new[] { "MainMenu" } : Array.Empty<string>(), game.Calls);
        var failed = AdEvents.Where(e => e.Action == AdAction.FailedShow).ToArray();
        // Only slot one reports a failed show; slot two runs its callback without an event.
        Assert.Equal(failedShowSent ? 1 : 0, failed.Length);
        if (failedShowSent) Assert.Equal(new AdEvent(AdAction.FailedShow, AdType.Interstitial, "admob", InterstitialId(1), null), failed[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Per_placement_mode_shows_each_number_from_its_own_slot_and_runs_its_own_callback(int index)
    {
        var controller = StartedController(commonIDs: false, interstitials: 10);
        var ad = (ScriptedAd)Slot(controller, index)!;

        controller.ShowInterstitial(index);
        ad.RaiseClosed();

        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(new[] { "interstitial " + index }, callbacksRun);
        // InterstialAdClosed2 acts in shared mode only.
        Assert.Empty(game.Calls);
        // The mark is set by the callback of placement one, so the other placements leave it
        // alone.
        Assert.Equal(index == 1, controller.AppOpenAdShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void Per_placement_mode_ignores_a_number_without_a_slot_but_still_records_it(int index)
    {
        var controller = StartedController(commonIDs: false, interstitials: 10);
        var adsBefore = network.Ads.Count;

        controller.ShowInterstitial(index);

        // The number is stored before the slot is looked up, so it changes even when nothing is
        // shown.
        Assert.Equal(index, controller.interstitialAdVal);
        Assert.Empty(callbacksRun);
        Assert.Equal(adsBefore, network.Ads.Count);
        Assert.All(network.Ads, a => Assert.Equal(0, a.ShowCount));
    }

    [Fact]
    public void Per_placement_start_up_schedules_each_configured_slot_a_tenth_of_a_second_later_and_none_beyond_ten()
    {
        // Both counts exceed the slots there are, so the expected ids stop at ten interstitials
        // and seven rewarded ads.
        CreateController(commonIDs: false, interstitials: 12, rewarded: 9);
        Seconds(1.05);
        network.CompleteStartupOffThread(0);
        Frames(1);
        Assert.Empty(network.Ads);

        // The loads are due a tenth of a second after the start-up answer: none on the first
        // frame, and all of them once 0.15 seconds have passed.
        Seconds(0.15);
        Assert.Equal(Enumerable.Range(1, 10).Select(InterstitialId), network.Ads.Where(a => a.Kind == AdKind.Interstitial).Select(a => a.AdUnitId));
        Assert.Equal(Enumerable.Range(1, 7).Select(RewardedId), network.Ads.Where(a => a.Kind == AdKind.Rewarded).Select(a => a.AdUnitId));
    }

    [Theory]
    [InlineData(true, 2, "interstitial 2", "MainMenu")]
    [InlineData(true, 1, "interstitial 1", null)]
    [InlineData(false, 5, "interstitial 5", null)]
    public void Right_after_a_race_reward_the_next_request_shows_nothing_and_runs_the_callback_and_the_one_after_is_normal(bool commonIDs, int index, string callback, string? gameAction)
    {
        var controller = StartedController(commonIDs, interstitials: 10);
        // The flag spares the player an interstitial straight after a rewarded ad. It works once,
        // and the callback still has to run or the game would wait for an ad that never comes.
        controller.justRewarded = true;
        var adsBefore = network.Ads.Count;

        controller.ShowInterstitial(index);

        Assert.False(controller.justRewarded);
        Assert.Equal(new[] { callback }, callbacksRun);
        Assert.Equal(gameAction == null ? Array.Empty<string>() : new[] { gameAction }, game.Calls);
        Assert.Equal(adsBefore, network.Ads.Count);
        Assert.All(network.Ads, a => Assert.Equal(0, a.ShowCount));

        controller.ShowInterstitial(index);
        Assert.Equal(1, network.Ads.Sum(a => a.ShowCount));
        // Still the one callback from the skipped request, because the ad now on screen has not
        // been closed.
        Assert.Single(callbacksRun);
    }

    [Fact]
    public void Right_after_a_reward_a_number_without_a_slot_in_per_placement_mode_runs_nothing_but_clears_the_flag()
    {
        var controller = StartedController(commonIDs: false, interstitials: 10);
        controller.justRewarded = true;

        controller.ShowInterstitial(11);

        // The flag is used up even by a number that has no slot, so it cannot swallow a later
        // request.
        Assert.False(controller.justRewarded);
        Assert.Empty(callbacksRun);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void isInterstitalAdReady_is_true_only_for_a_loaded_slot_from_one_to_ten(int val, bool ready)
    {
        // All ten slots are loaded, so a false answer can only come from the number being out of
        // range.
        var controller = StartedController(commonIDs: false, interstitials: 10);

        Assert.Equal(ready, controller.isInterstitalAdReady(val));
    }

    [Theory]
    [InlineData(2, "MainMenu")]
    [InlineData(3, "RestartGame")]
    [InlineData(1, null)]
    [InlineData(7, null)]
    public void InterstialAdClosed2_finishes_what_the_race_asked_for(int interstitialAdVal, string? gameAction)
    {
        var controller = CreateController();
        // Set directly because the callback reads the last requested number from the controller;
        // no ad is involved.
        controller.interstitialAdVal = interstitialAdVal;

        controller.GetComponent<AdMobCallBack>()!.InterstialAdClosed2();

        Assert.Equal(gameAction == null ? Array.Empty<string>() : new[] { gameAction }, game.Calls);
    }

    [Fact]
    public void InterstialAdClosed2_does_nothing_in_per_placement_mode_and_InterstialAdClosed1_marks_AppOpenAdShown()
    {
        var controller = CreateController(commonIDs: false);
        // In shared mode 2 would return to the menu, so an empty call list shows that the mode is
        // what stops it.
        controller.interstitialAdVal = 2;
        var callbacks = controller.GetComponent<AdMobCallBack>()!;

        callbacks.InterstialAdClosed2();
        callbacks.InterstialAdClosed1();

        Assert.Empty(game.Calls);
        Assert.True(controller.AppOpenAdShown);
    }

    [Fact]
    public void Slot_one_reports_its_opening_and_slot_two_registers_for_impression_revenue()
    {
        var controller = StartedController();
        var first = (ScriptedAd)controller.interstitialAd1!;
        var second = (ScriptedAd)controller.interstitialAd2!;

        controller.ShowInterstitial(1);
        // Already true before the opening event is raised, so the mark comes from the show
        // request.
        Assert.True(controller.AppOpenAdShown);
        first.RaiseOpening();
        // Slot two opens as well but sends no event, which is why the list below has a single
        // entry.
        second.RaiseOpening();

        Assert.Equal(new[] { new AdEvent(AdAction.Show, AdType.Interstitial, "admob", InterstitialId(1), null) }, AdEvents);
        Assert.Contains(analytics.ImpressionSubscriptions, s => s.AdUnitId == InterstitialId(2) && ReferenceEquals(s.AdObject, second));
        // Slot one reports its opening and slot two its impression revenue; neither does both.
        Assert.DoesNotContain(analytics.ImpressionSubscriptions, s => ReferenceEquals(s.AdObject, first));
        Assert.Equal(new[] { "closed", "opening", "failedToShow" }, second.Subscriptions);
    }

    [Fact]
    public void A_close_reported_twice_or_by_an_ad_the_slot_no_longer_holds_changes_nothing_more()
    {
        var controller = StartedController();
        var shown = (ScriptedAd)controller.interstitialAd2!;
        controller.ShowInterstitial(2);

        shown.RaiseClosed();
        // Taken after the first close, so it is the reload that the repeated events must leave in
        // place.
        var reloaded = controller.interstitialAd2;
        shown.RaiseClosed();
        shown.RaiseOpening();

        Assert.Equal(new[] { "MainMenu" }, game.Calls);
        Assert.Same(reloaded, controller.interstitialAd2);
        // The ad from start-up and one reload; a second reload would make three.
        Assert.Equal(2, network.Ads.Count(a => a.AdUnitId == InterstitialId(2)));
    }

    [Fact]
    public void A_ready_interstitial_that_fails_to_show_still_lets_the_race_go_on()
    {
        var controller = StartedController();
        var ad = (ScriptedAd)controller.interstitialAd2!;
        controller.ShowInterstitial(3);

        // A failure to show has to end as a close does, with the game action and a new request, or
        // the restart the player asked for would never happen.
        ad.RaiseFailedToShow("Another ad is already on screen");

        Assert.Equal(new[] { "RestartGame" }, game.Calls);
        Assert.NotSame(ad, controller.interstitialAd2);
        Assert.Contains("Interstitial failed to show: Another ad is already on screen", Log);
    }

    [Fact]
    public void Slot_one_that_fails_to_show_reports_a_failed_show()
    {
        var controller = StartedController();
        var ad = (ScriptedAd)controller.interstitialAd1!;
        controller.ShowInterstitial(1);

        ad.RaiseFailedToShow();

        Assert.Equal(new[] { "interstitial 1" }, callbacksRun);
        // Single also rules out a show event being sent next to the failed one.
        Assert.Equal(AdAction.FailedShow, AdEvents.Single().Action);
    }

    [Fact]
    public void A_load_answered_after_its_slot_was_replaced_does_not_make_the_slot_ready()
    {
        var controller = StartedController();
        controller.ShowInterstitial(2);
        var replaced = (ScriptedAd)controller.interstitialAd2!;
        // Puts a new, unfilled ad in the slot, so the one captured above no longer belongs to it.
        controller.RequestAndLoadInterstitialAd2();
        var current = (ScriptedAd)controller.interstitialAd2!;

        replaced.Fill();

        // Readiness has to come from the ad now in the slot, not from a flag that any load answer
        // could set.
        Assert.False(controller.isInterstitalAdReady(2));
        current.Fill();
        Assert.True(controller.isInterstitalAdReady(2));
    }

    [Fact]
    public void A_placement_the_scene_did_not_configure_requests_nothing_and_throws_nothing()
    {
        // With one interstitial configured, number 2 leads to slot two, which has no placement to
        // take an id from.
        var controller = CreateController(commonIDs: true, interstitials: 1);

        controller.ShowInterstitial(2);

        Assert.Empty(network.Ads);
        Assert.Contains("Interstitial placement 2 is not configured; nothing requested.", Log);
        // Unlike a slot that is merely not ready, an unconfigured one runs no callback.
        Assert.Empty(callbacksRun);
    }
}
