using static Zelvaro.Game.HudWidgets;

namespace Zelvaro.Game;

/// <summary>
/// Builds a level's race controller and its canvas on the 1280×720 reference: the countdown, the
/// heads-up display (clock, best time, drift coins, drift meter, time bar with star markers, wrong-way
/// warning, fuel gauge, steering layouts, pause and camera buttons), the pause, finish and fail panels,
/// and the fade with the loading overlay on a canvas above. Called by a level scene's builder.
/// The bottom centre of the screen (x 480 to 800, y 520 to 700) is left free for the minimap.
/// </summary>
public static class RaceHud
{
    /// <summary>
    /// Creates the race of a level scene and returns its controller, already wired to its panels and
    /// buttons. With <see cref="RaceSetup.fuel"/> it also creates the fuel gauge
    /// (<see cref="GasolineController"/>); pickups and obstacles are placed by the level builder.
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
        BuildStartPanel(screen, panels.gameStart);
        var hud = BuildPlayPanel(screen, setup, panels.gamePlay, buttons);
        BuildPausePanel(screen, panels.gamePuased, buttons);
        BuildFinishPanel(screen, panels.gameFinish, buttons);
        BuildFailPanel(screen, panels.gameFail, buttons);
        BuildOverlay(panels.gameStart);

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
        BindButtons(race, panels, buttons);
        AddClicks(controller.AddComponent<AudioSource>(), screen);

