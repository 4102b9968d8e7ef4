/*
 * Builds the pause, finish and fail panels and the fade and loading cover, and hands their
 * controls to the race through the GameUI objects passed in. Each panel method opens a Dialog,
 * parents its content to the returned card and leaves the root inactive, so the panel is ready but
 * hidden. Result lines start empty and are filled later through the stored references. Call order
 * matters: BuildPausePanel creates the shared home, restart and skipLevel arrays, and the finish
 * and fail builders append to them. BuildOverlay is independent and makes its own canvas.
 */
using static Zelvaro.Game.Widgets;

namespace Zelvaro.Game;

/// <summary>
/// The race's overlay panels on the 1280×720 reference: the pause panel with its sound and music
/// switches, the finish and fail panels with every result line and their buttons, and the fade with
/// the loading overlay. <see cref="RaceHud"/> calls these while it builds a level's race.
/// </summary>
public static class RacePanelsLayout
{
    /// <summary>
    /// Positions are relative to the card, not the screen. The content column runs from x = 60 to
    /// 460 on the 520-wide card, and the paired buttons fill it as 190 + 20 + 190 = 400.
    /// </summary>
    public static void BuildPausePanel(GameObject screen, GameUI.Panels.GamePuased pause, GameUI.Buttons buttons)
    {
        var (root, card) = Dialog(screen, "GamePaused", new Rect(380, 60, 520, 600), "PAUSED", Palette.Ink);
        pause.root = root;

        pause.audioToggle = SwitchRow(card, "Sound", 104, Icon.Speaker, "SOUND");
        pause.musicToggle = SwitchRow(card, "Music", 164, Icon.Music, "MUSIC");

        buttons.resume = TextButton(card, "ResumeButton", new Rect(60, 236, 400, 76), "RESUME", Palette.Accent, Icon.Play, 34);
        var home = TextButton(card, "HomeButton", new Rect(60, 328, 190, 70), "HOME", Palette.HudCardRaised, Icon.Home, 26);
        var restart = TextButton(card, "RestartButton", new Rect(270, 328, 190, 70), "RESTART", Palette.HudCardRaised, Icon.Restart, 26);
        var skip = TextButton(card, "SkipLevelButton", new Rect(60, 414, 400, 70), "SKIP LEVEL", Palette.HudCardRaised, Icon.Video);
        buttons.moreGames = TextButton(card, "MoreGamesButton", new Rect(60, 500, 400, 64), "MORE GAMES", Palette.HudCardRaised, Icon.Car, 26);
        root.SetActive(false);

        // These assignments replace whatever the arrays held, so running this after the finish or
        // fail builder would drop the buttons those had appended.
        buttons.home = new[] { home };
        // The same button is also in the home array; this extra reference lets the pause panel's
        // one be told apart from the others.
        buttons.pauseHome = home;
        buttons.restart = new[] { restart };
        buttons.skipLevel = new[] { skip };
    }

    /// <summary>
    /// One settings line: icon, caption and switch, returning the Toggle for the caller to store.
    /// The 40-high switch is set 4 lower than the 48-high icon and label to share their centre
    /// line, and it ends at x = 460, level with the buttons' right edge.
    /// </summary>
    static Toggle SwitchRow(GameObject card, string name, float y, Icon icon, string caption)
    {
        Glyph(card, name + "Icon", new Rect(60, y, 48, 48), icon, Palette.Ink);
        Label(card, name + "Label", new Rect(124, y, 220, 48), caption, 30, align: TextAnchor.MiddleLeft, bold: true);
        return Switch(card, name + "Toggle", new Rect(360, y + 4, 100, 40));
    }

