/*
 * Requests, shows and settles full-screen ads held in ten numbered slots. ShowInterstitial maps a
 * placement to a slot and either presents its loaded ad or requests a new one and runs the
 * callback straight away. Ad events come back through numbered handlers that accept only the ad
 * the slot holds now; a close or failure then takes the ad off the on-screen list, runs the
 * placement's callback and refills the slot if needed. The slot fields, that list, commonIDs and
 * justRewarded are shared with the rest of the controller.
 */
namespace Zelvaro.Game;

// The interstitial slots: loaded when the network has started, reloaded after each use, shown by
// placement number. The navigation an interstitial stands in front of happens in the placement's close
// callback, after the ad closes or at once when none is shown, so the game's flow never waits on an ad.
public sealed partial class GoogleAdMobController
{
    void RequestingInterstitialAds()
    {
        // Shared mode serves all placements from slots 1 and 2, so only those two are filled,
        // without the delay used below.
        if (commonIDs)
        {
            if (NeedsInterstitialRequest(1)) RequestAndLoadInterstitialAd1();
            if (NeedsInterstitialRequest(2)) RequestAndLoadInterstitialAd2();
            return;
        }
        // The smaller count bounds the loop: three configured placements fill slots 1 to 3, while
        // twelve would stop at slot 10 because InterstitialSlot throws beyond it.
        for (var slot = 1; slot <= Math.Min(TotalNoofInterstitialAds, InterstitialSlotCount); slot++)
        {
            if (!NeedsInterstitialRequest(slot)) continue;
            // A for loop has one variable for all its passes, so a delayed lambda that captured
            // slot would see its final value; with three placements each would request slot 4.
            var number = slot;
            Invoke(() => RequestAndLoadInterstitialAd(number), 0.1f);
        }
    }

    /// <summary>
    /// A shown ad may no longer count as loaded, so readiness alone would let a network restart
    /// replace and destroy the ad being watched.
    /// </summary>
    bool NeedsInterstitialRequest(int slot) =>
        !isInterstitalAdReady(slot) && !IsOnScreen(InterstitialSlot(slot));

    public void RequestAndLoadInterstitialAd1() => RequestAndLoadInterstitialAd(1);
    public void RequestAndLoadInterstitialAd2() => RequestAndLoadInterstitialAd(2);
    public void RequestAndLoadInterstitialAd3() => RequestAndLoadInterstitialAd(3);
    public void RequestAndLoadInterstitialAd4() => RequestAndLoadInterstitialAd(4);
    public void RequestAndLoadInterstitialAd5() => RequestAndLoadInterstitialAd(5);
    public void RequestAndLoadInterstitialAd6() => RequestAndLoadInterstitialAd(6);
    public void RequestAndLoadInterstitialAd7() => RequestAndLoadInterstitialAd(7);
    public void RequestAndLoadInterstitialAd8() => RequestAndLoadInterstitialAd(8);
    public void RequestAndLoadInterstitialAd9() => RequestAndLoadInterstitialAd(9);
    public void RequestAndLoadInterstitialAd10() => RequestAndLoadInterstitialAd(10);

    void RequestAndLoadInterstitialAd(int slot)
    {
        Debug.Log("Requesting Interstitial Ad.");
        var network = AdNetwork.Current;
        // ConfiguredId gives null for a placement that is not configured, and the return then
        // leaves the slot's present ad untouched. Test mode skips that lookup, so a slot can load
        // an ad with no placement behind it.
        var adUnitId = isTest ? network.TestAdUnitId(AdKind.Interstitial) : ConfiguredId(InterstitialAds, slot, p => p.ANDROID, "Interstitial");
        if (adUnitId == null) return;

        // The ref local aliases the slot's field, so assigning current below stores the new ad in
        // the controller itself.
        ref var current = ref InterstitialSlot(slot);
        if (current != null)
        {
            // Taken off the on-screen list first; once destroyed and replaced, the old ad's events
            // no longer pass the identity check that leads to this cleanup.
            SettleShownAd(current);
            current.Destroy();
        }
        if (slot == 1) interstitialAdUnitId = adUnitId;
        var ad = network.CreateInterstitialAd(adUnitId);
        // The slot must hold the new ad before loading starts, since handlers ignore a sender that
        // is not the slot's current ad.
        current = ad;
        if (slot == 2) Analytics.Current.SubscribeImpressionRevenue(adUnitId, ad);
        ad.OnAdClosed += InterstitialClosedHandler(slot);
        ad.OnAdOpening += InterstitialOpenedHandler(slot);
        ad.OnAdFailedToShow += (sender, args) => OnInterstitialFailedToShow(slot, sender, args);
        ad.LoadAd(CreateAdRequest());
    }

