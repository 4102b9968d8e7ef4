namespace Zelvaro.Game;

/// <summary>
/// The mode panel: three cards (free roam, challenge, career) with their locks and highlights, the
/// star total, and the stored unlocks of <see cref="ModeSelection"/>.
/// </summary>
public static class ModePanelLayout
{
    const float CardWidth = 340f, CardHeight = 404f, CardTop = 150f;

    public static GameObject Build(GameObject canvas, MainMenu menu, MenuWidgets ui)
    {
        var gui = menu.menuGUI;
        var panel = MenuWidgets.Panel(canvas, "SelectMode", new Rect(0, 0, 1280, 720), MenuStyle.Backdrop, 0f, MenuStyle.BackdropBottom).gameObject;
        MenuWidgets.Label(panel, "Header", new Rect(0, 26, 1280, 44), "SELECT MODE", 34, MenuStyle.TextColor, bold: true);
        var stars = MenuWidgets.Counter(panel, "StarTotal", new Rect(560, 84, 160, 48), Icon.Star, MenuStyle.Gold);
        gui.GameStarsText = [.. gui.GameStarsText, stars];
        gui.ChoosedModeText = Invisible(MenuWidgets.Label(panel, "ChoosedModeText", new Rect(0, 0, 10, 10), "-1", 10));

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
        var freeRoamEntry = menu.levelSetting[20];
        freeRoamEntry.bestTime = MenuWidgets.Label(freeRoam.gameObject, "BestTime", new Rect(0, 318, CardWidth, 28), "", 18, MenuStyle.Muted, bold: true);
        freeRoamEntry.stars = LevelListLayout.Stars(freeRoam.gameObject, new Rect((CardWidth - 108f) / 2, 286, 108, 30));

        gui.FreeRoamLock = Lock(freeRoam.gameObject, "FreeRoamLock", "5", full: true);
        gui.ChallengerLock = Lock(challenge.gameObject, "ChallengerLock", "15", full: true);
        var careerLock = Lock(career.gameObject, "CareerLock", "10", full: false);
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

        var frame = MenuWidgets.Box(go, "Highlight", new Rect(-8, -8, CardWidth + 16, CardHeight + 16), MenuStyle.Accent.WithAlpha(0.05f), MenuStyle.Radius + 6f);
        frame.outlineColor = MenuStyle.Accent;
        frame.outlineWidth = 5f;
        var animator = frame.gameObject.AddComponent<Animator>();
        animator.enabled = false;
        frame.gameObject.AddComponent<ModeHighlight>(h => { h.animator = animator; h.frame = frame; });

        MenuWidgets.Box(go, "IconDisc", new Rect((CardWidth - 120f) / 2, 34, 120, 120), MenuStyle.Track, 60f);
        MenuWidgets.Glyph(go, "Icon", new Rect((CardWidth - 76f) / 2, 56, 76, 76), icon, MenuStyle.Accent);
        MenuWidgets.Label(go, "Title", new Rect(0, 170, CardWidth, 50), title, 36, bold: true);
        MenuWidgets.Label(go, "Detail", new Rect(28, 222, CardWidth - 56, 60), detail, 19, MenuStyle.Muted);
        return button;
    }

    /// <summary>A lock: a shade over the whole card, or (for the career) a corner badge that leaves the card readable.</summary>
    static GameObject Lock(GameObject card, string name, string stars, bool full)
    {
        var shade = full
            ? MenuWidgets.Box(card, name, new Rect(0, 0, CardWidth, CardHeight), MenuStyle.LockShade, MenuStyle.ButtonRadius)
            : MenuWidgets.Box(card, name, new Rect(CardWidth - 128, 14, 114, 44), MenuStyle.LockShade, 22f);
        var go = shade.gameObject;
        if (full)
        {
            MenuWidgets.Glyph(go, "LockIcon", new Rect((CardWidth - 80f) / 2, 54, 80, 80), Icon.Lock, MenuStyle.TextColor);
            MenuWidgets.Box(go, "RequirementPill", new Rect(40, 300, CardWidth - 80, 50), MenuStyle.Panel.WithAlpha(1f), 25f);
            MenuWidgets.Glyph(go, "StarIcon", new Rect(62, 311, 28, 28), Icon.Star, MenuStyle.Gold);
            MenuWidgets.Label(go, "Requirement", new Rect(96, 300, CardWidth - 150, 50), stars + " STARS TO UNLOCK", 21, bold: true);
        }
        else
        {
            MenuWidgets.Glyph(go, "LockIcon", new Rect(10, 8, 28, 28), Icon.Lock, MenuStyle.TextColor);
            MenuWidgets.Glyph(go, "StarIcon", new Rect(76, 10, 24, 24), Icon.Star, MenuStyle.Gold);
            MenuWidgets.Label(go, "Requirement", new Rect(38, 0, 38, 44), stars, 20, bold: true);
        }
        return go;
    }

    static Text Invisible(Text label)
    {
        label.color = Color.clear;
        return label;
    }
}
