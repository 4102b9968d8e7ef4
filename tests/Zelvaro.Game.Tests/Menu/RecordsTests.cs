/*
 * Checks that the player records worked out from saved results agree with the menu, and that the
 * records screen shows them and starts levels from its cards. A test builds a MenuHarness, writes
 * raw keys into its store, opens the menu and then reads PlayerRecords or the RecordsScreen
 * component. Keys written before OpenMenu describe the save the menu starts from. Level numbers in
 * the keys and in PlayerRecords.Level start at 1, with 21 for free roam and 22 to 24 for the
 * challenges, while screen cells and currentLevelNumber start at 0.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class RecordsTests
{
    [Fact]
    public void The_records_count_with_the_rules_of_the_reported_scores()
    {
        var h = new MenuHarness();
        // Counted: levels 1 and 2. Not counted: a star value out of range, stars without a time, a challenge.
        (int level, float best, int stars)[] results = [(1, 61f, 3), (2, 70f, 2), (3, 80f, 4), (4, 0f, 3), (22, 90f, 3)];
        foreach (var (level, best, stars) in results)
        {
            h.store.SetFloat("BestTime" + level, best);
            h.store.SetInt("LevelStar" + level, stars);
        }
        foreach (var vehicle in new[] { 3, 12, 13 }) h.store.SetInt("BoughtVehicle" + vehicle, 1);
        h.store.SetInt("HighestLevel", 6);
        var menu = h.OpenMenu();

        // 3 + 2 from levels 1 and 2. Clamping level 3's four stars to three, or paying level 4
        // without its time, would each give 8.
        Assert.Equal(5, PlayerRecords.CareerStars());
        Assert.Equal(menu.menuGUI.TotalStars, PlayerRecords.CareerStars());
        // Vehicle 0 is always owned; 12 and 13 fall outside the leaderboard's count.
        Assert.Equal(2, PlayerRecords.VehiclesUnlocked());
        Assert.Equal(6, PlayerRecords.HighestLevel);

        var all = PlayerRecords.AllLevels();
        Assert.Equal(24, all.Length);
        // Index is level minus one. Level 3's out-of-range value reads as 0 stars, not as 3.
        Assert.Equal(new[] { 3, 2, 0, 0 }, all.Take(4).Select(r => r.Stars));
        // Index 21 is level 22: a challenge keeps its own stars and raced state although the
        // career total leaves it out.
        Assert.Equal((3, true), (all[21].Stars, all[21].Raced));
        // Level 4 has stars stored, but a best time of 0 means it was not raced.
        Assert.False(all[3].Raced);
    }

    [Theory]
    [InlineData(1, "LEVEL 1", true)]
    [InlineData(2, "LEVEL 2", false)]
    [InlineData(21, "FREE ROAM", false)]
    [InlineData(22, "CHALLENGE 1", false)]
    [InlineData(24, "CHALLENGE 3", false)]
    public void A_fresh_save_opens_only_the_first_level_of_each_list(int level, string title, bool playable)
    {
        var h = new MenuHarness();
        h.OpenMenu();
        var record = PlayerRecords.Level(level);
        Assert.Equal((title, playable, false, 0), (record.Title, record.Playable, record.Raced, record.Stars));
    }

    [Fact]
    public void The_screen_reads_the_store_each_time_it_opens()
    {
        var h = new MenuHarness();
        h.OpenMenu();
        var screen = GameObject.Find("MenuCanvas")!.transform.Find("RecordsScreen")!.gameObject.GetComponent<RecordsScreen>()!;
        screen.Open();
        // Vehicle 0 makes the count 1 on an empty save, and 60 is three stars on each of the 20
        // career levels.
        Assert.Equal(("-", "1", "0 / 60"), (screen.highestLevel.text, screen.vehiclesUnlocked.text, screen.totalStars.text));
        Assert.Equal(RecordsScreen.NotRaced, screen.cells[0].best.text);
        Assert.Equal(RecordsScreen.Locked, screen.cells[1].best.text);
        Assert.True(screen.cells[1].lockIcon.activeSelf);
        screen.Close();

        h.store.SetFloat("BestTime2", 65.45f);
        h.store.SetInt("LevelStar2", 2);
        // With this key set, cells[2] (level 3) must read as not raced instead of locked, which
        // the last assertion checks.
        h.store.SetInt("careerlevels_2", 1);
        h.store.SetInt("HighestLevel", 2);
        h.store.SetInt("BoughtVehicle5", 1);
        screen.Open();

        Assert.Equal(("2", "2", "2 / 60"), (screen.highestLevel.text, screen.vehiclesUnlocked.text, screen.totalStars.text));
        var cell = screen.cells[1];
        // 65.45 seconds is 1 minute and 5.45 seconds. Only the prefix is compared, which leaves
        // the digits after the first decimal open.
        Assert.StartsWith("BEST 01:05.4", cell.best.text);
        Assert.False(cell.lockIcon.activeSelf);
        Assert.Equal(new[] { Palette.Gold, Palette.Gold, Palette.UnlitStar }, cell.stars.Select(s => s.iconColor));
        Assert.Equal(RecordsScreen.NotRaced, screen.cells[2].best.text);
    }

    /// <summary>
    /// Needs an open menu. The ! marks check nothing at run time, so a lookup that finds nothing
    /// ends in a NullReferenceException here.
    /// </summary>
    static RecordsScreen Screen() =>
        GameObject.Find("MenuCanvas")!.transform.Find("RecordsScreen")!.gameObject.GetComponent<RecordsScreen>()!;

    /// <summary>
    /// The rows sit on both sides of the limits: free roam opens at 5 stars and challenge 1 at 15,
    /// so 4 and 14 must still be refused.
    /// </summary>
    [Theory]
    [InlineData(4, false, false)]
    [InlineData(5, true, false)]
    [InlineData(14, true, false)]
    [InlineData(15, true, true)]
    public void The_records_and_the_mode_screen_open_the_same_modes(int stars, bool freeRoam, bool challenges)
    {
        var h = new MenuHarness();
        // Stars spread over the career levels, three at most on each.
        for (int level = 1; stars > 0; level++)
        {
            // 14 stars become 3, 3, 3, 3, 2 on levels 1 to 5. The time is written too, because
            // stars without one do not count.
            int here = Math.Min(3, stars);
            h.store.SetFloat("BestTime" + level, 60f);
            h.store.SetInt("LevelStar" + level, here);
            stars -= here;
        }
        var menu = h.OpenMenu();
        menu.CurrentPanel(2);
        h.Step();
        Assert.Equal((freeRoam, challenges), (menu.menuGUI.ChooseFreeRoamModeButton.interactable, menu.menuGUI.ChooseChallengeModeButton.interactable));
        Assert.Equal((freeRoam, challenges), (PlayerRecords.Level(21).Playable, PlayerRecords.Level(22).Playable));
        // 15 stars open the first challenge only; the second stays closed in all four rows.
        Assert.False(PlayerRecords.Level(23).Playable);
    }

    [Fact]
    public void An_open_card_starts_its_level_and_a_locked_one_cannot_be_pressed()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        var screen = Screen();
        screen.Open();
        Assert.False(screen.cells[1].button!.Press());
        Assert.False(screen.cells[21].button!.Press());
        Assert.False(menu.startingGame);

        Assert.True(screen.cells[0].button!.Press());
        Assert.False(screen.popup.isOpen);
        Assert.True(menu.startingGame);
        Assert.Equal(0, menu.currentLevelNumber);
        // startingGame is set by the press itself, but the build index changes only once the menu
        // has run on for a while.
        h.Run(7f);
        Assert.Equal(1, h.ActiveBuildIndex);
    }

    [Fact]
    public void The_keys_start_on_the_newest_open_level_and_enter_starts_it()
    {
        var h = new MenuHarness();
        h.store.SetInt("careerlevels_1", 1);
        h.store.SetInt("careerlevels_2", 1);
        h.store.SetInt("SessionsCount", 2);
        GameData.GameRunning = true;
        Network.internetReachability = NetworkReachability.NotReachable;
        var menu = h.OpenMenu();
        var screen = Screen();
        screen.Open();
        // The two career keys open cells 1 and 2 besides the first, and the focus goes to the
        // furthest of them.
        Assert.Same(screen.cells[2].button, screen.FirstStop());

        var input = GameEngine.Current.InputState;
        foreach (var key in new[] { KeyCode.Enter, KeyCode.Enter })
        {
            input.SetKey(key, true);
            h.Step();
            // The key is let go for a step so that the second Enter arrives as a new press and not
            // as one long hold.
            input.SetKey(key, false);
            h.Step();
        }
        Assert.True(menu.startingGame);
        Assert.Equal(2, menu.currentLevelNumber);
    }
}