        if (setup.fuel)
        {
            new GameObject("GasolineController").AddComponent<GasolineController>(gauge =>
            {
                gauge.GasolineLevel = hud.fuelGauge;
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
        foreach (var home in buttons.home) home.onClick.AddListener(race.HomeButton_CallAd);
        foreach (var restart in buttons.restart) restart.onClick.AddListener(race.ResetGameButton_CallAd);
        foreach (var skip in buttons.skipLevel) skip.onClick.AddListener(race.SkipLevelbutton_CallAd);
        panels.gameFinish.DoubleRewardsButton?.onClick.AddListener(race.DoubleRewardsbutton_CallAd);

        var audio = panels.gamePuased.audioToggle!;
        var musicToggle = panels.gamePuased.musicToggle!;
        audio.onValueChanged.AddListener(_ => race.DisableAudio(audio));
        musicToggle.onValueChanged.AddListener(_ => race.DisableMusic(musicToggle));
    }

    /// <summary>Every tapped button clicks; the hold-to-drive buttons stay quiet.</summary>
    static void AddClicks(AudioSource source, GameObject screen)
    {
        var click = new AudioClip("ui-click", 0.08f, SoundKind.Click);
        foreach (var button in screen.GetComponentsInChildren<Button>(includeInactive: true))
            if (button.GetComponent<PressedLook>() == null) button.onClick.AddListener(() => source.PlayOneShot(click));
    }

    static void BuildStartPanel(GameObject screen, GameUI.Panels.GameStart start)
    {
        start.root = Group(screen, "GameStart", FullScreen);
        var countdown = Label(start.root, "StartTime", new Rect(0, 150, 1280, 320), "READY", 120, color: HudPalette.Ink);
        countdown.shadow = true;
        countdown.gameObject.AddComponent<AudioSource>();
        start.startTimeUI = countdown;
    }

    sealed record PlayHud(GameObject[] stars, Slider timeBar, Slider? fuelGauge);

    static PlayHud BuildPlayPanel(GameObject screen, RaceSetup setup, GameUI.Panels.GamePlay play, GameUI.Buttons buttons)
    {
        var root = Group(screen, "GamePlay", FullScreen);
        play.root = root;

        play.currentTime = ClockCard(root, "TimerCard", "CurrentTime", new Rect(24, 20, 250, 96), "TIMER:\n00:00.00");
        play.bestTime = ClockCard(root, "BestCard", "BestTime", new Rect(24, 126, 250, 96), "BEST TIME:\n00:00.00");
        Slider? fuelGauge = setup.fuel ? FuelCard(root) : null;

        var (timeBar, stars) = TimeBar(root, setup);

        var coinsCard = Box(root, "DriftCoinsCard", new Rect(900, 20, 262, 96), HudPalette.Card, 18);
        play.driftCoins = Label(coinsCard.gameObject, "DriftCoins", new Rect(18, 8, 226, 80), "DRIFT COINS:\n0", 26, TextAnchor.MiddleLeft);
        IconImage(coinsCard.gameObject, "CoinIcon", new Rect(210, 50, 36, 36), Icon.Coin, HudPalette.Gold);

        buttons.pause = IconButton(root, "PauseButton", new Rect(1176, 20, 80, 80), Icon.Pause, HudPalette.Card);
        buttons.changeCamera = IconButton(root, "CameraButton", new Rect(1176, 112, 80, 80), Icon.Car, HudPalette.Card, "VIEW");

        DriftMeter(root, play);
        WrongWay(root, play);
        play.buttonsUI = SteeringButtons(root);
        play.accelUI = TiltControls(root);
        return new PlayHud(stars, timeBar, fuelGauge);
    }

    static Text ClockCard(GameObject parent, string cardName, string labelName, Rect rect, string text)
    {
        var card = Box(parent, cardName, rect, HudPalette.Card, 18);
        return Label(card.gameObject, labelName, new Rect(18, 8, rect.width - 36, rect.height - 16), text, 30, TextAnchor.MiddleLeft);
    }

    static Slider FuelCard(GameObject parent)
    {
        var card = Box(parent, "FuelCard", new Rect(24, 232, 250, 56), HudPalette.Card, 18);
        IconImage(card.gameObject, "FuelIcon", new Rect(12, 10, 36, 36), Icon.Fuel, HudPalette.Accent);
        return Bar(card.gameObject, "FuelGauge", new Rect(58, 18, 176, 20), HudPalette.Accent,
            0f, GasolineController.FullTank, HudPalette.Danger, 0.2f);
    }

    /// <summary>
    /// The remaining-time bar. Each star marker sits where the bar's end will be when the clock passes
    /// that star's time, so a marker goes dark just as the bar runs past it.
    /// </summary>
    static (Slider bar, GameObject[] stars) TimeBar(GameObject parent, RaceSetup setup)
    {
        const float x = 16, y = 36, width = 400, height = 22;
        var card = Box(parent, "TimeCard", new Rect(424, 20, 432, 74), HudPalette.Card, 18).gameObject;
        Label(card, "TimeLeftCaption", new Rect(0, 6, 432, 24), "TIME LEFT", 18, color: HudPalette.MutedInk);
        var bar = Bar(card, "TimerSlider", new Rect(x, y, width, height), HudPalette.Accent, 0f, setup.DriftEndTime, HudPalette.Danger, 0.15f);

        var thresholds = new[] { setup.Star1Time, setup.Star2Time, setup.Star3Time };
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            float along = MathUtil.Clamp01((setup.DriftEndTime - thresholds[i]) / setup.DriftEndTime);
            stars[i] = Star(card, "GlobalStar" + (i + 1), Rect.Centered(x + along * width, y + height / 2f, 34, 34),
                HudPalette.Gold, HudPalette.Ink, new Color(1f, 1f, 1f, 0.35f)).gameObject;
        }
        return (bar, stars);
    }

    /// <summary>A round star badge whose star is bright while the badge holds <paramref name="litColor"/>.</summary>
    static Image Star(GameObject parent, string name, Rect rect, Color litColor, Color litIcon, Color dimIcon, Color? initial = null)
    {
        var badge = Box(parent, name, rect, initial ?? litColor, rect.width / 2f);
        badge.icon = Icon.Star;
        badge.iconColor = litIcon;
        badge.outlineColor = new Color(0f, 0f, 0f, 0.35f);
        badge.gameObject.AddComponent<StarBadge>(look =>
        {
            look.image = badge;
            look.litColor = litColor;
            look.litIcon = litIcon;
            look.dimIcon = dimIcon;
        });
        return badge;
    }

    static void DriftMeter(GameObject parent, GameUI.Panels.GamePlay play)
    {
        var meter = Group(parent, "DriftMeter", new Rect(1080, 230, 176, 220));
        var back = Box(meter, "MeterBack", new Rect(13, 0, 150, 150), HudPalette.Card, 75);
        back.outlineColor = HudPalette.Accent;
        back.icon = Icon.Wheel;
        back.iconColor = new Color(1f, 1f, 1f, 0.22f);

        var wheel = Box(meter, "DriftWheel", new Rect(13, 0, 150, 150), HudPalette.Accent, 75);
        wheel.filled = true;
        wheel.fillMethod = FillMethod.Radial360;
        wheel.fillAmount = 0f;
        wheel.icon = Icon.Wheel;
        wheel.iconColor = new Color(0f, 0f, 0f, 0.3f); // a shade that shows the spin without hiding the label

        play.driftWheel = wheel;

        var multiplier = Label(meter, "DriftXText", new Rect(13, 45, 150, 60), "1X", 60, color: HudPalette.AccentInk);
        // The renderer pops an element each time its animator is played again.
        multiplier.gameObject.AddComponent<Animator>();
        multiplier.gameObject.SetActive(false);
        play.driftXText = multiplier;

        var count = Label(meter, "DriftText", new Rect(0, 158, 176, 44), "", 36, color: HudPalette.Gold);
        count.shadow = true;
        play.driftText = count;
    }

    static void WrongWay(GameObject parent, GameUI.Panels.GamePlay play)
    {
        var warning = Box(parent, "WrongWay", new Rect(440, 130, 400, 84), HudPalette.Danger, 22);
        warning.outlineColor = HudPalette.Ink;
        Label(warning.gameObject, "Label", new Rect(0, 0, 400, 84), "WRONG WAY!", 44).shadow = true;
        warning.gameObject.AddComponent<Pulse>(p => p.target = warning);
        warning.gameObject.SetActive(false);
        play.wrongWay = warning;
    }

    /// <summary>The on-screen layout: steering arrows bottom left, drift, brake and gas bottom right.</summary>
    static GameObject SteeringButtons(GameObject parent)
    {
        var layout = Group(parent, "ButtonsUI", FullScreen);
        var left = HoldButton(layout, "SteerLeft", new Rect(36, 548, 140, 140), Icon.ArrowLeft, "");
        var right = HoldButton(layout, "SteerRight", new Rect(196, 548, 140, 140), Icon.ArrowRight, "");
        var (gas, brake, handbrake) = Pedals(layout);
        layout.AddComponent<SteeringControls>(c =>
        {
            c.steerLeft = left;
            c.steerRight = right;
            c.throttle = gas;
            c.brake = brake;
            c.handbrake = handbrake;
        });
        layout.SetActive(false);
        return layout;
    }

    /// <summary>The tilt layout: a hint where the arrows would be, and the same pedals.</summary>
    static GameObject TiltControls(GameObject parent)
    {
        var layout = Group(parent, "AccelUI", FullScreen);
        var hint = Box(layout, "TiltHint", new Rect(36, 604, 300, 84), HudPalette.Card, 20);
        IconImage(hint.gameObject, "TiltLeft", new Rect(14, 22, 40, 40), Icon.ArrowLeft, HudPalette.MutedInk);
        Label(hint.gameObject, "Label", new Rect(54, 0, 192, 84), "TILT TO STEER", 24, color: HudPalette.MutedInk);
        IconImage(hint.gameObject, "TiltRight", new Rect(246, 22, 40, 40), Icon.ArrowRight, HudPalette.MutedInk);
        var (gas, brake, handbrake) = Pedals(layout);
        layout.AddComponent<SteeringControls>(c =>
        {
            c.throttle = gas;
            c.brake = brake;
            c.handbrake = handbrake;
        });
        layout.SetActive(false);
        return layout;
    }

    static (Button gas, Button brake, Button handbrake) Pedals(GameObject layout) => (
        HoldButton(layout, "Gas", new Rect(1110, 528, 140, 160), Icon.None, "GAS"),
        HoldButton(layout, "Brake", new Rect(944, 578, 130, 110), Icon.None, "BRAKE"),
        HoldButton(layout, "Handbrake", new Rect(944, 456, 130, 110), Icon.None, "DRIFT"));

    static Button HoldButton(GameObject parent, string name, Rect rect, Icon icon, string text)
    {
        var button = text.Length == 0
            ? IconButton(parent, name, rect, icon, HudPalette.Card)
            : TextButton(parent, name, rect, text, HudPalette.Card, fontSize: 28);
        var face = button.GetComponent<Image>()!;
        face.outlineColor = new Color(1f, 1f, 1f, 0.25f);
        face.gradientBottom = null; // the held look recolours the whole face
        button.gameObject.AddComponent<PressedLook>(look =>
        {
            look.button = button;
            look.image = face;
            look.normalColor = HudPalette.Card;
            look.pressedColor = HudPalette.Accent;
        });
        return button;
    }

    static void BuildPausePanel(GameObject screen, GameUI.Panels.GamePuased pause, GameUI.Buttons buttons)
    {
        var (root, card) = Dialog(screen, "GamePaused", new Rect(380, 60, 520, 600), "PAUSED", HudPalette.Ink);
        pause.root = root;

        pause.audioToggle = SwitchRow(card, "Sound", 104, Icon.Speaker, "SOUND");
        pause.musicToggle = SwitchRow(card, "Music", 164, Icon.Music, "MUSIC");

        buttons.resume = TextButton(card, "ResumeButton", new Rect(60, 236, 400, 76), "RESUME", HudPalette.Accent, Icon.Play, 34);
        var home = TextButton(card, "HomeButton", new Rect(60, 328, 190, 70), "HOME", HudPalette.CardRaised, Icon.Home);
        var restart = TextButton(card, "RestartButton", new Rect(270, 328, 190, 70), "RESTART", HudPalette.CardRaised, Icon.Restart, 26);
        var skip = TextButton(card, "SkipLevelButton", new Rect(60, 414, 400, 70), "SKIP LEVEL", HudPalette.CardRaised, Icon.Video);
        buttons.moreGames = TextButton(card, "MoreGamesButton", new Rect(60, 500, 400, 64), "MORE GAMES", HudPalette.CardRaised, Icon.Trophy, 26);
        root.SetActive(false);

        buttons.home = new[] { home };
        buttons.restart = new[] { restart };
        buttons.skipLevel = new[] { skip };
    }

    static Toggle SwitchRow(GameObject card, string name, float y, Icon icon, string caption)
    {
        IconImage(card, name + "Icon", new Rect(60, y, 48, 48), icon, HudPalette.Ink);
        Label(card, name + "Label", new Rect(124, y, 220, 48), caption, 30, TextAnchor.MiddleLeft);
        return Switch(card, name + "Toggle", new Rect(360, y + 4, 100, 40));
    }

    static void BuildFinishPanel(GameObject screen, GameUI.Panels.GameFinish finish, GameUI.Buttons buttons)
    {
        var (root, card) = Dialog(screen, "GameFinish", new Rect(340, 30, 600, 660), "RACE COMPLETE", HudPalette.Accent);
        finish.root = root;

        var unlit = new Color(0.22f, 0.25f, 0.36f);
        var faintStar = new Color(0.45f, 0.48f, 0.6f);
        finish.stars.Star1 = Star(card, "Star1", new Rect(144, 86, 92, 92), Color.white, HudPalette.Gold, faintStar, unlit);
        finish.stars.Star2 = Star(card, "Star2", new Rect(254, 76, 92, 92), Color.white, HudPalette.Gold, faintStar, unlit);
        finish.stars.Star3 = Star(card, "Star3", new Rect(364, 86, 92, 92), Color.white, HudPalette.Gold, faintStar, unlit);

        finish.yourTime = Row(card, "YourTime", 196);
        finish.penaltyTime = Row(card, "PenaltyTime", 234);
        finish.bestTime = Row(card, "BestTime", 272);
        Box(card, "Divider", new Rect(60, 316, 480, 2), HudPalette.Off, 1);
        finish.racePrize = Row(card, "RacePrize", 326);
        finish.driftPrize = Row(card, "DriftPrize", 364);
        finish.doublerewards = Row(card, "DoubleRewards", 402);
        finish.totalPrize = TotalRow(card, 446);

        finish.DoubleRewardsButton = TextButton(card, "DoubleRewardsButton", new Rect(60, 500, 480, 64), "DOUBLE COINS", HudPalette.Accent, Icon.Video, 32);
        var home = TextButton(card, "HomeButton", new Rect(60, 580, 230, 56), "HOME", HudPalette.CardRaised, Icon.Home);
        var restart = TextButton(card, "RestartButton", new Rect(310, 580, 230, 56), "RESTART", HudPalette.CardRaised, Icon.Restart, 26);
        root.SetActive(false);

        buttons.home = buttons.home.Append(home).ToArray();
        buttons.restart = buttons.restart.Append(restart).ToArray();
    }

    static void BuildFailPanel(GameObject screen, GameUI.Panels.GameFail fail, GameUI.Buttons buttons)
    {
        var (root, card) = Dialog(screen, "GameFail", new Rect(340, 90, 600, 540), "RACE FAILED", HudPalette.Ink);
        fail.root = root;

        fail.yourTime = Row(card, "YourTime", 100);
        fail.penaltyTime = Row(card, "PenaltyTime", 138);
        fail.bestTime = Row(card, "BestTime", 176);
        Box(card, "Divider", new Rect(60, 220, 480, 2), HudPalette.Off, 1);
        fail.racePrize = Row(card, "RacePrize", 230);
        fail.driftPrize = Row(card, "DriftPrize", 268);
        fail.totalPrize = TotalRow(card, 312);

        var skip = TextButton(card, "SkipLevelButton", new Rect(60, 380, 480, 64), "SKIP LEVEL", HudPalette.Accent, Icon.Video, 32);
        var home = TextButton(card, "HomeButton", new Rect(60, 462, 230, 56), "HOME", HudPalette.CardRaised, Icon.Home);
        var restart = TextButton(card, "RestartButton", new Rect(310, 462, 230, 56), "RESTART", HudPalette.CardRaised, Icon.Restart, 26);
        root.SetActive(false);

        buttons.home = buttons.home.Append(home).ToArray();
        buttons.restart = buttons.restart.Append(restart).ToArray();
        buttons.skipLevel = buttons.skipLevel.Append(skip).ToArray();
    }

    /// <summary>A dimmed screen with a rounded card and its title; the card pops in each time the panel shows.</summary>
    static (GameObject root, GameObject card) Dialog(GameObject screen, string name, Rect cardRect, string title, Color titleColor)
    {
        var root = Group(screen, name, FullScreen);
        Box(root, "Backdrop", FullScreen, HudPalette.Backdrop, 0, catchesTaps: true);
        var card = Box(root, "Card", cardRect, HudPalette.CardSolid, 28);
        card.outlineColor = new Color(1f, 1f, 1f, 0.08f);
        card.gameObject.AddComponent<PopOnEnable>(p => p.target = card);
        Label(card.gameObject, "Title", new Rect(0, 20, cardRect.width, 56), title, 46, color: titleColor).shadow = true;
        return (root, card.gameObject);
    }

    static Text Row(GameObject card, string name, float y) =>
        Label(card, name, new Rect(60, y, 480, 36), "", 28, TextAnchor.MiddleLeft);

    static Text TotalRow(GameObject card, float y)
    {
        var total = Label(card, "TotalPrize", new Rect(60, y, 480, 44), "", 36, TextAnchor.MiddleLeft, HudPalette.Gold);
        total.shadow = true;
        return total;
    }

    /// <summary>The fade and the loading overlay, on a canvas above the race so a paused race still shows them.</summary>
    static void BuildOverlay(GameUI.Panels.GameStart start)
    {
        var overlay = new GameObject("RaceOverlayCanvas").AddComponent<Canvas>();
        overlay.sortingOrder = 50;

        // Starts black and clears, so the level fades in; "FadeOut" darkens it again when leaving.
        var fade = Box(overlay.gameObject, "FadeBackGround", FullScreen, Color.black, 0);
        var animator = fade.gameObject.AddComponent<Animator>();
        fade.gameObject.AddComponent<FadeLook>(f =>
        {
            f.image = fade;
            f.animator = animator;
        });
        start.FadeBackGround = animator;

        var loading = Box(overlay.gameObject, "Loading", FullScreen, HudPalette.LoadingBackground, 0, catchesTaps: true);
        loading.gradientBottom = Color.black;
        Label(loading.gameObject, "Title", new Rect(0, 290, 1280, 70), "LOADING", 52).shadow = true;
        Box(loading.gameObject, "BarTrack", new Rect(390, 390, 500, 24), HudPalette.Track, 12);
        var bar = Box(loading.gameObject, "LoadingBar", new Rect(390, 390, 500, 24), HudPalette.Accent, 12);
        bar.filled = true;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        loading.gameObject.SetActive(false);
        start.loading = loading.gameObject;
        start.loadingBar = bar;
    }

    static readonly Rect FullScreen = new(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
}
