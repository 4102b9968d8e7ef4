namespace Zelvaro.Game;

// Modes and level select: the mode panel with its star locks, the career list of twenty and the
// challenge list of three with their locks, stars and best times, the picks and the go-on buttons.
// Entry n of the level-select table is the level with build index n + 1.
public sealed partial class MainMenu
{
    /// <summary>The mode panel's opening step: no mode picked, no highlight, locks from the star total.</summary>
    void OpenModePanel()
    {
        menuGUI.ChoosedModeNumber = -1;
        SetModeHighlight(menuGUI.ChooseFreeRoamModeButton, false);
        SetModeHighlight(menuGUI.ChooseChallengeModeButton, false);
        SetModeHighlight(menuGUI.ChooseCareerModeButton, false);

        // Free roam opens at 5 stars and, once that unlock is stored, stays open when the total falls.
        var stars = menuGUI.TotalStars;
        var freeRoamOpen = ModeAccess.FreeRoamOpen(stars);
        menuGUI.FreeRoamLock.SetActive(!freeRoamOpen);
        menuGUI.ChooseFreeRoamModeButton.interactable = freeRoamOpen;
        if (ModeAccess.ChallengesOpen(stars))
        {
            menuGUI.ChallengerLock.SetActive(false);
            menuGUI.ChooseChallengeModeButton.interactable = true;
        }
        else if (stars >= ModeAccess.FreeRoamStars)
        {
            menuGUI.ChallengerLock.SetActive(true);
            menuGUI.ChooseChallengeModeButton.interactable = false;
        }
    }

    /// <summary>Each mode button's first child carries the animation that plays its highlight.</summary>
    static void SetModeHighlight(Button? button, bool on)
    {
        if (button == null || button.transform.childCount == 0) return;
        var animator = button.transform.GetChild(0).gameObject.GetComponent<Animator>();
        if (animator != null) animator.enabled = on;
    }

    /// <summary>Picks a mode: 0 free roam, 1 challenge, 2 career.</summary>
    public void SelectedModeIndex(int index)
    {
        menuGUI.ChoosedModeNumber = index;
        if (menuGUI.ChoosedModeText != null) menuGUI.ChoosedModeText.text = Digits(index);
        bottomNextButtons.ChooseModeNextButton.SetActive(ModePickLeadsSomewhere());
        if (index is < 0 or > 2) return;
        SetModeHighlight(menuGUI.ChooseFreeRoamModeButton, index == 0);
        SetModeHighlight(menuGUI.ChooseChallengeModeButton, index == 1);
        SetModeHighlight(menuGUI.ChooseCareerModeButton, index == 2);
    }

    /// <summary>
    /// The mode panel's next button has somewhere to go: a mode is picked and its card is open. Only
    /// then is the button shown, so it never waits on screen doing nothing.
    /// </summary>
    public bool ModePickLeadsSomewhere() => menuGUI.ChoosedModeNumber switch
    {
        0 => menuGUI.ChooseFreeRoamModeButton.interactable,
        1 => menuGUI.ChooseChallengeModeButton.interactable,
        2 => menuGUI.ChooseCareerModeButton.interactable,
        _ => false,
    };

    public void SelectModeNextButton()
    {
        switch (menuGUI.ChoosedModeNumber)
        {
            case 0:
                StartEntry(LevelCatalog.FreeRoamEntry);
                break;
            case 1:
                CurrentPanel(4);
                break;
            case 2:
                CurrentPanel(3);
                break;
        }
    }

    public void SelectedMissionIndex(int index) =>
        SelectEntry(index, ref ChoosedMissionNumber, ChoosedMissionText, bottomNextButtons.ChooseLevelsNextButton,
            LevelCatalog.FirstCareerEntry, LevelCatalog.LastCareerEntry);

    public void SelectMissionNextButton() => StartEntry(ChoosedMissionNumber);

    public void SelectedChallengeIndex(int index) =>
        SelectEntry(index, ref ChoosedChallengeNumber, ChoosedChallengeText, bottomNextButtons.ChooseChallengesNextButton,
            LevelCatalog.FirstChallengeEntry, LevelCatalog.LastChallengeEntry);

    public void SelectChallengeNextButton() => StartEntry(ChoosedChallengeNumber);

    /// <summary>
    /// Picks entry <paramref name="index"/> of one level list (-1 for none): keeps it, shows the list's
    /// next button and moves the highlight to it from the other entries <paramref name="first"/> to <paramref name="last"/>.
    /// </summary>
    void SelectEntry(int index, ref int chosen, Text? chosenText, GameObject nextButton, int first, int last)
    {
        chosen = index;
        if (chosenText != null) chosenText.text = Digits(index);
        nextButton.SetActive(true);
        if (index == -1) return;
        HideHighlightBorders(first, last);
        levelSetting[index].HighlightBorder?.SetActive(true);
    }

