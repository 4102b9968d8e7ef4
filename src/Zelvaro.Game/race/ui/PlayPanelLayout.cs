using static Zelvaro.Game.Widgets;

namespace Zelvaro.Game;

/// <summary>
/// The race's countdown and heads-up display on the 1280×720 reference: clock, best time, the gap to
/// the ghost, drift coins, drift meter, time bar with star markers, wrong-way warning, braking cue,
/// fuel gauge, steering layouts (which fade while keys or a gamepad drive), pause and camera buttons. The bottom centre of the screen (x 480 to 800, y 520 to 700) is left
/// free for the minimap. <see cref="RaceHud"/> calls these while it builds a level's race.
/// </summary>
public static class PlayPanelLayout
{
    public static void BuildStartPanel(GameObject screen, GameUI.Panels.GameStart start)
    {
        start.root = Group(screen, "GameStart", FullScreenRect);
        var countdown = Label(start.root, "StartTime", new Rect(0, 150, 1280, 320), "READY", 120, Palette.Ink, bold: true);
        countdown.shadow = true;
        countdown.gameObject.AddComponent<AudioSource>();
        start.startTimeUI = countdown;
    }

    /// <summary>What the heads-up display hands the race controller and the fuel gauge.</summary>
    public sealed record PlayHud(GameObject[] stars, Slider timeBar, Slider? fuelGauge, GameObject ghostGapCard, Text ghostGap);

    public static PlayHud BuildPlayPanel(GameObject screen, RaceSetup setup, GameUI.Panels.GamePlay play, GameUI.Buttons buttons)
    {
        var root = Group(screen, "GamePlay", FullScreenRect);
        play.root = root;

        play.currentTime = ClockCard(root, "TimerCard", "CurrentTime", new Rect(24, 20, 250, 96), "TIMER:\n00:00.00");
        play.bestTime = ClockCard(root, "BestCard", "BestTime", new Rect(24, 126, 250, 96), "BEST TIME:\n" + RaceEndRules.NoTime);
        Slider? fuelGauge = setup.fuel ? FuelCard(root) : null;
        Speedometer(root, play, setup.fuel ? 298 : 232);

        var (timeBar, stars) = TimeBar(root, setup);
        var (gapCard, gap) = GhostGap(root);

        var coinsCard = Box(root, "DriftCoinsCard", new Rect(900, 20, 262, 96), Palette.HudCard, 18);
        play.driftCoins = Label(coinsCard.gameObject, "DriftCoins", new Rect(18, 8, 226, 80), "DRIFT COINS:\n0", 26, align: TextAnchor.MiddleLeft, bold: true);
        Glyph(coinsCard.gameObject, "CoinIcon", new Rect(210, 50, 36, 36), Icon.Coin, Palette.Gold);

        buttons.pause = IconButton(root, "PauseButton", new Rect(1176, 20, 80, 80), Icon.Pause, Palette.HudCard);
        buttons.changeCamera = IconButton(root, "CameraButton", new Rect(1176, 112, 80, 80), Icon.Car, Palette.HudCard, "VIEW");

        DriftMeter(root, play);
        WrongWay(root, play);
        BrakeWarning(root, play);
        play.buttonsUI = SteeringButtons(root);
        play.accelUI = TiltControls(root);
        root.AddComponent<OnScreenControlsFade>(f => f.layouts = new[] { play.buttonsUI, play.accelUI });
        return new PlayHud(stars, timeBar, fuelGauge, gapCard, gap);
    }

    /// <summary>The gap to the ghost at the latest split, between the clock and the time bar; up only for a few seconds after each split.</summary>
    static (GameObject card, Text gap) GhostGap(GameObject parent)
    {
        var card = Box(parent, "GhostGapCard", new Rect(286, 20, 126, 96), Palette.HudCard, 18);
        Glyph(card.gameObject, "GhostIcon", new Rect(14, 12, 22, 22), Icon.Car, Palette.HudMuted);
        Label(card.gameObject, "GhostCaption", new Rect(38, 8, 80, 30), "GHOST", 16, Palette.HudMuted, TextAnchor.MiddleLeft, bold: true);
        var gap = Label(card.gameObject, "GhostGap", new Rect(6, 40, 114, 46), "+0.00", 32, Palette.HudAhead, bold: true);
        gap.shadow = true;
        card.gameObject.AddComponent<PopOnEnable>(p => p.target = card);
        card.gameObject.SetActive(false);
        return (card.gameObject, gap);
    }