    /// <summary>
    /// Needs the home and restart arrays from BuildPausePanel. Content spans x = 60 to 540 on the
    /// 600-wide card, and text rows step by 38, which leaves 2 between rows 36 high.
    /// </summary>
    public static void BuildFinishPanel(GameObject screen, GameUI.Panels.GameFinish finish, GameUI.Buttons buttons)
    {
        var (root, card) = Dialog(screen, "GameFinish", new Rect(340, 30, 600, 660), "RACE COMPLETE", Palette.Accent);
        finish.root = root;

        var unlit = Palette.HudUnlitStar;
        var faintStar = Palette.HudFaintStar;
        finish.stars.Star1 = Star(card, "Star1", new Rect(144, 86, 92, 92), Palette.LitStar, Palette.Gold, faintStar, unlit);
        // The middle star sits 10 higher than its neighbours, and its centre, 254 + 46 = 300, is
        // the middle of the card.
        finish.stars.Star2 = Star(card, "Star2", new Rect(254, 76, 92, 92), Palette.LitStar, Palette.Gold, faintStar, unlit);
        finish.stars.Star3 = Star(card, "Star3", new Rect(364, 86, 92, 92), Palette.LitStar, Palette.Gold, faintStar, unlit);
        foreach (var star in new[] { finish.stars.Star1, finish.stars.Star2, finish.stars.Star3 })
        {
            star.outlineWidth = 4f;
            // StarBadge leaves the rim alone while litOutline is null, so setting it is what makes
            // these rims turn gold when lit. The unlit rim is saved on the badge's first
            // LateUpdate, so any change to the resting outline must come before then.
            star.GetComponent<StarBadge>()!.litOutline = Palette.Gold;
        }

        finish.yourTime = Row(card, "YourTime", 196);
        // Filled green or red by the race against the ghost, with type that reads on either.
        var gapPill = Box(card, "GhostGapPill", new Rect(336, 195, 204, 38), Palette.HudAhead, 19);
        // The label is a child of the pill, so its rectangle starts at 0, 0 and hiding the pill
        // hides the text too.
        finish.ghostGap = Label(gapPill.gameObject, "GhostGap", new Rect(0, 0, 204, 38), "", 20, Palette.AccentInk, bold: true);
        // Hidden by default, so the YourTime row shows no empty pill when there is no gap to
        // report.
        gapPill.gameObject.SetActive(false);
        finish.penaltyTime = PenaltyRow(card, 234);
        finish.bestTime = Row(card, "BestTime", 272);
        Box(card, "Divider", new Rect(60, 316, 480, 2), Palette.SwitchOff, 1);
        finish.racePrize = Row(card, "RacePrize", 326);
        finish.driftPrize = Row(card, "DriftPrize", 364);
        finish.doublerewards = Row(card, "DoubleRewards", 402);
        finish.totalPrize = TotalRow(card, 446);

        // The way on takes the first place of the row; the video's offer sits beside it.
        finish.DoubleRewardsButton = TextButton(card, "DoubleRewardsButton", new Rect(60, 500, 232, 64), "DOUBLE COINS", Palette.HudCardRaised, Icon.Video, 22);
        buttons.next = TextButton(card, "NextButton", new Rect(308, 500, 232, 64), "NEXT", Palette.Accent, Icon.ArrowRight, 32);
        var home = TextButton(card, "HomeButton", new Rect(60, 580, 230, 56), "HOME", Palette.HudCardRaised, Icon.Home, 26);
        var restart = TextButton(card, "RestartButton", new Rect(310, 580, 230, 56), "RESTART", Palette.HudCardRaised, Icon.Restart, 26);
        root.SetActive(false);

        // Append returns a new sequence and leaves the old array untouched, so the result must be
        // stored back; a reference to the array taken earlier would miss this button.
        buttons.home = buttons.home.Append(home).ToArray();
        buttons.restart = buttons.restart.Append(restart).ToArray();
    }

    /// <summary>
    /// Follows the finish panel's columns and row step, but has no stars, ghost gap or doubling,
    /// and skipping the level takes the accent colour. It appends to three shared arrays, so
    /// BuildPausePanel must have run.
    /// </summary>
    public static void BuildFailPanel(GameObject screen, GameUI.Panels.GameFail fail, GameUI.Buttons buttons)
    {
        var (root, card) = Dialog(screen, "GameFail", new Rect(340, 70, 600, 590), "RACE FAILED", Palette.Ink);
        fail.root = root;

        // Why the race was lost, on a red plate under the title.
        var plate = Box(card, "ReasonPlate", new Rect(150, 82, 300, 42), Palette.HudDanger, 21);
        fail.reason = Label(plate.gameObject, "Reason", new Rect(0, 0, 300, 42), "", 26, bold: true);
        fail.yourTime = Row(card, "YourTime", 142);
        fail.penaltyTime = PenaltyRow(card, 180);
        fail.bestTime = Row(card, "BestTime", 218);
        Box(card, "Divider", new Rect(60, 262, 480, 2), Palette.SwitchOff, 1);
        fail.racePrize = Row(card, "RacePrize", 272);
        fail.driftPrize = Row(card, "DriftPrize", 310);
        fail.totalPrize = TotalRow(card, 354);

        var skip = TextButton(card, "SkipLevelButton", new Rect(60, 426, 480, 64), "SKIP LEVEL", Palette.Accent, Icon.Video, 32);
        var home = TextButton(card, "HomeButton", new Rect(60, 510, 230, 56), "HOME", Palette.HudCardRaised, Icon.Home, 26);
        var restart = TextButton(card, "RestartButton", new Rect(310, 510, 230, 56), "RESTART", Palette.HudCardRaised, Icon.Restart, 26);
        root.SetActive(false);

        buttons.home = buttons.home.Append(home).ToArray();
        buttons.restart = buttons.restart.Append(restart).ToArray();
        // With the pause panel's button already there, skipLevel now holds two; the finish panel
        // offers no skip.
        buttons.skipLevel = buttons.skipLevel.Append(skip).ToArray();
    }

