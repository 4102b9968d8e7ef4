/*
 * Checks how a race is left for the menu or for a restart. Leaving begins with a fade, shows the
 * loading bar after a second and a half and then loads the scene; from the first call on, further
 * requests to leave, pause or resume are ignored. While leaving, currentLevelNumber holds the
 * level to go to, 0 for the menu.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class LeavingTests
{
    [Fact]
    public void Home_fades_shows_the_loading_bar_after_one_and_a_half_seconds_and_loads_the_menu_once()
    {
        var f = new RaceFixture();
        f.Load(6);
        f.StepSeconds(2f);
        var start = f.Panels.gameStart;

        f.Race.MainMenu();
        Assert.True(f.Race.gameRest);
        Assert.True(start.FadeBackGround!.GetBool("FadeOut"));
        Assert.Equal(0, f.Race.currentLevelNumber);

        // Once leaving has begun nothing else takes effect, and no second load starts.
        f.Race.MainMenu();
        f.Race.RestartGame();
        f.Race.PauseGame();
        Assert.Equal(0, f.Race.currentLevelNumber);
        Assert.False(f.Race.gamePaused);
        Assert.Equal(1f, Time.timeScale);

        // 1.45 s and then 0.1 s more put the two checks on either side of the 1.5 s mark.
        f.StepSeconds(1.45f);
        Assert.False(start.loading!.activeSelf);
        f.StepSeconds(0.1f);
        Assert.True(start.loading!.activeSelf);

        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != 0; i++) f.Step();
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1, f.MenuLoads);
        Assert.Null(GameUI.manage);
        // The extra three seconds give a second load, had one been queued by the repeated calls,
        // time to show up in the count.
        f.StepSeconds(3f);
        Assert.Equal(1, f.MenuLoads);
    }

    [Fact]
    public void Restart_from_the_pause_panel_runs_the_clock_again_and_reloads_the_same_level()
    {
        var f = new RaceFixture();
        var first = f.Load(9);
        f.StepSeconds(1f);
        first.PauseGame();
        first.RestartGame();
        // The clock must run again here, as a fade timed in scaled seconds would stand still at a
        // time scale of 0. gamePaused itself stays true.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(9, first.currentLevelNumber);
        first.ResumeGame();
        Assert.True(first.gamePaused); // resume does nothing once leaving has begun

        for (int i = 0; i < 600 && !first.isDestroyed; i++) f.Step();
        f.Step();
        Assert.True(first.isDestroyed);
        // Same level number but a new GameUI, which proves a real reload.
        Assert.NotSame(first, GameUI.manage);
        Assert.Equal(9, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(new[] { "level_start_09", "level_start_09" }, f.ProgressionNames(ProgressionStatus.Start));
    }

    [Fact]
    public void A_skip_reward_arriving_after_home_was_pressed_still_leaves_to_the_menu()
    {
        var f = new RaceFixture();
        f.Load(7);
        f.Step();
        f.Race.MainMenu();
        f.Race.UnlockCurrentLevel();
        Assert.Equal(0, f.Race.currentLevelNumber);
        // The unlock goes to level 7, the one being raced, although currentLevelNumber already
        // says 0.
        Assert.Equal(1, PlayerPrefs.GetInt("careerlevels_7", 0));

        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex == 7; i++) f.Step();
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }
}
