/*
 * Checks how the menu moves between panels and into a level, along with the coin reward, the
 * leaderboard report, the developer panel and the service popups. CurrentPanel is the centre of
 * it: it takes a panel number, shows and hides objects and buttons, and puts the stored race
 * vehicle on the stand. Leaving the menu is a timed sequence of fade, loading screen, pause, scene
 * load and activation, so those tests step the engine in frames of 1/60 second and look at the
 * state between steps. Each test has its own harness and therefore its own store.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class NavigationTests
{
    /// <summary>
    /// The match is case-sensitive: "missions" in lower case opens the main panel like any other
    /// text that names no list.
    /// </summary>
    [Theory]
    [InlineData("Missions", Panels.SelectLevel)]
    [InlineData("Challenges", Panels.SelectChallengeLevel)]
    [InlineData("Menu", Panels.MainMenu)]
    [InlineData("missions", Panels.MainMenu)]
    public void TargetHUD_opens_its_list_once_and_is_then_reset_to_Menu(string target, Panels expected)
    {
        var h = new MenuHarness();
        h.store.SetString("TargetHUD", target);
        var menu = h.OpenMenu();
        Assert.Equal(expected, menu.activePanel);
        Assert.True(MenuHarness.Active(PanelObject(menu, expected)));
        // The value is used up by the opening, so the second OpenMenu over the same store lands on
        // the main panel.
        Assert.Equal("Menu", h.store.GetString("TargetHUD"));

        menu = h.OpenMenu();
        Assert.Equal(Panels.MainMenu, menu.activePanel);
        Assert.True(MenuHarness.Active(menu.menuPanels.MainMenu));
        Assert.False(MenuHarness.Active(menu.menuPanels.SelectLevel));
    }

    /// <summary>
    /// Any value not listed falls to the challenge list, so a new panel number needs its own arm
    /// here before it is used in a row.
    /// </summary>
    static GameObject PanelObject(MainMenu menu, Panels panel) => panel switch
    {
        Panels.MainMenu => menu.menuPanels.MainMenu,
        Panels.SelectVehicle => menu.menuPanels.SelectVehicle,
        Panels.SelectMode => menu.menuPanels.SelectMode,
        Panels.SelectLevel => menu.menuPanels.SelectLevel,
        _ => menu.menuPanels.SelectChallengeLevel,
    };

    /// <summary>
    /// Uses each object's own active flag and keeps the order of this table. The arrays in Rows
    /// have to follow the same order, because they are compared element by element.
    /// </summary>
    static string[] ShownOf(MainMenu menu)
    {
        var p = menu.menuPanels;
        var named = new (string, GameObject)[]
        {
            ("MainMenu", p.MainMenu), ("SelectVehicle", p.SelectVehicle), ("GameObjectGarage", p.GameObjectGarage),
            ("GameObjectVehicles", p.GameObjectVehicles), ("SelectMode", p.SelectMode), ("SelectLevel", p.SelectLevel),
            ("SelectChallengeLevel", p.SelectChallengeLevel),
        };
        return named.Where(n => n.Item2.activeSelf).Select(n => n.Item1).ToArray();
    }

    /// <summary>
    /// Back buttons come before next buttons, so the expected names in Rows are listed that way
    /// too.
    /// </summary>
    static string[] ButtonsOf(MainMenu menu) =>
        menu.topBackButtons.All.Concat(menu.bottomNextButtons.All).Where(b => b.activeSelf).Select(b => b.name).ToArray();

    // From the garage (every panel and the 3D set shown there), each panel number shows and hides
    // what its row says; 3 and 4 leave the garage's 3D set alone, 5 leaves the buttons alone.
    public static TheoryData<int, string[], string[]> Rows => new()
    {
        { 0, ["MainMenu"], ["MainMenuBackButton", "MainMenuNextButton"] },
        { 1, ["SelectVehicle", "GameObjectGarage", "GameObjectVehicles"], ["GarageBackButton", "GarageNextButton"] },
        { 2, ["SelectMode"], ["ChooseModeBackButton"] },
        { 3, ["GameObjectGarage", "GameObjectVehicles", "SelectLevel"], ["ChooseLevelsBackButton"] },
        { 4, ["GameObjectGarage", "GameObjectVehicles", "SelectChallengeLevel"], ["ChooseChallengesBackButton"] },
        { 5, ["GameObjectGarage", "GameObjectVehicles"], ["GarageBackButton", "GarageNextButton"] },
        { 9, ["SelectVehicle", "GameObjectGarage", "GameObjectVehicles"], ["GarageBackButton", "GarageNextButton"] },
    };

    /// <summary>
    /// Each row starts from the open garage, so objects that a panel number leaves alone stay
    /// visible and appear in its expected list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void CurrentPanel_shows_and_hides_by_its_table(int panel, string[] shown, string[] buttons)
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.CurrentPanel(1);
        // Written after the garage has opened, so that menu.gameScore can become 777 only if the
        // panel call under test reads the balance again.
        h.store.SetInt("GameScore", 777);

        menu.CurrentPanel(panel);

        // The number is taken over even when it names no panel, as with 9.
        Assert.Equal((Panels)panel, menu.activePanel);
        Assert.Equal(shown, ShownOf(menu));
        Assert.Equal(buttons, ButtonsOf(menu));
        // Numbers 0 to 4 refresh the balance. For 5 and 9 the menu keeps the 0 it read earlier.
        var refreshed = panel is >= 0 and <= 4;
        Assert.Equal(refreshed ? 777 : 0, menu.gameScore);
    }

    [Fact]
    public void A_panel_number_that_is_no_panel_still_puts_the_stored_race_vehicle_on_the_stand()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.CurrentPanel(1);
        menu.NextVehicle();
        menu.NextVehicle();
        Assert.Equal(2, menu.currentVehicleNumber);
        // The stored vehicle now differs from the one shown, 2, so the checks can tell whether the
        // call read the store.
        h.store.SetInt("CurrentVehicle", 5);

        menu.CurrentPanel(9);

        Assert.Equal(5, menu.currentVehicleNumber);
        Assert.Same(menu.vehicleSetting[5], menu.currentVehicle);
        Assert.Equal(Enumerable.Range(0, 14).Select(i => i == 5), menu.vehicleSetting.Select(v => v.vehicle.activeSelf));
        // The unknown number changes no panel, so the garage stays open around the new vehicle.
        Assert.True(MenuHarness.Active(menu.menuPanels.SelectVehicle));
    }

    [Fact]
    public void Opening_a_list_clears_its_pick_and_highlight()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.CurrentPanel(3);
        menu.SelectedMissionIndex(4);
        Assert.True(menu.levelSetting[4].HighlightBorder!.activeSelf);
        Assert.True(menu.bottomNextButtons.ChooseLevelsNextButton.activeSelf);
        Assert.Equal("4", menu.ChoosedMissionText!.text);

        // Opening the same panel again counts as a fresh opening: the pick returns to -1, the
        // border goes off and the next button hides.
        menu.CurrentPanel(3);
        Assert.Equal(-1, menu.ChoosedMissionNumber);
        // The first twenty entries are the career levels, the ones this list shows.
        Assert.All(menu.levelSetting.Take(20), e => Assert.False(e.HighlightBorder!.activeSelf));
        Assert.False(menu.bottomNextButtons.ChooseLevelsNextButton.activeSelf);
    }

    /// <summary>
    /// With frames of 1/60 second, the loading screen must appear between 1.45 and 1.55 seconds
    /// after the start, and the load itself between 1.55 and 2 seconds.
    /// </summary>
    [Fact]
    public void StartGame_twice_starts_one_load_after_the_fade_and_the_pause()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        // Entry 4 is the level at build index 5.
        menu.currentLevel(4);
        menu.StartGame();
        menu.StartGame();
        Assert.True(menu.FadeBackGround.GetBool("FadeOut"));
        Assert.True(menu.startingGame);

        h.Run(1.45f);
        Assert.False(MenuHarness.Active(menu.menuGUI.loading));
        h.Run(0.1f);
        Assert.True(MenuHarness.Active(menu.menuGUI.loading));
        // The loading screen is already up, but the pause must pass before the load begins.
        Assert.Null(menu.sceneLoadingOperation);
        h.Run(0.45f);
        Assert.NotNull(menu.sceneLoadingOperation);

        h.Run(5f);
        Assert.Equal(5, h.ActiveBuildIndex);
        // One build of level 5 and nothing else shows that the second StartGame did not begin a
        // second load.
        Assert.Equal(new Dictionary<int, int> { [5] = 1 }, h.levelBuilds);
    }

    [Fact]
    public void The_loading_bar_runs_at_most_point_two_ahead_and_lets_the_scene_in_once_it_passes_the_progress()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.currentLevel(0);
        menu.StartGame();
        // By 1.95 seconds the fade and the pause are over, so the load exists and the bar can be
        // followed from near its start.
        h.Run(1.95f);
        var load = menu.sceneLoadingOperation!;
        var bar = menu.menuGUI.loadingBar;

        float previous = bar.fillAmount;
        while (h.ActiveBuildIndex == 0)
        {
            h.Step();
            // The step may have swapped the scenes. The bar then belongs to the menu that was
            // left, so it is not checked after the swap.
            if (h.ActiveBuildIndex != 0) break;
            // The bar climbs at 0.5 a second, about 0.0083 in a frame. The small extra allows for
            // float rounding.
            Assert.True(bar.fillAmount - previous <= 0.5f * MenuHarness.Frame + 1e-6f);
            Assert.True(bar.fillAmount <= load.progress + 0.2f + 1e-6f);
            // Activation is allowed exactly while the bar is ahead of the reported progress, so
            // the player sees the bar catch up before the level appears.
            Assert.Equal(bar.fillAmount > load.progress, load.allowSceneActivation);
            // Ends as the last fill seen while the menu was still active. The step that passes 0.9
            // lets the level in, so this value lies at most one step of 0.0083 below 0.9.
            previous = bar.fillAmount;
        }
        Assert.Equal(1, h.ActiveBuildIndex);
        // The bar had to climb past the held 0.9 at its own pace before the level came in.
        Assert.InRange(previous, 0.89f, 0.9f);
    }

    /// <summary>
    /// Each gain is the difference between two stored balances. If the draw is even over its 400
    /// values, 400 tries would miss the twenty from 480 to 499 with a chance of 0.95 to the 400th
    /// power, about one in a billion, so the narrow end ranges are stable.
    /// </summary>
    [Fact]
    public void The_free_coins_reward_adds_100_to_499_to_the_stored_balance()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        var balance = 0;
        var gains = new List<int>();
        for (int i = 0; i < 400; i++)
        {
            menu.VideoWatchReward();
            var now = h.store.GetInt("GameScore");
            gains.Add(now - balance);
            balance = now;
        }
        Assert.InRange(gains.Min(), 100, 120);
        Assert.InRange(gains.Max(), 480, 499);
        Assert.Equal(balance, menu.gameScore);
        Assert.All(menu.menuGUI.GameScoreText, t => Assert.Equal(balance.ToString(), t.text));
    }

    [Fact]
    public void The_leaderboard_report_counts_owned_vehicles_and_logs_even_without_the_service()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        // The engine's Object is written in full to keep it apart from System.Object. The report
        // below must still be logged and neither call may throw; vehicle 0 and the stored vehicle
        // 3 give the 2.
        Zelvaro.Engine.Object.Destroy(GameServicesManager.Agent!.gameObject);
        h.store.SetInt("BoughtVehicle3", 1);
        var since = Debug.LineCount;
        menu.AddToLeaderboards();
        menu.ShowLeaderboardsUI();
        Assert.Contains("Total Vehicles Unlocked - 2", Debug.LinesSince(since));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("devPanel", true)]
    [InlineData("developerMode", true)]
    public void The_developer_panel_shows_only_when_a_setting_asks_for_it(string? key, bool shown)
    {
        var h = new MenuHarness();
        // Set before the menu opens, because the opening decides whether the panel shows. The null
        // row sets nothing and tests the default.
        if (key != null) GameSettings.Override(key, System.Text.Json.Nodes.JsonValue.Create(true));
        h.OpenMenu();
        // Active accepts null, so this line holds for the hidden case whether or not Find returns
        // an object.
        Assert.Equal(shown, MenuHarness.Active(GameObject.Find("DeveloperPanel")));
        if (!shown) return;
        GameObject.Find("DeveloperPanel/Window/AddDummyCoinsButton")!.GetComponent<Button>()!.Press();
        Assert.Equal(10000, h.store.GetInt("GameScore"));
    }

    [Theory]
    [InlineData("RateButton", "MenuCanvas/Services/RatePrompt")]
    [InlineData("MoreGamesButton", "MenuCanvas/Services/MoreGamesPopup")]
    public void The_main_panel_opens_the_online_services(string button, string opens)
    {
        var h = new MenuHarness();
        h.OpenMenu();
        // The popup must be absent first, otherwise finding it after the press would prove nothing
        // about the button.
        Assert.Null(GameObject.Find(opens));
        Assert.True(GameObject.Find("MenuCanvas/MainMenu/" + button)!.GetComponent<Button>()!.Press());
        Assert.NotNull(GameObject.Find(opens));
    }
}
