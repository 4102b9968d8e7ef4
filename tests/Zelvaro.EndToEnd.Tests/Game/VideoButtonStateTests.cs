/*
 * Follows the note on rewarded-video buttons in the main menu, the garage and the race's pause
 * panel as the network and the ads change. Note and Shown look up widgets by full path in the
 * current widget list, so a missing path means the note or badge is not on screen. Each test runs
 * its own game, one started with the Offline option and one without it.
 */
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// The rewarded-video buttons, as a player meets them when no video is there yet: each says so on
/// a note at its edge (offline, loading), keeps taking taps, and loses the note once a video is ready.
/// </summary>
public sealed class VideoButtonStateTests
{
    /// <summary>
    /// Both prefixes end in a slash because Note and Shown callers append child names directly.
    /// </summary>
    const string FreeCoins = "MenuCanvas/MainMenu/FreeCoinsButton/";
    const string Watch = "MenuCanvas/SelectVehicle/WatchVideoToUnlockButton/";

    /// <summary>
    /// JsonElement is a struct, so a failed search yields a default element of kind Undefined, not
    /// null. The pattern turns that into null, which the tests read as "no note".
    /// </summary>
    static string? Note(DriverHarness game, string button) =>
        game.Widgets().FirstOrDefault(w => w.GetProperty("path").GetString() == button + "VideoStatus/Caption") is { ValueKind: not System.Text.Json.JsonValueKind.Undefined } w
            ? w.GetProperty("text").GetString()
            : null;

    static bool Shown(DriverHarness game, string path) => game.Widgets().Any(w => w.GetProperty("path").GetString() == path);

    [Fact]
    public void Offline_the_video_buttons_say_so_and_a_tap_once_online_brings_the_video()
    {
        using var game = new DriverHarness(new CommandLineOptions { Offline = true });
        game.OpenMenu();
        game.Click("CLAIM");

        Assert.Equal("OFFLINE", Note(game, FreeCoins));
        Assert.False(Shown(game, FreeCoins + "Badge"));
        game.Click("FREE COINS");
        Assert.Null(game.AdShowing());
        Assert.Equal("OFFLINE", Note(game, FreeCoins));

        game.Click("PLAY");
        game.ClickPath("MenuCanvas/SelectVehicle/NextVehicleButton");
        game.Step();
        Assert.Equal("NO CONNECTION", Note(game, Watch));
        game.Click("BACK");

        // Back online, the tap asks for the video again: it loads, and the note gives way to the reward badge.
        game.Ok("""{"cmd":"network","online":true}""");
        // The first tap online only starts the load; it takes a second tap, after the note has
        // gone, to open the video.
        game.Click("FREE COINS");
        game.Step();
        Assert.Equal("LOADING...", Note(game, FreeCoins));
        game.WaitUntil(() => Note(game, FreeCoins) == null, 5, "the free-coins video loading");
        Assert.True(Shown(game, FreeCoins + "Badge/BadgeText"));
        game.Click("FREE COINS");
        Assert.Equal("rewarded", game.AdShowing());
    }

    [Fact]
    public void A_race_video_closed_early_shows_its_replacement_loading()
    {
        using var game = new DriverHarness();
        game.OpenMenu();
        game.Click("CLAIM");
        // Waiting here means the pause panel's button starts without a note, so the note seen
        // later belongs to the replacement video.
        game.WaitUntil(game.RewardedVideoReady, 5, "the first rewarded video");
        game.Ok("""{"cmd":"load","index":1}""");
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        game.Call("GameUI.manage.PauseGame");
        game.Step();
        var skipButton = game.Widgets().Single(w => w.GetProperty("type").GetString() == "Button" && w.GetProperty("text").GetString() == "SKIP LEVEL");
        // The button is found by its label, and the slash gives its path the form Note expects.
        var skipPath = skipButton.GetProperty("path").GetString()! + "/";
        Assert.Null(Note(game, skipPath));

        game.ClickPath(skipPath.TrimEnd('/'));
        Assert.Equal("rewarded", game.AdShowing());
        game.Ok("""{"cmd":"ad","do":"close"}""");
        game.Step();
        Assert.StartsWith("VIDEO LOADING", Note(game, skipPath));
        // Still in scene 1: a video closed early must not skip the level.
        Assert.Equal(1, game.Value("Engine.Current.ActiveScene.buildIndex").GetInt32());
        game.WaitUntil(() => Note(game, skipPath) == null, 5, "the next rewarded video");
    }
}