    /// <summary>A dimmed screen with a rounded card and its title; the card pops in each time the panel shows.</summary>
    static (GameObject root, GameObject card) Dialog(GameObject screen, string name, Rect cardRect, string title, Color titleColor)
    {
        // Backdrop and card share this root, so one SetActive call shows or hides both. The
        // backdrop covers the full screen and catches taps, keeping them from the controls behind
        // the panel.
        var root = Group(screen, name, FullScreenRect);
        Box(root, "Backdrop", FullScreenRect, Palette.HudBackdrop, 0, catchesTaps: true);
        var card = Box(root, "Card", cardRect, Palette.HudCardSolid, 28);
        card.outlineColor = Palette.PopupRim;
        // Only the card is the pop's target, so the backdrop keeps covering the whole screen while
        // the card changes size.
        card.gameObject.AddComponent<PopOnEnable>(p => p.target = card);
        Label(card.gameObject, "Title", new Rect(0, 20, cardRect.width, 56), title, 46, titleColor, bold: true).shadow = true;
        return (root, card.gameObject);
    }

    /// <summary>
    /// A full-width, left-aligned result line, empty until the race writes it.
    /// </summary>
    static Text Row(GameObject card, string name, float y) =>
        Label(card, name, new Rect(60, y, 480, 36), "", 28, align: TextAnchor.MiddleLeft, bold: true);

    /// <summary>The penalty line says what it takes off, so it is longer than the others and shrinks to fit the card.</summary>
    static Text PenaltyRow(GameObject card, float y)
    {
        var row = Row(card, "PenaltyTime", y);
        row.overflow = TextOverflow.Shrink;
        return row;
    }

    /// <summary>
    /// The closing sum, set apart from a Row by larger gold type, a shadow and a height of 44.
    /// </summary>
    static Text TotalRow(GameObject card, float y)
    {
        var total = Label(card, "TotalPrize", new Rect(60, y, 480, 44), "", 36, Palette.Gold, TextAnchor.MiddleLeft, bold: true);
        total.shadow = true;
        return total;
    }

    /// <summary>The fade and the loading overlay, on a canvas above the race so a paused race still shows them.</summary>
    public static void BuildOverlay(GameUI.Panels.GameStart start)
    {
        // Created as its own object instead of under the screen the panels use, so hiding that
        // screen's children does not affect it.
        var overlay = new GameObject("RaceOverlayCanvas").AddComponent<Canvas>();
        overlay.sortingOrder = 50;

        // Starts black and clears, so the level fades in; "FadeOut" darkens it again when leaving.
        var fade = Box(overlay.gameObject, "FadeBackGround", FullScreenRect, Palette.Fade, 0);
        var animator = fade.gameObject.AddComponent<Animator>();
        fade.gameObject.AddComponent<FadeLook>(f =>
        {
            // FadeLook needs both the image and the animator; the race keeps only the animator and
            // drives the fade through it.
            f.image = fade;
            f.animator = animator;
        });
        start.FadeBackGround = animator;

        var loading = Box(overlay.gameObject, "Loading", FullScreenRect, Palette.LoadingBackground, 0, catchesTaps: true);
        loading.gradientBottom = Palette.LoadingBackgroundBottom;
        Label(loading.gameObject, "Title", new Rect(0, 290, 1280, 70), "LOADING", 52, bold: true).shadow = true;
        Box(loading.gameObject, "BarTrack", new Rect(390, 390, 500, 24), Palette.HudTrack, 12);
        // Shares the track's rectangle exactly, so raising fillAmount from 0 to 1 covers the track
        // from one end to the other; at 0.5 it covers 250 of the 500.
        var bar = Box(loading.gameObject, "LoadingBar", new Rect(390, 390, 500, 24), Palette.Accent, 12);
        bar.filled = true;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        loading.gameObject.SetActive(false);
        start.loading = loading.gameObject;
        start.loadingBar = bar;
    }
}
