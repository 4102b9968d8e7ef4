/*
 * Runs a level 5 race in process and uses the driver's focus command to play leaving and returning
 * to the window. One test checks the pause, the other the viewing time reported for a rewarded
 * video. xUnit creates the class anew for each test, so neither sees the other's game.
 */
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Sdk;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>Switching to another window during a race, as a desktop player does.</summary>
public sealed class WindowFocusTests : IDisposable
{
    readonly DriverHarness game = new(new CommandLineOptions { Level = 5 });

    public void Dispose() => game.Dispose();

    /// <summary>
    /// JSON needs lower-case true and false, while bool.ToString gives "True". With $$ only double
    /// braces are holes, so the single ones stay literal.
    /// </summary>
    void Focus(bool on) => game.Ok($$"""{"cmd":"focus","on":{{(on ? "true" : "false")}}}""");

    [Fact]
    public void Losing_the_focus_pauses_the_race_and_it_stays_paused_until_the_player_resumes()
    {
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        game.Wait(1);

        Focus(false);
        game.Step();
        Assert.True(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Assert.Equal(0f, game.Value("Time.timeScale").GetSingle());
        // Kept to prove later that the race clock moves again after RESUME.
        var clock = game.Value("GameUI.manage.panels.gamePlay.currentTime.text").GetString();

        Focus(true);
        game.Wait(2);
        Assert.True(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Assert.True(game.Value("GameUI.manage.panels.gamePuased.root.activeSelf").GetBoolean());

        game.Click("RESUME");
        game.Wait(1);
        Assert.False(game.Value("GameUI.manage.gamePaused").GetBoolean());
        Assert.NotEqual(clock, game.Value("GameUI.manage.panels.gamePlay.currentTime.text").GetString());
    }

    [Fact]
    public void Time_away_from_the_window_does_not_count_as_watching_a_video()
    {
        var viewSeconds = SimulatedAdOptions.FromSettings().RewardedViewSeconds;
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        game.WaitUntil(game.RewardedVideoReady, 10, "the skip-level video loading");
        game.Call("GameUI.manage.PauseGame");
        game.Click("SKIP LEVEL");
        Assert.Equal("rewarded", game.AdShowing());

        game.Wait(1);
        Focus(false);
        game.Wait(3);
        Focus(true);
        // One second watched and three away make the 4. If viewSeconds were 15, this waits 11.1 s:
        // 15.1 s pass in all, but only 12.1 s count as watched, inside the accepted 11.9 to 12.3.
        game.Wait(viewSeconds - 4 + 0.1);
        game.CloseAdWhenClosable();
        game.Step();

        var shown = game.Ok("""{"cmd":"analytics"}""").GetProperty("events").EnumerateArray()
            .Last(e => e.GetProperty("kind").GetString() == "ad" && e.GetProperty("action").GetString() == "show");
        Assert.InRange(shown.GetProperty("duration").GetDouble(), viewSeconds - 3 - 0.1, viewSeconds - 3 + 0.3);
    }
}