    void StartEntry(int entry)
    {
        currentLevel(entry);
        StartGame();
    }

    /// <summary>Keeps the level-select entry to load and records it under "CurrentLevelNumber".</summary>
    public void currentLevel(int current)
    {
        currentLevelNumber = current;
        PlayerPrefs.SetInt(PrefKeys.CurrentLevelNumber, current);
    }

    void HideHighlightBorders(int first, int last)
    {
        for (int n = first; n <= last && n < levelSetting.Length; n++) levelSetting[n].HighlightBorder?.SetActive(false);
    }

    /// <summary>Opens the first career and challenge levels, then shows the locks, stars and best times of the lists.</summary>
    public void SetupLevels()
    {
        PlayerPrefs.SetInt(PrefKeys.CareerLevel(LevelCatalog.FirstCareerEntry), 1);
        for (int n = LevelCatalog.FirstCareerEntry; n <= LevelCatalog.LastCareerEntry; n++) ShowLock(n, PrefKeys.CareerLevelPrefix);
        PlayerPrefs.SetInt(PrefKeys.ChallengeLevel(LevelCatalog.FirstChallengeEntry), 1);
        for (int n = LevelCatalog.FirstChallengeEntry; n <= LevelCatalog.LastChallengeEntry; n++) ShowLock(n, PrefKeys.ChallengeLevelPrefix);

        foreach (var (entry, stars) in RacedEntries(LevelCatalog.LastChallengeEntry))
        {
            if (stars is < 1 or > 3) continue;
            LightStar(entry.stars.Star1);
            if (stars >= 2) LightStar(entry.stars.Star2);
            if (stars == 3) LightStar(entry.stars.Star3);
        }
    }

    /// <summary>
    /// The list entries from the first career entry to <paramref name="last"/> that have a best time,
    /// with their stored stars; each entry's best time is shown on the way.
    /// </summary>
    IEnumerable<(LevelSetting entry, int stars)> RacedEntries(int last)
    {
        for (int n = LevelCatalog.FirstCareerEntry; n <= last && n < levelSetting.Length; n++)
        {
            var entry = levelSetting[n];
            if (entry.bestTime == null) continue;
            var level = LevelCatalog.LevelOf(n);
            var best = PlayerPrefs.GetFloat(PrefKeys.BestTime(level), 0f);
            if (best == 0f) continue;
            entry.bestTime.text = "BEST : " + ClockText.Format(best);
            yield return (entry, PlayerPrefs.GetInt(PrefKeys.LevelStar(level), 0));
        }
    }

    /// <summary>A playable entry's button is switched on and its lock hidden; a locked one shows its lock.</summary>
    void ShowLock(int entry, string keyPrefix)
    {
        var lockImage = levelSetting[entry].lockImage;
        if (lockImage == null) return;
        if (PlayerPrefs.GetInt(keyPrefix + Digits(entry), 0) == 1)
        {
            var button = lockImage.transform.parent?.gameObject.GetComponent<Button>();
            if (button != null) button.interactable = true;
            lockImage.SetActive(false);
        }
        else lockImage.SetActive(true);
    }

    static void LightStar(Image? star)
    {
        if (star != null) star.color = Palette.LitStar;
    }

    /// <summary>Adds the stars of the played career levels to the total, shows their best times and reports the total.</summary>
    public int CalculateStars()
    {
        foreach (var (_, stars) in RacedEntries(LevelCatalog.LastCareerEntry))
            if (stars is >= 1 and <= 3) menuGUI.TotalStars += stars;
        if (IsAlive(GameServicesManager.Agent))
            GameServicesManager.ReportScore(menuGUI.TotalStars, GameServicesManager.Agent!.Leaderboard_TotalStars);
        return menuGUI.TotalStars;
    }

    public void UnlockAllMissions()
    {
        for (int n = LevelCatalog.FirstCareerEntry; n <= LevelCatalog.LastCareerEntry; n++) PlayerPrefs.SetInt(PrefKeys.CareerLevel(n), 1);
        SetupLevels();
    }

    public void UnlockAllChallenges()
    {
        for (int n = LevelCatalog.FirstChallengeEntry; n <= LevelCatalog.LastChallengeEntry; n++) PlayerPrefs.SetInt(PrefKeys.ChallengeLevel(n), 1);
        SetupLevels();
    }
}