    static Text ClockCard(GameObject parent, string cardName, string labelName, Rect rect, string text)
    {
        var card = Box(parent, cardName, rect, Palette.HudCard, 18);
        return Label(card.gameObject, labelName, new Rect(18, 8, rect.width - 36, rect.height - 16), text, 30, align: TextAnchor.MiddleLeft, bold: true);
    }

    /// <summary>The speed in km/h, large, with the gear engaged in a plate of its own, under the clocks (and the fuel gauge).</summary>
    static void Speedometer(GameObject parent, GameUI.Panels.GamePlay play, float y)
    {
        var card = Box(parent, "SpeedCard", new Rect(24, y, 250, 96), Palette.HudCard, 18).gameObject;
        play.speed = Label(card, "Speed", new Rect(14, 6, 120, 66), "0", 52, align: TextAnchor.MiddleRight, bold: true);
        Label(card, "SpeedUnit", new Rect(138, 34, 40, 30), "KM/H", 14, Palette.HudMuted, TextAnchor.MiddleLeft, bold: true);
        var plate = Box(card, "GearPlate", new Rect(180, 14, 56, 68), Palette.HudCardRaised, 12).gameObject;
        Label(plate, "GearCaption", new Rect(0, 4, 56, 18), "GEAR", 13, Palette.HudMuted, bold: true);
        play.gear = Label(plate, "Gear", new Rect(0, 20, 56, 44), "1", 36, Palette.Accent, bold: true);
        // The drift boost a slide has charged, spent on the throttle once the car is straight again.
        Label(card, "NitroCaption", new Rect(14, 70, 52, 20), "NITRO", 12, Palette.HudMuted, TextAnchor.MiddleLeft, bold: true);
        play.nitro = Bar(card, "NitroGauge", new Rect(64, 75, 108, 10), Palette.Accent, 0f, 1f, 0f, Palette.HudTrack);
    }

    static Slider FuelCard(GameObject parent)
    {
        var card = Box(parent, "FuelCard", new Rect(24, 232, 250, 56), Palette.HudCard, 18);
        Glyph(card.gameObject, "FuelIcon", new Rect(12, 10, 36, 36), Icon.Fuel, Palette.Accent);
        return Bar(card.gameObject, "FuelGauge", new Rect(58, 18, 176, 20), Palette.Accent,
            0f, FuelController.FullTank, FuelController.FullTank, Palette.HudTrack, Palette.HudDanger, 0.2f);
    }

    /// <summary>
    /// The remaining-time bar, which runs out at the limit less the penalty, when the race is lost. Each
    /// star marker sits where the bar's end will be when the clock passes that star's time less the
    /// penalty, so a marker goes dark just as the bar runs past it. The thresholds lie a few
    /// seconds apart, so the markers are ticks across the bar with small badges under them; a badge
    /// that would touch its neighbour drops to a second row.
    /// </summary>
    static (Slider bar, GameObject[] stars) TimeBar(GameObject parent, RaceSetup setup)
    {
        const float x = 16, y = 30, width = 400, height = 18;
        const float badge = 20, firstRow = y + height + 3, rowStep = badge + 1;
        var card = Box(parent, "TimeCard", new Rect(424, 20, 432, 96), Palette.HudCard, 18).gameObject;
        Label(card, "TimeLeftCaption", new Rect(0, 5, 432, 22), "TIME LEFT", 16, Palette.HudMuted, bold: true);
        var targets = new RaceTargets(setup.Star1Time, setup.Star2Time, setup.Star3Time, setup.penaltyTime, setup.DriftEndTime);
        float limit = targets.lapTimeLimit;
        var bar = Bar(card, "TimerSlider", new Rect(x, y, width, height), Palette.Accent, 0f, limit, limit, Palette.HudTrack, Palette.HudDanger, 0.15f);

        var stars = new GameObject[3];
        var rowEnds = new[] { float.NegativeInfinity, float.NegativeInfinity };
        for (int i = 0; i < 3; i++)
        {
            float at = x + targets.MarkerShare(i + 1) * width;
            int row = at - rowEnds[0] >= badge + 2 || at - rowEnds[1] < at - rowEnds[0] ? 0 : 1;
            rowEnds[row] = at;
            float top = firstRow + row * rowStep;
            var marker = Star(card, "GlobalStar" + (i + 1), Rect.Centered(at, top + badge / 2f, badge, badge),
                Palette.Gold, Palette.AccentInk, Palette.HudStarMarkerDim);
            // The tick crosses the bar and runs down to the badge, and fades with it.
            var tick = Box(marker.gameObject, "Tick", new Rect(badge / 2f - 1f, y - top, 2f, top - y), Palette.Ink, 1f);
            marker.GetComponent<StarBadge>()!.tick = tick;
            stars[i] = marker.gameObject;
        }
        return (bar, stars);
    }

