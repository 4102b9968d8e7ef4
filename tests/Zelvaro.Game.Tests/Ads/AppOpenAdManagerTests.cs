/*
 * Covers the ad shown when the app opens: it is skipped on the first launch, and on later ones
 * loads at half a second and shows once at three and a half. Tests set Preferences.AppFirstOpen,
 * create a manager, let simulated time pass, and answer its recorded loads by hand through
 * AnswerLoad. They then raise the ad's events and check the log, the show count and the number of
 * loads. The later tests follow the waiting ad across scene changes, where a race holds it back
 * until the next menu.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;
using EngineHost = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Ads;

public sealed class AppOpenAdManagerTests : AdTestBed
{
    static AppOpenAdManager CreateManager() => new GameObject("AppOpenAdManager").AddComponent<AppOpenAdManager>();

    /// <summary>
    /// Answers the load of that zero-based number with success, shown by the null error, and
    /// returns the ad so the test can raise its events.
    /// </summary>
    ScriptedAd AnswerLoad(int load)
    {
        var ad = new ScriptedAd(AdKind.AppOpen, AppOpenAdManager.AD_UNIT_ID);
        network.AppOpenLoads[load].OnLoaded(ad, null);
        return ad;
    }

    [Fact]
    public void On_the_first_launch_nothing_is_requested_and_the_first_quit_marks_the_app_as_opened_before()
    {
        CreateManager();
        Seconds(5);
        Assert.Empty(network.AppOpenLoads);

        // AppFirstOpen turns true only at quit, so the whole first session passes without a
        // request.
        EngineHost.Current.RunQuit();

        Assert.True(Preferences.AppFirstOpen);
    }

    [Fact]
    public void On_a_later_launch_the_ad_loads_at_half_a_second_shows_once_at_three_and_a_half_and_reloads_when_dismissed()
    {
        // True means the app has been opened before; without it no load would be requested.
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        Seconds(0.4);
        Assert.Empty(network.AppOpenLoads);
        Seconds(0.2);
        var load = Assert.Single(network.AppOpenLoads);
        Assert.Equal((AppOpenAdManager.AD_UNIT_ID, AdOrientation.LandscapeLeft), (load.AdUnitId, load.Orientation));
        Assert.Empty(load.Request.Keywords);

        var ad = AnswerLoad(0);
        Assert.True(manager.IsAdAvailable);
        // The clock goes to 3.4 seconds here and to 3.6 with the next step, which brackets the
        // show moment at 3.5.
        Seconds(2.8);
        Assert.Equal(0, ad.ShowCount);
        Seconds(0.2);
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(new[] { "dismissed", "failedToPresent", "presented", "impression", "paid" }, ad.Subscriptions);

        ad.RaisePresented();
        ad.RaiseImpression();
        ad.RaisePaid(new AdValue("USD", 3000, AdValuePrecision.Estimated));
        Assert.True(manager.IsShowingAd);
        // The ad is on screen, so this request must be ignored.
        manager.ShowAdIfAvailable();
        Assert.Equal(1, ad.ShowCount);

        ad.RaiseDismissed();
        // Raised twice on purpose: the repeat must add neither a log line nor a third load.
        ad.RaiseDismissed();
        var expected = new[] { "Displayed app open ad", "Recorded ad impression", "Received paid event. (currency: USD, value: 3000", "Closed app open ad" };
        // Keeps only the expected messages, so their order and number are checked while other log
        // lines are ignored.
        Assert.Equal(expected, Log.Where(expected.Contains));
        Assert.False(manager.IsShowingAd);
        Assert.Equal(2, network.AppOpenLoads.Count);

        var reloaded = AnswerLoad(1);
        Seconds(10);
        // The reloaded ad is ready but stays unshown, because one launch shows one ad.
        Assert.Equal(0, reloaded.ShowCount);
    }

    [Fact]
    public void A_failed_load_is_logged_with_its_reason_and_nothing_is_shown()
    {
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        Seconds(0.6);

        network.AppOpenLoads[0].OnLoaded(null, new AdError(2, "Network error: the internet is not reachable"));
        Seconds(4);

        Assert.Contains("Failed to load the ad. (reason: Network error: the internet is not reachable)", Log);
        Assert.False(manager.IsAdAvailable);
        // Four more seconds pass after the failure without another attempt to load.
        Assert.Single(network.AppOpenLoads);
    }

    [Fact]
    public void A_load_that_answers_after_the_show_moment_is_kept_but_not_shown_in_this_launch()
    {
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        // The show moment passes with no ad in hand, and the late answer must not bring it back.
        Seconds(4);

        var late = AnswerLoad(0);
        Seconds(10);

        Assert.True(manager.IsAdAvailable);
        Assert.Equal(0, late.ShowCount);
    }

    [Fact]
    public void A_failure_to_present_drops_the_ad_and_loads_another_without_showing_it()
    {
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        Seconds(0.6);
        var ad = AnswerLoad(0);
        Seconds(3);

        // Show has already been called at 3.6 seconds. A failure at this point must count as the
        // end of the ad, which means dropping it and loading the next.
        ad.RaiseFailedToPresent("Another ad is already on screen");

        Assert.Contains("Failed to present the ad (reason: Another ad is already on screen)", Log);
        Assert.False(manager.IsAdAvailable);
        Assert.Equal(2, network.AppOpenLoads.Count);
    }

    [Fact]
    public void A_second_manager_from_a_later_scene_removes_itself_and_the_ad_is_not_shown_again()
    {
        Preferences.AppFirstOpen = true;
        var first = CreateManager();
        Seconds(0.6);
        var ad = AnswerLoad(0);
        Seconds(3);
        ad.RaisePresented();
        ad.RaiseDismissed();

        // This scene creates a manager of its own, as happens each time a scene holding one is
        // loaded again.
        EngineHost.Current.LoadNow(new SceneDefinition(0, "Menu", () => CreateManager()));
        Seconds(5);

        Assert.Same(first, AppOpenAdManager.instance);
        // The first load and the reload after dismissal; the second manager added none.
        Assert.Equal(2, network.AppOpenLoads.Count);
        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public void A_second_show_request_before_the_ad_has_presented_does_not_show_it_twice()
    {
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        Seconds(0.6);
        var ad = AnswerLoad(0);
        Seconds(3);

        // Show has been called but the presented event has not arrived, so the guard cannot rely
        // on that event alone.
        manager.ShowAdIfAvailable();

        Assert.Equal(1, ad.ShowCount);
    }

    [Fact]
    public void An_answer_to_an_older_load_than_the_latest_is_not_kept()
    {
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        Seconds(0.6);
        manager.LoadAd();

        // Load 0 was overtaken by the LoadAd call above. Its ad must be destroyed as well as
        // refused, since nothing else would hold on to it.
        var stale = AnswerLoad(0);

        Assert.False(manager.IsAdAvailable);
        Assert.True(stale.Destroyed);
        AnswerLoad(1);
        Assert.True(manager.IsAdAvailable);
    }

    /// <summary>
    /// True answers the load before the race scene starts; false answers it during the race, after
    /// the show moment has passed.
    /// </summary>
    public static TheoryData<bool> LoadedBeforeTheRace => new() { true, false };

    [Theory]
    [MemberData(nameof(LoadedBeforeTheRace))]
    public void When_its_moment_comes_during_a_race_the_ad_waits_for_the_next_menu(bool loadedBeforeTheRace)
    {
        Preferences.AppFirstOpen = true;
        var manager = CreateManager();
        Seconds(0.6);
        ScriptedAd? ad = loadedBeforeTheRace ? AnswerLoad(0) : null;

        EngineHost.Current.LoadNow(new SceneDefinition(3, "Level03", () => new GameObject("Track")));
        // Carries the clock past 3.5 seconds while the race scene is up.
        Seconds(4);
        ad ??= AnswerLoad(0);
        Seconds(10);
        Assert.Equal(0, ad.ShowCount);
        // The wait is logged once, not on every frame of the race.
        Assert.Equal(1, LogCount("App open ad waits for the menu: a race is loading or under way"));

        EngineHost.Current.LoadNow(new SceneDefinition(0, "Menu", () => new GameObject("MenuMarker")));
        Seconds(0.6);
        Assert.Equal(1, ad.ShowCount);
        // Showing does not give the ad up; the manager holds it until it is dismissed.
        Assert.True(manager.IsAdAvailable);

        // Once shown, later menus show nothing more.
        ad.RaiseDismissed();
        var reloaded = AnswerLoad(1);
        EngineHost.Current.LoadNow(new SceneDefinition(0, "Menu", () => new GameObject("MenuMarker")));
        Seconds(5);
        Assert.Equal(1, ad.ShowCount);
        Assert.Equal(0, reloaded.ShowCount);
    }

    [Fact]
    public void A_load_that_fails_during_the_race_leaves_the_next_menu_without_an_ad()
    {
        Preferences.AppFirstOpen = true;
        CreateManager();
        Seconds(0.6);
        EngineHost.Current.LoadNow(new SceneDefinition(3, "Level03", () => new GameObject("Track")));
        Seconds(4);
        network.AppOpenLoads[0].OnLoaded(null, new AdError(2, "Network error: the internet is not reachable"));

        EngineHost.Current.LoadNow(new SceneDefinition(0, "Menu", () => new GameObject("MenuMarker")));
        Seconds(2);

        // Returning to the menu does not start a new load in place of the failed one.
        Assert.Single(network.AppOpenLoads);
        Assert.Contains("Failed to load the ad. (reason: Network error: the internet is not reachable)", Log);
    }
}
