namespace Zelvaro.Game;

/// <summary>
/// Builds a level's race controller and its canvas: the countdown and heads-up display
/// (<see cref="PlayPanelLayout"/>), the pause, finish and fail panels and the fade with the loading
/// overlay (<see cref="RacePanelsLayout"/>), then wires the buttons and sounds to the controller.
/// Called by a level scene's builder.
/// </summary>
public static class RaceHud
{
    /// <summary>
    /// Creates the race of a level scene and returns its controller, already wired to its panels and
    /// buttons. With <see cref="RaceSetup.fuel"/> it also creates the fuel gauge
    /// (<see cref="FuelController"/>); pickups and obstacles are placed by the level builder.
    /// </summary>
    public static GameUI Build(RaceSetup setup)
    {
        setup.Validate();
        var panels = new GameUI.Panels();
        var buttons = new GameUI.Buttons();

        var music = new GameObject("RaceMusic").AddComponent<AudioSource>(m =>
        {
            m.clip = setup.music;
            m.loop = true;
            m.isMusic = true;
            m.volume = 0.6f;
            m.playOnAwake = true;
        });

        var canvas = new GameObject("RaceCanvas").AddComponent<Canvas>();
        var screen = canvas.gameObject;
        PlayPanelLayout.BuildStartPanel(screen, panels.gameStart);
        var hud = PlayPanelLayout.BuildPlayPanel(screen, setup, panels.gamePlay, buttons);
        RacePanelsLayout.BuildPausePanel(screen, panels.gamePuased, buttons);
        RacePanelsLayout.BuildFinishPanel(screen, panels.gameFinish, buttons);
        RacePanelsLayout.BuildFailPanel(screen, panels.gameFail, buttons);
        RacePanelsLayout.BuildOverlay(panels.gameStart);

        panels.gameFinish.stars.Star1Time = setup.Star1Time;
        panels.gameFinish.stars.Star2Time = setup.Star2Time;
        panels.gameFinish.stars.Star3Time = setup.Star3Time;
        panels.gameFail.DriftEndTime = setup.DriftEndTime;

        var controller = new GameObject("GameUI");
        var race = controller.AddComponent<GameUI>(ui =>
        {
            ui.panels = panels;
            ui.buttons = buttons;
            ui.sounds = new GameUI.Sounds { music = music, countDown = setup.countDown, countStart = setup.countStart };
            ui.penaltyTime = setup.penaltyTime;
            ui.GlobalStar1 = hud.stars[0];
            ui.GlobalStar2 = hud.stars[1];
            ui.GlobalStar3 = hud.stars[2];
            ui.TimerSlider = hud.timeBar;
        });
        controller.AddComponent<RaceHotkeys>(k => k.race = race);
        race.ghost = controller.AddComponent<GhostRace>(g =>
        {
            g.race = race;
            g.gapCard = hud.ghostGapCard;
            g.gapLabel = hud.ghostGap;
        });
        BindButtons(race, panels, buttons);
        race.question = ConfirmPopup.Build("RaceQuestion", 40);
        AddKeys(race, panels, buttons);
        AddClicks(controller.AddComponent<AudioSource>(), screen);
        AddClicks(controller.GetComponent<AudioSource>()!, race.question.gameObject);

        if (setup.fuel)
        {
            new GameObject("FuelController").AddComponent<FuelController>(gauge =>
            {
                gauge.FuelLevel = hud.fuelGauge;
                gauge.consumptionPerSecond = setup.fuelConsumptionPerSecond;
            });
        }
        return race;
    }