    static void DriftMeter(GameObject parent, GameUI.Panels.GamePlay play)
    {
        var meter = Group(parent, "DriftMeter", new Rect(1080, 230, 176, 220));
        var back = Box(meter, "MeterBack", new Rect(13, 0, 150, 150), Palette.HudCard, 75);
        back.outlineColor = Palette.Accent;
        back.icon = Icon.Wheel;
        back.iconColor = Palette.HudMeterPrint;

        var wheel = Box(meter, "DriftWheel", new Rect(13, 0, 150, 150), Palette.Accent, 75);
        wheel.filled = true;
        wheel.fillMethod = FillMethod.Radial360;
        wheel.fillAmount = 0f;
        wheel.icon = Icon.Wheel;
        wheel.iconColor = Palette.HudMeterShade; // a shade that shows the spin without hiding the label

        play.driftWheel = wheel;

        var multiplier = Label(meter, "DriftXText", new Rect(13, 45, 150, 60), "1X", 60, Palette.AccentInk, bold: true);
        // The renderer pops an element each time its animator is played again.
        multiplier.gameObject.AddComponent<Animator>();
        multiplier.gameObject.SetActive(false);
        play.driftXText = multiplier;

        var count = Label(meter, "DriftText", new Rect(0, 158, 176, 44), "", 36, Palette.Gold, bold: true);
        count.shadow = true;
        play.driftText = count;
    }

    static void WrongWay(GameObject parent, GameUI.Panels.GamePlay play)
    {
        var warning = Box(parent, "WrongWay", new Rect(440, 130, 400, 84), Palette.HudDanger, 22);
        warning.outlineColor = Palette.Ink;
        Label(warning.gameObject, "Label", new Rect(0, 0, 400, 84), "WRONG WAY!", 44, bold: true).shadow = true;
        warning.gameObject.AddComponent<Pulse>(p => p.target = warning);
        warning.gameObject.SetActive(false);
        play.wrongWay = warning;
    }

    /// <summary>
    /// The braking cue under the wrong-way warning: an amber plate with the dashboard's brake lamp and
    /// the word, so it reads apart from the red warning when both are up.
    /// </summary>
    static void BrakeWarning(GameObject parent, GameUI.Panels.GamePlay play)
    {
        var cue = Box(parent, "BrakeWarning", new Rect(500, 226, 280, 76), Palette.Accent, 22);
        cue.outlineColor = Palette.AccentInk;
        cue.outlineWidth = 3f;
        Glyph(cue.gameObject, "BrakeIcon", new Rect(22, 14, 48, 48), Icon.Brake, Palette.AccentInk);
        Label(cue.gameObject, "Label", new Rect(76, 0, 184, 76), "BRAKE!", 44, Palette.AccentInk, bold: true);
        cue.gameObject.AddComponent<Pulse>(p => p.target = cue);
        cue.gameObject.SetActive(false);
        play.brakeWarning = cue;
    }

    /// <summary>The on-screen layout: steering arrows bottom left, drift, brake and gas bottom right.</summary>
    static GameObject SteeringButtons(GameObject parent)
    {
        var layout = Group(parent, "ButtonsUI", FullScreenRect);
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
        var layout = Group(parent, "AccelUI", FullScreenRect);
        var hint = Box(layout, "TiltHint", new Rect(36, 604, 300, 84), Palette.HudCard, 20);
        Glyph(hint.gameObject, "TiltLeft", new Rect(14, 22, 40, 40), Icon.ArrowLeft, Palette.HudMuted);
        Label(hint.gameObject, "Label", new Rect(54, 0, 192, 84), "TILT TO STEER", 24, Palette.HudMuted, bold: true);
        Glyph(hint.gameObject, "TiltRight", new Rect(246, 22, 40, 40), Icon.ArrowRight, Palette.HudMuted);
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
            ? IconButton(parent, name, rect, icon, Palette.HudCard)
            : TextButton(parent, name, rect, text, Palette.HudCard, fontSize: 28);
        var face = button.GetComponent<Image>()!;
        face.outlineColor = Palette.HudButtonRim;
        face.gradientBottom = null; // the held look recolours the whole face
        button.gameObject.AddComponent<PressedLook>(look =>
        {
            look.button = button;
            look.image = face;
            look.normalColor = Palette.HudCard;
            look.pressedColor = Palette.Accent;
        });
        return button;
    }
}
