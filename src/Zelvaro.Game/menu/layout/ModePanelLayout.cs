namespace Zelvaro.Game;

/// <summary>
/// The mode panel: three cards (free roam, challenge, career) with their locks and highlights, and
/// the stored unlocks of <see cref="ModeSelection"/>. The star total is the navigation bar's.
/// </summary>
public static class ModePanelLayout
{
    const float CardWidth = 340f, CardHeight = 404f, CardTop = 150f;

    public static GameObject Build(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var gui = menu.menuGUI;
        var panel = Widgets.Panel(canvas, "SelectMode", new Rect(0, 0, 1280, 720), Palette.Backdrop, 0f, Palette.BackdropBottom).gameObject;
        Widgets.Label(panel, "Header", new Rect(0, 26, 1280, 44), "SELECT MODE", 34, Palette.Ink, bold: true);
        gui.ChoosedModeText = Invisible(Widgets.Label(panel, "ChoosedModeText", new Rect(0, 0, 10, 10), "-1", 10));

        var freeRoam = Card(panel, ui, "FreeRoamModeButton", 80f, "FREE ROAM", Icon.Car,
            "One big circuit with a generous clock. Drive, drift, explore.", () => menu.SelectedModeIndex(0));
        var challenge = Card(panel, ui, "ChallengeModeButton", 470f, "CHALLENGE", Icon.Trophy,
            "Three tough tracks with obstacles that break your car.", () => menu.SelectedModeIndex(1));
        var career = Card(panel, ui, "CareerModeButton", 860f, "CAREER", Icon.Flag,
            "Twenty levels. Finish one to open the next and earn stars.", () => menu.SelectedModeIndex(2));
        gui.ChooseFreeRoamModeButton = freeRoam;
        gui.ChooseChallengeModeButton = challenge;
        gui.ChooseCareerModeButton = career;

        // The free-roam level's best time, shown like a list entry's (it has no lock on the lists).
        var freeRoamEntry = menu.levelSetting[LevelCatalog.FreeRoamEntry];
        freeRoamEntry.bestTime = Widgets.Label(freeRoam.gameObject, "BestTime", new Rect(0, 316, CardWidth, 26), "", 18, Palette.Muted, bold: true);
        freeRoamEntry.stars = LevelListLayout.Stars(freeRoam.gameObject, new Rect((CardWidth - 108f) / 2, 284, 108, 30));

        gui.FreeRoamLock = Lock(freeRoam.gameObject, "FreeRoamLock", "5");
        gui.ChallengerLock = Lock(challenge.gameObject, "ChallengerLock", "15");
        var careerLock = StartHint(career.gameObject);
        freeRoam.interactable = false;
        challenge.interactable = false;

        panel.AddComponent<ModeSelection>(m =>
        {
            m.FreeRoamLock = gui.FreeRoamLock;
            m.CareerLock = careerLock;
        });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A mode card; its first child is the highlight frame with the animation controller.</summary>
    static Button Card(GameObject panel, MenuWidgets ui, string name, float x, string title, Icon icon, string detail, Action pick)
    {
        var button = ui.Pressable(panel, name, new Rect(x, CardTop, CardWidth, CardHeight), pick);
        var go = button.gameObject;

        var frame = Widgets.Box(go, "Highlight", new Rect(-8, -8, CardWidth + 16, CardHeight + 16), Palette.Accent.WithAlpha(0.05f), Palette.Radius + 6f);
        frame.outlineColor = Palette.Accent;
        frame.outlineWidth = 5f;
        var animator = frame.gameObject.AddComponent<Animator>();
        animator.enabled = false;
        frame.gameObject.AddComponent<ModeHighlight>(h => { h.animator = animator; h.frame = frame; });

        Widgets.Box(go, "IconDisc", new Rect((CardWidth - 120f) / 2, 34, 120, 120), Palette.Track, 60f);
        Widgets.Glyph(go, "Icon", new Rect((CardWidth - 76f) / 2, 56, 76, 76), icon, Palette.Accent);
        Widgets.Label(go, "Title", new Rect(0, 170, CardWidth, 50), title, 36, bold: true);
        Widgets.Label(go, "Detail", new Rect(28, 222, CardWidth - 56, 60), detail, 19, Palette.Muted);
        return button;
    }

    /// <summary>
    /// A lock over a whole card: a shade, a solid disc with the padlock that covers the mode's icon,
    /// and the requirement in a pill below everything the card shows.
    /// </summary>
    static GameObject Lock(GameObject card, string name, string stars)
    {
        var go = Widgets.Box(card, name, new Rect(0, 0, CardWidth, CardHeight), Palette.LockShade, Palette.ButtonRadius).gameObject;
        var disc = Widgets.Box(go, "LockDisc", new Rect((CardWidth - 124f) / 2, 32, 124, 124), Palette.LockDisc, 62f);
        disc.outlineColor = Palette.Track;
        Widgets.Glyph(disc.gameObject, "LockIcon", new Rect(30, 26, 64, 70), Icon.Lock, Palette.Ink);
        Widgets.Box(go, "RequirementPill", new Rect(30, 346, CardWidth - 60, 44), Palette.LockDisc, 22f);
        Widgets.Glyph(go, "StarIcon", new Rect(50, 354, 28, 28), Icon.Star, Palette.Gold);
        Widgets.Label(go, "Requirement", new Rect(84, 346, CardWidth - 134, 44), stars + " STARS TO UNLOCK", 19, align: TextAnchor.MiddleLeft, bold: true);
        return go;
    }

    /// <summary>
    /// The career's lock object. Career is always playable, so while it shows it is a pointer for a
    /// new player (the place to earn the stars the other modes ask for), never a padlock.
    /// </summary>
    static GameObject StartHint(GameObject card)
    {
        // Where the other cards show what they ask for, so the three read as one row of answers.
        var go = Widgets.Box(card, "CareerLock", new Rect((CardWidth - 176f) / 2, 346, 176, 44), Palette.Accent, 22f).gameObject;
        Widgets.Glyph(go, "PlayIcon", new Rect(18, 12, 20, 20), Icon.Play, Palette.Backdrop);
        Widgets.Label(go, "Hint", new Rect(44, 0, 120, 44), "START HERE", 18, Palette.Backdrop, bold: true);
        return go;
    }

    static Text Invisible(Text label)
    {
        label.color = Palette.Clear;
        return label;
    }
}