    /// <summary>True when <paramref name="val"/> is a slot number (1–10) whose ad is loaded.</summary>
    public bool isInterstitalAdReady(int val) =>
        val >= 1 && val <= InterstitialSlotCount && InterstitialSlot(val) is { } ad && ad.IsLoaded();

    /// <summary>
    /// Shows the interstitial for placement <paramref name="index"/>, or runs its close callback at once
    /// when no ad is shown (right after a race reward, or when the slot is not ready).
    /// </summary>
    public void ShowInterstitial(int index)
    {
        interstitialAdVal = index;
        if (justRewarded)
        {
            // The flag is used up by this one request, even when the index has no slot, so the
            // following request can show an ad again.
            justRewarded = false;
            // Uses the same mapping as a real show: in shared mode placement 3 runs callback 2,
            // otherwise callback 3.
            if (commonIDs) RunInterstitialCallback(index == 1 ? 1 : 2);
            else if (index >= 1 && index <= InterstitialSlotCount) RunInterstitialCallback(index);
            return;
        }

        int slot;
        // In shared mode only index 1 uses slot 1; home (2) and restart (3) both use slot 2, and
        // interstitialAdVal still tells them apart.
        if (commonIDs) slot = index == 1 ? 1 : 2;
        else if (index >= 1 && index <= InterstitialSlotCount) slot = index;
        else return;

        if (isInterstitalAdReady(slot))
        {
            // ShowAd lists the ad as on screen before presenting it; the callback now waits for
            // the close or failure event.
            ShowAd(InterstitialSlot(slot)!);
            if (commonIDs && slot == 1) AppOpenAdShown = true;
            return;
        }
        if (commonIDs && slot == 1) SendInterstitialEvent(AdAction.FailedShow);
        // The new ad is for a later show; this request does not wait for it and continues with the
        // callback.
        RequestAndLoadInterstitialAd(slot);
        RunInterstitialCallback(slot);
    }

    public void OnAdOpenedEvent1(object? sender, EventArgs args) => OnInterstitialOpened(1, sender);
    public void OnAdOpenedEvent2(object? sender, EventArgs args) => OnInterstitialOpened(2, sender);
    public void OnAdOpenedEvent3(object? sender, EventArgs args) => OnInterstitialOpened(3, sender);
    public void OnAdOpenedEvent4(object? sender, EventArgs args) => OnInterstitialOpened(4, sender);
    public void OnAdOpenedEvent5(object? sender, EventArgs args) => OnInterstitialOpened(5, sender);
    public void OnAdOpenedEvent6(object? sender, EventArgs args) => OnInterstitialOpened(6, sender);
    public void OnAdOpenedEvent7(object? sender, EventArgs args) => OnInterstitialOpened(7, sender);
    public void OnAdOpenedEvent8(object? sender, EventArgs args) => OnInterstitialOpened(8, sender);
    public void OnAdOpenedEvent9(object? sender, EventArgs args) => OnInterstitialOpened(9, sender);
    public void OnAdOpenedEvent10(object? sender, EventArgs args) => OnInterstitialOpened(10, sender);

    public void OnAdClosedEvent1(object? sender, EventArgs args) => OnInterstitialClosed(1, sender);
    public void OnAdClosedEvent2(object? sender, EventArgs args) => OnInterstitialClosed(2, sender);
    public void OnAdClosedEvent3(object? sender, EventArgs args) => OnInterstitialClosed(3, sender);
    public void OnAdClosedEvent4(object? sender, EventArgs args) => OnInterstitialClosed(4, sender);
    public void OnAdClosedEvent5(object? sender, EventArgs args) => OnInterstitialClosed(5, sender);
    public void OnAdClosedEvent6(object? sender, EventArgs args) => OnInterstitialClosed(6, sender);
    public void OnAdClosedEvent7(object? sender, EventArgs args) => OnInterstitialClosed(7, sender);
    public void OnAdClosedEvent8(object? sender, EventArgs args) => OnInterstitialClosed(8, sender);
    public void OnAdClosedEvent9(object? sender, EventArgs args) => OnInterstitialClosed(9, sender);
    public void OnAdClosedEvent10(object? sender, EventArgs args) => OnInterstitialClosed(10, sender);

