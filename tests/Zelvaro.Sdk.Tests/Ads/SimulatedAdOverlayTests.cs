/*
 * Checks what happens once an ad is on screen: the overlay and its texts, blocked input and sound,
 * the countdown, the ways to close it, and the order of its events. Most tests load an ad with the
 * inherited helper, show it, step time and close it through the driver view, the close button or
 * Escape. Showing and closing change the screen at once, while the ad's events arrive with a later
 * frame, so tests step a frame before they read the recorded list.
 */
using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game;
using EngineHost = Zelvaro.Engine.GameEngine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Sdk.Tests.Ads;

public sealed class SimulatedAdOverlayTests : SimulatedAdNetworkTestBed
{
    readonly List<string> events = new();
    IDriverAds Driver => network;

    [Fact]
    public void An_interstitial_covers_the_screen_blocks_the_game_and_can_be_closed_only_after_a_moment()
    {
        var ad = LoadedAd(AdKind.Interstitial, events);

        ad.Show();
        Frames(1);

        var overlay = Overlay;
        // The overlay has to sort above the game's own canvases, or they would be drawn over the
        // ad.
        Assert.True(overlay.gameObject.GetComponent<Canvas>()!.sortingOrder > 1000);
        Assert.Contains("AD", VisibleTexts());
        Assert.Contains(ad.Creative!.Advertiser.Name, VisibleTexts());
        Assert.True(Input.blocked);
        Assert.Equal(new[] { "opening", "paid USD" }, events);
        // During the first 2 s the button is hidden and the driver is refused too, so neither way
        // gets around the wait.
        Assert.False(overlay.CloseButton.gameObject.activeInHierarchy);
        Assert.False(Driver.TryClose(out var error));
        Assert.StartsWith("the ad cannot be closed yet", error);
        Assert.Equal(new DriverAdView("interstitial", "unit-1"), Driver.Showing);
        // An ad on screen no longer counts as loaded.
        Assert.Empty(Driver.Loaded);

        Seconds(2);
        Assert.True(overlay.CloseButton.gameObject.activeInHierarchy);
        Assert.True(Driver.TryClose(out _));

        Assert.False(Input.blocked);
        Assert.Null(Driver.Showing);
        Assert.Null(Object.FindObjectOfType<AdOverlay>());
        // The screen and the input are free right after the close, but the event is still queued.
        // The next frame raises it.
        Assert.DoesNotContain("closed", events);
        Frames(1);
        Assert.Equal("closed", events.Last());
        // Showing uses the ad up, and it needs a new load before it can be shown again.
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_rewarded_ad_counts_down_to_its_reward_and_reports_it_before_the_close()
    {
        var ad = LoadedAd(AdKind.Rewarded, events);
        ad.Show();
        Frames(1);
        // The remaining time is rounded up: after one frame 4.98 s reads as 5, and two seconds
        // later 2.98 s reads as 3.
        Assert.Equal("Reward in 5 s", Overlay.Status.text);

        Seconds(2);
        Assert.Equal("Reward in 3 s", Overlay.Status.text);
        Seconds(3);
        Assert.Equal("Reward earned", Overlay.Status.text);
        Assert.True(Driver.TryClose(out _));
        Frames(1);

        // The reward must come before the close, so a listener to the close already knows whether
        // the video was earned.
        Assert.Equal(new[] { "opening", "paid USD", "reward 1 coins", "closed" }, events);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(4.5)]
    public void A_rewarded_ad_closed_before_its_viewing_time_earns_nothing(double watchedSeconds)
    {
        var ad = LoadedAd(AdKind.Rewarded, events);
        ad.Show();
        // With 0.0 no frame is stepped, so the ad is closed straight after Show.
        Seconds(watchedSeconds);

        Assert.True(Driver.TryClose(out _));
        // Runs past the 5 s mark after the close, to show that the countdown ended with the ad and
        // pays nothing late.
        Seconds(6);

        Assert.DoesNotContain(events, e => e.StartsWith("reward"));
        Assert.Equal("closed", events.Last());
    }

    [Fact]
    public void A_tap_on_the_close_button_closes_the_ad_though_the_game_under_it_takes_no_tap()
    {
        var pressedUnder = 0;
        var canvas = new GameObject("GameCanvas").AddComponent<Canvas>();
        var under = new GameObject("Button");
        under.transform.SetParent(canvas.transform);
        // The game's button fills the whole 1280 by 720 canvas, so without blocking, either tap
        // below would press it.
        under.AddComponent<Image>().rect = new Rect(0, 0, 1280, 720);
        under.AddComponent<Button>().onClick.AddListener(() => pressedUnder++);
        var ad = LoadedAd(AdKind.Interstitial, events);
        ad.Show();
        Seconds(2.1);

        Tap(new Vector2(640, 650));
        Assert.NotNull(Driver.Showing);

        // Read before the tap, because the overlay is gone once the ad closes.
        var close = Overlay.CloseButton.CanvasRect.center;
        Tap(close);

        Assert.Null(Driver.Showing);
        Assert.Equal(0, pressedUnder);
        Assert.False(Input.blocked);
    }

    [Fact]
    public void The_close_button_works_when_pressed_as_the_driver_does_and_Escape_closes_too()
    {
        var first = LoadedAd(AdKind.Interstitial, events, "first");
        first.Show();
        Frames(1);
        // A press on the hidden button reports false and closes nothing.
        Assert.False(Overlay.CloseButton.Press());
        Seconds(2);
        Assert.True(Overlay.CloseButton.Press());
        Assert.Null(Driver.Showing);

        var second = LoadedAd(AdKind.Rewarded, events, "second");
        second.Show();
        Frames(1);
        // The key must be held while a frame runs to be noticed. A rewarded ad has no closing
        // delay, so Escape works after one frame, at the cost of the reward.
        Input.SetKey(KeyCode.Escape, true);
        Frames(1);
        Input.SetKey(KeyCode.Escape, false);
        Assert.Null(Driver.Showing);
    }

    [Fact]
    public void A_show_while_another_ad_is_on_screen_fails_and_leaves_both_as_they_were()
    {
        var onScreen = LoadedAd(AdKind.Rewarded, events, "on-screen");
        var otherEvents = new List<string>();
        var other = LoadedAd(AdKind.Interstitial, otherEvents, "other");
        onScreen.Show();

        // The failed show must not use the second ad up: it stays in the loaded list and can be
        // shown later.
        other.Show();
        Frames(1);

        Assert.Equal(new[] { "failedToShow: " + SimulatedAdNetwork.AnotherAdShowing.Message }, otherEvents);
        Assert.True(other.IsLoaded());
        Assert.Equal(new DriverAdView("rewarded", "on-screen"), Driver.Showing);
        Assert.Equal(new[] { new DriverAdView("interstitial", "other") }, Driver.Loaded);
    }

    [Fact]
    public void An_ad_shown_twice_or_before_it_loaded_fails_to_show()
    {
        var ad = LoadedAd(AdKind.Interstitial, events);
        ad.Show();
        Seconds(2);
        Driver.TryClose(out _);
        // This ad was used up by its first show, so it now fails with the same error as one that
        // was not loaded. The unloaded ad has its own list to keep the two failures apart.
        ad.Show();
        var unloaded = (SimulatedInterstitialAd)network.CreateInterstitialAd("never-loaded");
        var unloadedEvents = new List<string>();
        Record(unloaded, unloadedEvents);
        unloaded.Show();
        Frames(1);

        Assert.Equal("failedToShow: " + SimulatedAdNetwork.NotReady.Message, events.Last());
        Assert.Equal(new[] { "failedToShow: " + SimulatedAdNetwork.NotReady.Message }, unloadedEvents);
        Assert.Null(Driver.Showing);
    }

    [Fact]
    public void Destroying_the_ad_on_screen_takes_it_down_and_gives_the_game_its_input_back()
    {
        var ad = LoadedAd(AdKind.Rewarded, events);
        ad.Show();
        Frames(1);

        // Unlike a close, destroying the ad raises no closed event. The 6 s then run past the
        // viewing time, to show that no reward arrives either.
        ad.Destroy();
        Seconds(6);

        Assert.Null(Driver.Showing);
        Assert.False(Input.blocked);
        Assert.Equal(new[] { "opening", "paid USD" }, events);
    }

    [Fact]
    public void With_nothing_on_screen_the_driver_close_is_refused()
    {
        Assert.False(Driver.TryClose(out var error));
        Assert.Equal("no ad is on screen", error);
        Assert.Null(Driver.Showing);
    }

    [Fact]
    public void An_app_open_ad_presents_records_an_impression_and_its_value_and_is_closable_at_once()
    {
        var appOpenEvents = new List<string>();
        IAppOpenAd? loaded = null;
        network.LoadAppOpenAd("open", AdOrientation.LandscapeLeft, new AdRequest.Builder().Build(), (ad, _) => loaded = ad);
        Seconds(0.6);
        // Listeners are added after the load and before Show, which is in time for the events that
        // showing raises.
        loaded!.OnAdPresented += (_, _) => appOpenEvents.Add("presented");
        loaded.OnAdImpressionRecorded += (_, _) => appOpenEvents.Add("impression");
        loaded.OnPaidEvent += (_, e) => appOpenEvents.Add("paid " + e.AdValue.Value);
        loaded.OnAdDismissed += (_, _) => appOpenEvents.Add("dismissed");
        Assert.Equal(new[] { new DriverAdView("appopen", "open") }, Driver.Loaded);

        loaded.Show();
        Frames(1);
        Assert.Equal("Tap × to continue to Zelvaro", Overlay.Status.text);
        // One frame after Show the close is accepted, where an interstitial would still refuse it.
        Assert.True(Driver.TryClose(out _));
        Frames(1);

        Assert.Equal(new[] { "presented", "impression", "paid 3000", "dismissed" }, appOpenEvents);
    }

    [Fact]
    public void When_asked_to_pause_the_app_the_game_sound_is_paused_while_an_ad_covers_it()
    {
        network.SetiOSAppPauseOnBackground(true);
        var ad = LoadedAd(AdKind.Interstitial, events);

        ad.Show();
        // No frame has run since Show, so the sound stops with the call itself. It also returns
        // with the close and does not wait for the queued event.
        Assert.True(AudioListener.pause);
        Seconds(2);
        Driver.TryClose(out _);

        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void A_rebooted_engine_starts_from_a_clear_screen()
    {
        var ad = LoadedAd(AdKind.Rewarded, events);
        ad.Show();

        // The old ad is still up when the new engine boots, and the same network serves both. If
        // it still counted that ad as showing, the next show would fail and the driver would
        // report the old one.
        EngineHost.Boot(new EngineOptions { RethrowExceptions = true });
        var fresh = LoadedAd(AdKind.Interstitial, events, "after-reboot");
        fresh.Show();
        Frames(1);

        Assert.Equal(new DriverAdView("interstitial", "after-reboot"), Driver.Showing);
        Assert.True(Input.blocked);
    }
}
