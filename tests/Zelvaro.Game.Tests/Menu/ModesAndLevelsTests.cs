/*
 * Checks the mode cards and the level lists: which are locked for a given star total, what gets
 * stored, and which scene a pick ends up loading. Results are seeded in the store before OpenMenu,
 * because the menu totals the stars when it opens. Two numberings meet here. The LevelStar and
 * BestTime keys use level numbers from 1, while levelSetting, CurrentLevelNumber and the
 * careerlevels and challengelevels keys use entries from 0, so entry 6 is level 7. Entries 0 to 19
 * are career levels, 20 is free roam, and 22 is a challenge.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class ModesAndLevelsTests
{
    /// <summary>Stores finished career levels worth <paramref name="stars"/> stars, three a level.</summary>
    static void EarnCareerStars(MenuHarness h, int stars)
    {
        for (int level = 1; stars > 0; level++)
        {
            // Fills levels with three stars until the rest runs out: 14 stars become 3, 3, 3, 3
            // and 2 on levels 1 to 5, and 0 stars store nothing.
            var these = System.Math.Min(3, stars);
            // The time has to be above zero, because the stars of a level without a best time are
            // not counted.
            h.store.SetFloat("BestTime" + level, 50f + level);
            h.store.SetInt("LevelStar" + level, these);
            stars -= these;
        }
    }

    static Button Find(string path) => GameObject.Find(path)!.GetComponent<Button>()!;

    /// <summary>
    /// The rows sit on both sides of the two limits: free roam opens at 5 stars and the challenge
    /// mode at 15.
    /// </summary>
    [Theory]
    [InlineData(4, true, true)]
    [InlineData(5, false, true)]
    [InlineData(14, false, true)]
    [InlineData(15, false, false)]
    public void The_mode_panel_locks_follow_the_star_total(int stars, bool freeRoamLocked, bool challengeLocked)
    {
        var h = new MenuHarness();
        EarnCareerStars(h, stars);
        var menu = h.OpenMenu();
        Assert.Equal(stars, menu.menuGUI.TotalStars);
        menu.CurrentPanel(2);

        var gui = menu.menuGUI;
        Assert.Equal(freeRoamLocked, gui.FreeRoamLock.activeSelf);
        Assert.Equal(!freeRoamLocked, gui.ChooseFreeRoamModeButton.interactable);
        Assert.Equal(challengeLocked, gui.ChallengerLock.activeSelf);
        Assert.Equal(!challengeLocked, gui.ChooseChallengeModeButton.interactable);
        // Career can be tapped at each of these totals, 4 included, although its CareerLock object
        // still shows at that total in the next test. The lock object and the button state are
        // separate things.
        Assert.True(gui.ChooseCareerModeButton.interactable);
        Assert.Equal(-1, gui.ChoosedModeNumber);
    }

    /// <summary>
    /// Free roam unlocks at 5 stars and is stored as careerlevels_20, career at 10 stars as
    /// CareerMode. The last row has no stars but a stored CareerMode, so the stored flag alone must
    /// open the career lock.
    /// </summary>
    [Theory]
    [InlineData(4, false, true, true)]
    [InlineData(5, false, false, true)]
    [InlineData(10, false, false, false)]
    [InlineData(0, true, true, false)]
    public void The_mode_screen_stores_its_unlocks_when_it_first_opens(int stars, bool careerStored, bool freeRoamLock, bool careerLock)
    {
        var h = new MenuHarness();
        EarnCareerStars(h, stars);
        if (careerStored) h.store.SetInt("CareerMode", 1);
        var menu = h.OpenMenu();
        // Looked up through the canvas transform because the SelectMode panel is still hidden at
        // this point.
        var careerLockObject = GameObject.Find("MenuCanvas")!.transform.Find("SelectMode/CareerModeButton/CareerLock")!.gameObject;

        menu.CurrentPanel(2);
        // The frame lets the start steps of the newly shown screen run before its locks and stored
        // flags are checked.
        h.Step();

        Assert.Equal(freeRoamLock, menu.menuGUI.FreeRoamLock.activeSelf);
        Assert.Equal(careerLock, careerLockObject.activeSelf);
        // Whatever opened, no mode is picked yet: a next button now would lead nowhere.
        Assert.False(menu.bottomNextButtons.ChooseModeNextButton.activeSelf);
        Assert.Equal(freeRoamLock ? 0 : 1, h.store.GetInt("careerlevels_20"));
        Assert.Equal(careerLock ? 0 : 1, h.store.GetInt("CareerMode"));
    }

    [Fact]
    public void A_free_roam_unlock_once_stored_stays_open_and_tappable_on_every_opening_when_the_stars_fall()
    {
        // One visit earns the unlock at 5 stars.
        var h = new MenuHarness();
        // Five stars become 3 on level 1 and 2 on level 2, so clearing level 2 below leaves 3,
        // under the free-roam limit.
        EarnCareerStars(h, 5);
        var menu = h.OpenMenu();
        menu.CurrentPanel(2);
        h.Step();
        Assert.Equal(1, h.store.GetInt("careerlevels_20"));

        // A failed race on level 2 later leaves the total at 3: free roam stays open, the first time and every time.
        h.store.SetInt("LevelStar2", 0);
        menu = h.OpenMenu();
        Assert.Equal(3, menu.menuGUI.TotalStars);
        // Two openings are needed because the first one also runs the screen's start steps and
        // later ones do not. The lock has to stay open by either path.
        for (var opening = 0; opening < 2; opening++)
        {
            menu.CurrentPanel(2);
            h.Step();
            Assert.False(menu.menuGUI.FreeRoamLock.activeSelf);
            Assert.True(menu.menuGUI.ChooseFreeRoamModeButton.interactable);
            menu.CurrentPanel(1);
            h.Step();
        }

        // And the card plays: picking it and going on loads the free-roam level.
        menu.CurrentPanel(2);
        h.Step();
        Assert.True(menu.menuGUI.ChooseFreeRoamModeButton.Press());
        menu.SelectModeNextButton();
        // Five seconds cover the fade, the pause and the loading bar that come before the level is
        // let in.
        h.Run(5f);
        Assert.Equal(21, h.ActiveBuildIndex);
    }

    /// <summary>
    /// Stars count only with a best time above zero and a value of 1 to 3, so 4 lights none. Times
    /// are rounded to hundredths before they are split: 59.999 becomes 01:00.00 and not 00:60.00.
    /// As a float 65.45 lies slightly below that value, so cutting digits off would show 05.44.
    /// 6000 seconds show as 100 minutes, without an hours part.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 0, "NOT RACED", 0)]
    [InlineData(4, 50f, 0, "BEST : 00:50.00", 0)]
    [InlineData(0, 50f, 0, "BEST : 00:50.00", 0)]
    [InlineData(1, 72.25f, 1, "BEST : 01:12.25", 1)]
    [InlineData(2, 65.5f, 2, "BEST : 01:05.50", 2)]
    [InlineData(3, 59.999f, 3, "BEST : 01:00.00", 3)]
    [InlineData(3, 65.45f, 3, "BEST : 01:05.45", 3)]
    [InlineData(3, 6000f, 3, "BEST : 100:00.00", 3)]
    public void A_career_entry_shows_the_stars_and_best_time_of_a_played_level(int stored, float best, int lit, string label, int counted)
    {
        var h = new MenuHarness();
        h.store.SetInt("LevelStar7", stored);
        h.store.SetFloat("BestTime7", best);
        var menu = h.OpenMenu();

        // Level 7 in the store is entry 6 in the list.
        var entry = menu.levelSetting[6];
        var stars = new[] { entry.stars.Star1!, entry.stars.Star2!, entry.stars.Star3! };
        // A lit star is white, and stars light from the first one up: a stored 2 gives true, true,
        // false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < lit), stars.Select(s => s.color == Color.white));
        Assert.Equal(label, entry.bestTime!.text);
        Assert.Equal(counted, menu.menuGUI.TotalStars);
        Assert.All(menu.menuGUI.GameStarsText, t => Assert.Equal(counted.ToString(), t.text));
    }

    [Fact]
    public void Challenge_levels_show_their_stars_but_add_nothing_to_the_total()
    {
        var h = new MenuHarness();
        h.store.SetInt("LevelStar23", 3);
        h.store.SetFloat("BestTime23", 81f);
        var menu = h.OpenMenu();
        Assert.Equal(Color.white, menu.levelSetting[22].stars.Star3!.color);
        Assert.Equal("BEST : 01:21.00", menu.levelSetting[22].bestTime!.text);
        // The three stars of level 23 show on their entry, yet they must not help to open the
        // modes that depend on the total.
        Assert.Equal(0, menu.menuGUI.TotalStars);
    }

    [Fact]
    public void Unlocking_all_missions_opens_the_twenty_career_levels_and_leaves_the_challenges()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.UnlockAllMissions();
        for (int n = 0; n <= 19; n++)
        {
            Assert.Equal(1, h.store.GetInt("careerlevels_" + n));
            Assert.False(menu.levelSetting[n].lockImage!.activeSelf);
        }
        Assert.True(menu.levelSetting[22].lockImage!.activeSelf);
        // HasKey separates a key that was not written from one stored as 0, which GetInt could not
        // do.
        Assert.False(h.store.HasKey("challengelevels_22"));
        Assert.False(h.store.HasKey("careerlevels_20"));
    }

    /// <summary>
    /// The scene's build index is the entry plus 1, because index 0 is the menu itself.
    /// </summary>
    [Theory]
    [InlineData("career", 7, 8)]
    [InlineData("free roam", 20, 21)]
    [InlineData("challenge", 22, 23)]
    public void A_pick_and_its_go_on_button_store_the_entry_and_load_its_level(string route, int entry, int level)
    {
        var h = new MenuHarness();
        // Fifteen stars open both free roam and the challenge mode, so one setup serves the three
        // routes. The two stored keys below unlock the entries that the career and challenge
        // routes pick.
        EarnCareerStars(h, 15);
        h.store.SetInt("careerlevels_7", 1);
        h.store.SetInt("challengelevels_22", 1);
        var menu = h.OpenMenu();
        // The test goes through the main panel and the garage by their own buttons, so the race
        // vehicle and panel steps happen as they would for a player.
        Find("MenuCanvas/Navigation/MainMenuNextButton").Press();
        Find("MenuCanvas/Navigation/GarageNextButton").Press();
        h.Step();

        switch (route)
        {
            case "career":
                Assert.True(Find("MenuCanvas/SelectMode/CareerModeButton").Press());
                Assert.True(Find("MenuCanvas/Navigation/ChooseModeNextButton").Press());
                Assert.True(Find("MenuCanvas/SelectLevel/Level8").Press());
                Assert.True(menu.levelSetting[7].HighlightBorder!.activeSelf);
                Assert.True(Find("MenuCanvas/Navigation/ChooseLevelsNextButton").Press());
                break;
            case "free roam":
                Assert.True(Find("MenuCanvas/SelectMode/FreeRoamModeButton").Press());
                // Free roam has no list to choose from, so this button already stores entry 20 and
                // starts the game.
                Assert.True(Find("MenuCanvas/Navigation/ChooseModeNextButton").Press());
                break;
            case "challenge":
                Assert.True(Find("MenuCanvas/SelectMode/ChallengeModeButton").Press());
                Assert.True(Find("MenuCanvas/Navigation/ChooseModeNextButton").Press());
                // Challenge3 has no stored unlock, so its press is refused and must not count as a
                // pick.
                Assert.False(Find("MenuCanvas/SelectChallengeLevel/Challenge3").Press());
                Assert.True(Find("MenuCanvas/SelectChallengeLevel/Challenge2").Press());
                Assert.True(Find("MenuCanvas/Navigation/ChooseChallengesNextButton").Press());
                break;
        }
        Assert.Equal(entry, h.store.GetInt("CurrentLevelNumber"));
        Assert.Equal(entry, menu.currentLevelNumber);

        h.Run(5f);
        Assert.Equal(level, h.ActiveBuildIndex);
        // Comparing the whole dictionary also shows that no other level was built and that this
        // one was built once.
        Assert.Equal(new Dictionary<int, int> { [level] = 1 }, h.levelBuilds);
    }

    [Fact]
    public void Picking_a_mode_highlights_only_its_card_and_shows_the_next_button()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.CurrentPanel(2);
        menu.SelectedModeIndex(2);
        // A card counts as highlighted when the animator on its first child is enabled.
        bool Highlighted(Button b) => b.transform.GetChild(0).gameObject.GetComponent<Animator>()!.enabled;
        var gui = menu.menuGUI;
        Assert.Equal([false, false, true], new[] { gui.ChooseFreeRoamModeButton, gui.ChooseChallengeModeButton, gui.ChooseCareerModeButton }.Select(Highlighted));
        Assert.Equal("2", gui.ChoosedModeText.text);
        Assert.True(menu.bottomNextButtons.ChooseModeNextButton.activeSelf);

        // There is no mode 7. The number leaves the career highlight alone but hides the next
        // button, and calling its handler directly must neither change the panel nor start the
        // game.
        menu.SelectedModeIndex(7);
        Assert.True(Highlighted(gui.ChooseCareerModeButton));
        Assert.False(menu.bottomNextButtons.ChooseModeNextButton.activeSelf);
        menu.SelectModeNextButton();
        Assert.Equal(Panels.SelectMode, menu.activePanel);
        Assert.False(menu.startingGame);

        // Opening the panel again clears the highlight and sets the pick back to -1.
        menu.CurrentPanel(2);
        Assert.False(Highlighted(gui.ChooseCareerModeButton));
        Assert.Equal(-1, gui.ChoosedModeNumber);
    }
}