    // Only the ad a slot holds now speaks for it: an event from an ad the slot has already closed and
    // replaced (a second close, a late echo) must not run the callback or reload the slot again.
    bool IsCurrentInterstitial(int slot, object? sender) =>
        sender != null && ReferenceEquals(sender, InterstitialSlot(slot));

    void OnInterstitialOpened(int slot, object? sender)
    {
        // Only slot 1 reports its showing, matching interstitialAdUnitId, which is recorded for
        // that slot alone.
        if (slot != 1 || !IsCurrentInterstitial(slot, sender)) return;
        SendInterstitialEvent(AdAction.Show);
    }

    void OnInterstitialClosed(int slot, object? sender)
    {
        if (!IsCurrentInterstitial(slot, sender)) return;
        SettleShownAd((IFullScreenAd)sender!);
        // The callback runs while the slot still holds the closed ad. The reload then normally
        // replaces it, after which a repeated close from the old ad is ignored.
        RunInterstitialCallback(slot);
        RequestAndLoadInterstitialAd(slot);
    }

    // A ready ad that the network could not present (another ad on screen, say) is treated like one
    // that was not ready, so the navigation behind it still happens.
    void OnInterstitialFailedToShow(int slot, object? sender, AdErrorEventArgs args)
    {
        if (!IsCurrentInterstitial(slot, sender)) return;
        var ad = (IInterstitialAd)sender!;
        SettleShownAd(ad);
        Debug.Log("Interstitial failed to show: " + args.Error.GetMessage());
        if (slot == 1) SendInterstitialEvent(AdAction.FailedShow);
        // An ad that is still loaded stays in its slot for the next try; otherwise a new one is
        // requested.
        if (!ad.IsLoaded()) RequestAndLoadInterstitialAd(slot);
        RunInterstitialCallback(slot);
    }

    void RunInterstitialCallback(int placement)
    {
        // Placements count from 1 and the array from 0. A number past the configured placements,
        // or an empty entry, runs nothing.
        if (placement >= 1 && placement <= InterstitialAds.Length) InterstitialAds[placement - 1]?.CloseAdCallBack.Invoke();
    }

    void SendInterstitialEvent(AdAction action) =>
        Analytics.Current.SendAdEvent(action, AdType.Interstitial, Analytics.AdSdkName, interstitialAdUnitId);

    /// <summary>
    /// The last arm stands for slot 10: RequestAndLoadInterstitialAd has already passed the number
    /// through InterstitialSlot, which throws outside 1 to 10.
    /// </summary>
    EventHandler<EventArgs> InterstitialOpenedHandler(int slot) => slot switch
    {
        1 => OnAdOpenedEvent1,
        2 => OnAdOpenedEvent2,
        3 => OnAdOpenedEvent3,
        4 => OnAdOpenedEvent4,
        5 => OnAdOpenedEvent5,
        6 => OnAdOpenedEvent6,
        7 => OnAdOpenedEvent7,
        8 => OnAdOpenedEvent8,
        9 => OnAdOpenedEvent9,
        _ => OnAdOpenedEvent10,
    };

    EventHandler<EventArgs> InterstitialClosedHandler(int slot) => slot switch
    {
        1 => OnAdClosedEvent1,
        2 => OnAdClosedEvent2,
        3 => OnAdClosedEvent3,
        4 => OnAdClosedEvent4,
        5 => OnAdClosedEvent5,
        6 => OnAdClosedEvent6,
        7 => OnAdClosedEvent7,
        8 => OnAdClosedEvent8,
        9 => OnAdClosedEvent9,
        _ => OnAdClosedEvent10,
    };

    /// <summary>
    /// Returns the field by reference so callers can replace the ad as well as read it. Numbers
    /// from outside must be range-checked first, as isInterstitalAdReady does, because others
    /// throw.
    /// </summary>
    ref IInterstitialAd? InterstitialSlot(int slot)
    {
        switch (slot)
        {
            case 1: return ref interstitialAd1;
            case 2: return ref interstitialAd2;
            case 3: return ref interstitialAd3;
            case 4: return ref interstitialAd4;
            case 5: return ref interstitialAd5;
            case 6: return ref interstitialAd6;
            case 7: return ref interstitialAd7;
            case 8: return ref interstitialAd8;
            case 9: return ref interstitialAd9;
            case 10: return ref interstitialAd10;
            default: throw new ArgumentOutOfRangeException(nameof(slot));
        }
    }
}
