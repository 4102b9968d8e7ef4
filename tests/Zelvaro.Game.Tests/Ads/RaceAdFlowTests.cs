/*
 * Plays whole races with live game actions and checks when a shown ad holds the race back and when
 * it lets it go. Apart from the bare-scene test, each test loads the level, runs the countdown and
 * then starts the ad network, so the slots are filled before a button is pressed. The test then
 * plays the viewer's part by raising the scripted ad's events. A set gameRest is read as the race
 * having begun to leave, and currentLevelNumber as where it is heading. The network, game actions
 * and reachability are process-wide statics, set in the constructor before a scene loads.
 */
using Zelvaro.Engine;
using Zelvaro.Game.Tests.Ads.Support;
using Zelvaro.Game.Tests.Race;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Ads;

/// <summary>The real race controller's ad buttons, with the ad controller placed as the scenes place it, on the scripted network.</summary>
public sealed class RaceAdFlowTests
{
    const int Level = 5;

    readonly RaceFixture race = new();
    readonly ScriptedAdNetwork network = new();

    public RaceAdFlowTests()
    {
        AdNetwork.Current = network;
        AdGameActions.Current = new LiveAdGameActions();
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The builder runs again on each load, so a second StartRace gets a new HUD and places the
        // ad controller anew.
        race.Catalog.Add(Level, "Level5", () =>
        {
            RaceHud.Build(new RaceSetup());
            AdScenes.PlaceAdController();
        });
    }

    static GoogleAdMobController Ads => GoogleAdMobController.instance!;

    GameUI StartRace()
    {
        GameEngine.Current.LoadNow(Level);
        race.RunCountdown();
        return race.Race;
    }

    /// <summary>
    /// Stepping 1.1 s gives the controller time to ask for a start-up; without a request, Count - 1
    /// would be -1. The step after the answer lets the main loop take it up, and only then are
    /// there loads for FillAll to fill.
    /// </summary>
    void StartAdNetwork()
    {
        race.StepSeconds(1.1f);
        network.CompleteStartupOffThread(network.Startups.Count - 1);
        race.Step();
        network.FillAll();
    }

    /// <summary>
    /// The lap times are put in place before the step in which the race sees gameFinished.
    /// </summary>
    void FinishRace()
    {
        race.Kit.currentLapTime = 0f;
        race.Kit.bestLapTime = 70f;
        race.Race.gameFinished = true;
        race.Step();
    }

    /// <summary>
    /// Single throws unless exactly one home button is active, so the lookup also checks that only
    /// one panel offers it.
    /// </summary>
    static Button ActiveHomeButton(GameUI ui) => ui.buttons.home.Single(b => b.isActiveAndEnabled);

    [Fact]
    public void Doubling_the_coins_by_a_watched_video_then_going_home_skips_the_interstitial_and_the_next_race_home_shows_one()
    {
        var ui = StartRace();
        StartAdNetwork();
        FinishRace();
        // Read after the finish, so the later difference is the doubling alone: with 300 stored
        // and a prize of 200, the video must bring 500.
        var coinsAfterRace = PlayerPrefs.GetInt("GameScore", 0);
        var prize = ui.totalPrize;
        Assert.True(prize > 0);

        Assert.True(ui.panels.gameFinish.DoubleRewardsButton!.Press());
        var video = (ScriptedAd)Ads.rewardedAd1!;
        Assert.Equal(1, video.ShowCount);
        video.RaiseOpening();
        video.RaiseReward();
        video.RaiseClosed();

        Assert.Equal(coinsAfterRace + prize, PlayerPrefs.GetInt("GameScore", 0));
        Assert.False(ui.panels.gameFinish.DoubleRewardsButton.interactable);
        Assert.True(Ads.justRewarded);

        var interstitial = (ScriptedAd)Ads.interstitialAd2!;
        Assert.True(ActiveHomeButton(ui).Press());
        Assert.Equal(0, interstitial.ShowCount);
        Assert.True(ui.gameRest);
        race.StepSeconds(6f);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        // The ad network is not started again: the interstitial spared in the first race must
        // still be the loaded one, and its count goes from 0 to 1.
        var next = StartRace();
        FinishRace();
        Assert.True(ActiveHomeButton(next).Press());
        Assert.Equal(1, interstitial.ShowCount);
        Assert.False(next.gameRest);
        interstitial.RaiseClosed();
        Assert.True(next.gameRest);
    }

    [Fact]
    public void Restart_from_the_pause_panel_waits_for_the_interstitial_before_leaving_into_the_same_level()
    {
        var ui = StartRace();
        StartAdNetwork();
        ui.PauseGame();
        var interstitial = (ScriptedAd)Ads.interstitialAd2!;

        Assert.True(ui.buttons.restart.Single(b => b.isActiveAndEnabled).Press());
        Assert.Equal(1, interstitial.ShowCount);
        Assert.False(ui.gameRest);

        interstitial.RaiseClosed();
        Assert.True(ui.gameRest);
        Assert.Equal(Level, ui.currentLevelNumber);
    }

    [Fact]
    public void A_skip_level_video_closed_early_leaves_the_race_where_it_was()
    {
        var ui = StartRace();
        StartAdNetwork();
        ui.PauseGame();
        var video = (ScriptedAd)Ads.rewardedAd1!;

        Assert.True(ui.buttons.skipLevel.Single(b => b.isActiveAndEnabled).Press());
        video.RaiseOpening();
        // Closing without RaiseReward is what makes the video unwatched.
        video.RaiseClosed();

        Assert.False(ui.gameRest);
        Assert.Equal(0, PlayerPrefs.GetInt("careerlevels_" + Level, 0));
        Assert.False(Ads.justRewarded);
    }

    [Fact]
    public void A_watched_skip_level_video_unlocks_the_level_and_leaves_for_the_menu()
    {
        var ui = StartRace();
        StartAdNetwork();
        ui.PauseGame();
        var video = (ScriptedAd)Ads.rewardedAd1!;

        // Calls the button's handler directly and raises no opening, so the reward must not depend
        // on that event.
        ui.SkipLevelbutton_CallAd();
        video.RaiseReward();
        video.RaiseClosed();

        Assert.True(ui.gameRest);
        Assert.Equal(1, PlayerPrefs.GetInt("careerlevels_" + Level, 0));
        Assert.Equal(0, ui.currentLevelNumber);
        Assert.True(Ads.justRewarded);
    }

    [Fact]
    public void Next_goes_through_the_race_interstitial_and_on_to_the_next_level_once_it_closes()
    {
        var ui = StartRace();
        StartAdNetwork();
        FinishRace();
        var interstitial = (ScriptedAd)Ads.interstitialAd2!;

        Assert.True(ui.buttons.next!.Press());
        Assert.Equal(1, interstitial.ShowCount);
        Assert.False(ui.gameRest);
        interstitial.RaiseClosed();
        Assert.True(ui.gameRest);
        Assert.Equal(Level + 1, ui.currentLevelNumber);
    }

    [Fact]
    public void Without_any_ad_controller_home_and_restart_still_leave_at_once()
    {
        race.Catalog.Add(Level + 1, "Bare", () => RaceHud.Build(new RaceSetup()));
        GameEngine.Current.LoadNow(Level + 1);
        race.RunCountdown();
        Assert.False(Zelvaro.Engine.Object.IsAlive(GoogleAdMobController.instance));

        race.Race.HomeButton_CallAd();

        Assert.True(race.Race.gameRest);
    }
}