    /// <summary>
    /// The buttons' operations. Home, restart, double coins and skip level go through an advertisement
    /// (home and restart leave at once when there is no ad controller); the rewards call back
    /// <see cref="GameUI.Watched_DoubleGold"/> and <see cref="GameUI.UnlockCurrentLevel"/>.
    /// </summary>
    static void BindButtons(GameUI race, GameUI.Panels panels, GameUI.Buttons buttons)
    {
        buttons.pause?.onClick.AddListener(race.PauseGame);
        buttons.resume?.onClick.AddListener(race.ResumeGame);
        buttons.changeCamera?.onClick.AddListener(race.ChangeCameraView);
        buttons.moreGames?.onClick.AddListener(race.OnMoreGames);
        foreach (var home in buttons.home) home.onClick.AddListener(home == buttons.pauseHome ? race.HomeButtonAsked : race.HomeButton_CallAd);
        buttons.next?.onClick.AddListener(race.NextButton_CallAd);
        foreach (var restart in buttons.restart) restart.onClick.AddListener(race.ResetGameButton_CallAd);
        foreach (var skip in buttons.skipLevel)
        {
            skip.onClick.AddListener(race.SkipLevelbutton_CallAd);
            ShowVideoState(skip, GameUI.SkipLevelRewardedPlacement);
        }
        if (panels.gameFinish.DoubleRewardsButton is { } doubleCoins)
        {
            doubleCoins.onClick.AddListener(race.DoubleRewardsbutton_CallAd);
            ShowVideoState(doubleCoins, GameUI.DoubleCoinsRewardedPlacement);
        }

        var audio = panels.gamePuased.audioToggle!;
        var musicToggle = panels.gamePuased.musicToggle!;
        audio.onValueChanged.AddListener(_ => race.DisableAudio(audio));
        musicToggle.onValueChanged.AddListener(_ => race.DisableMusic(musicToggle));
    }

    /// <summary>
    /// The arrows, Enter and the gamepad on the pause, finish and fail panels. The ring starts on the
    /// panel's main action: RESUME, NEXT after a won race (RESTART where there is no next), RESTART
    /// after a lost one. Esc on a result panel goes home (the pause panel's Esc resumes, through the
    /// race's pause keys).
    /// </summary>
    static void AddKeys(GameUI race, GameUI.Panels panels, GameUI.Buttons buttons)
    {
        static GameObject? Card(GameObject? root) => root?.transform.Find("Card")?.gameObject;
        static Button? Find(GameObject? card, string name) => card?.transform.Find(name)?.gameObject.GetComponent<Button>();

        // On the panel's root, whose dimmed backdrop tells whether a question covers the panel.
        panels.gamePuased.root?.AddComponent<KeyboardNavigator>(n => n.initialFocus = buttons.resume);
        var finish = Card(panels.gameFinish.root);
        var finishRestart = Find(finish, "RestartButton");
        var finishHome = Find(finish, "HomeButton");
        panels.gameFinish.root?.AddComponent<KeyboardNavigator>(n =>
        {
            n.firstStop = () => buttons.next is { isActiveAndEnabled: true } next ? next : finishRestart;
            // Once the race is leaving (NEXT, behind its ad), Esc has nothing more to do here.
            n.onBack = () => { if (!race.gameRest) finishHome?.Press(); };
        });
        var fail = Card(panels.gameFail.root);
        var failHome = Find(fail, "HomeButton");
        panels.gameFail.root?.AddComponent<KeyboardNavigator>(n =>
        {
            n.initialFocus = Find(fail, "RestartButton");
            n.onBack = () => { if (!race.gameRest) failHome?.Press(); };
        });
    }

    /// <summary>A rewarded-video button says when its video is loading or cannot come.</summary>
    static void ShowVideoState(Button button, int placement) =>
        VideoButtonStatus.AddTo(button, RewardedVideoWatch.ForPlacement(placement), button.transform.Find("Icon")?.gameObject.GetComponent<Image>());

    /// <summary>Every tapped button clicks; the hold-to-drive buttons stay quiet.</summary>
    static void AddClicks(AudioSource source, GameObject screen)
    {
        var click = new AudioClip("ui-click", 0.08f, SoundKind.Click);
        foreach (var button in screen.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.GetComponent<PressedLook>() == null) button.onClick.AddListener(() => source.PlayOneShot(click));
    }
}
