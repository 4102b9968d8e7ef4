/*
 * Walks a separately started game process from the menu through a race and home, one JSON command
 * at a time, saving a picture at each stop. Shot collects the picture paths; their pixels and the
 * preference store are checked only after the process has quit. The time scale is raised for the
 * slow stretches and put back to 1 before the race pictures.
 */
using System.Globalization;
using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// The real executable in its window (on a virtual screen when there is no display), walked from the
/// splash through the menu into a race and back by the driver, with a screenshot at every stop. The
/// pictures are kept in the temporary folder's zelvaro-shots for a person to look at.
/// </summary>
public sealed class WindowWalkTests : IDisposable
{
    /// <summary>
    /// A fixed name, so each run overwrites the last run's pictures, while the data folder below
    /// gets a random name and starts empty.
    /// </summary>
    static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "zelvaro-shots");

    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-walk-" + Guid.NewGuid().ToString("N"));
    readonly List<string> shots = new();

    public void Dispose() => DriverHarness.DeleteFolder(dataFolder);

    void Shot(GameProcess game, string name)
    {
        // The game writes into the data folder and the picture is then copied out. The list keeps
        // the first path, which Dispose deletes, so the pictures must be checked within the test.
        var path = Path.Combine(dataFolder, name + ".png");
        game.Ok($$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(path)}}}""");
        Directory.CreateDirectory(ShotFolder);
        File.Copy(path, Path.Combine(ShotFolder, name + ".png"), overwrite: true);
        shots.Add(path);
    }

    /// <summary>
    /// The invariant culture keeps 0.3 from becoming "0,3" on some machines, which would break the
    /// JSON.
    /// </summary>
    static void Wait(GameProcess game, double seconds) =>
        game.Ok($$"""{"cmd":"wait","seconds":{{seconds.ToString(CultureInfo.InvariantCulture)}}}""");

    static void Click(GameProcess game, string text) =>
        game.Ok($$"""{"cmd":"click","text":{{JsonSerializer.Serialize(text)}}}""");

    static void TimeScale(GameProcess game, double scale) =>
        game.Ok($$"""{"cmd":"set","path":"Time.timeScale","value":{{scale.ToString(CultureInfo.InvariantCulture)}}}""");

    [WindowFact]
    public void The_menu_a_race_and_the_way_back_draw_in_the_window()
    {
        Directory.CreateDirectory(dataFolder);
        using var game = new GameProcess(GameProcess.Windowed(dataFolder));

        game.Ok("""{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":20}""");
        Wait(game, 0.3);
        Shot(game, "01-welcome-popup");
        Click(game, "CLAIM");
        Wait(game, 0.3);
        Shot(game, "02-menu");
        Click(game, "SETTINGS");
        Wait(game, 0.3);
        Shot(game, "03-settings");
        game.Ok("""{"cmd":"click","path":"Settings/Window/CloseButton"}""");

        Click(game, "PLAY");
        Wait(game, 1);
        Shot(game, "04-garage");
        Click(game, "NEXT");
        Wait(game, 0.3);
        Shot(game, "05-mode");
        Click(game, "CAREER");
        Click(game, "NEXT");
        Wait(game, 0.3);
        Shot(game, "06-level-select");

        // The level load, the countdown, the lap and the way home run faster than real time, so the
        // walk stays short; the pictures are taken at the normal pace.
        Click(game, "LEVEL 1");
        TimeScale(game, 4);
        Click(game, "RACE");
        game.Ok("""{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.buildIndex","equals":1,"timeout":20}""");
        // Set again once the level's scene is active, so the countdown runs fast whatever the load
        // did to the scale.
        TimeScale(game, 4);
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":20}""");
        game.Ok("""{"cmd":"autopilot","on":true}""");
        Wait(game, 1);
        TimeScale(game, 1);
        Wait(game, 0.5);
        Shot(game, "07-race-hud");
        TimeScale(game, 6);
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.panels.gameFinish.root.activeSelf","equals":true,"timeout":200}""");
        TimeScale(game, 1);
        Wait(game, 0.8);
        Shot(game, "08-finish-panel");
        // The finish panel alone is not taken as a win; the race must also not be marked as
        // failed.
        Assert.False(game.Ok("""{"cmd":"get","path":"GameUI.manage.gameFailed"}""").GetProperty("value").GetBoolean());

        Click(game, "HOME");
        var ad = game.Ok("""{"cmd":"ads"}""").GetProperty("showing");
        // An interstitial may or may not appear here, so its picture is optional and the walk goes
        // on either way.
        if (ad.ValueKind != JsonValueKind.Null)
        {
            Wait(game, 0.3);
            Shot(game, "09-interstitial");
            // Send is used because a refusal is expected until the ad can be closed. With 0.1 s
            // between tries, 100 tries allow about 10 seconds.
            for (int tries = 0; !game.Send("""{"cmd":"ad","do":"close"}""").GetProperty("ok").GetBoolean(); tries++)
            {
                Assert.True(tries < 100, "the interstitial never became closable");
                Wait(game, 0.1);
            }
        }
        TimeScale(game, 4);
        game.Ok("""{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":20}""");
        Wait(game, 0.5);
        // The scale was set to 4 just before, so reading 1 shows that the return to the menu
        // resets it.
        Assert.Equal(1.0, game.Ok("""{"cmd":"get","path":"Time.timeScale"}""").GetProperty("value").GetDouble());
        Shot(game, "10-back-on-career-list");
        Assert.Equal("SelectLevel", game.Ok("""{"cmd":"get","path":"MainMenu.Agent.activePanel"}""").GetProperty("value").GetString());
        game.Ok("""{"cmd":"quit"}""");
        // The exit is awaited before the store is opened, so the check reads what the finished
        // process left on disk.
        Assert.Equal(0, game.Finish(TimeSpan.FromSeconds(30)));

        Assert.Equal(1, PreferenceStore.Open(dataFolder).GetInt("careerlevels_1"));
        foreach (var shot in shots) AssertDrawn(shot);
    }

    /// <summary>A full-size picture with something on it: many colours, and both dark and light areas.</summary>
    static void AssertDrawn(string path)
    {
        var picture = PngPixels.Read(path);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var colours = new HashSet<int>();
        // The sums run from 0 to 765. Each bound starts at the opposite end, so the first pixel
        // replaces both.
        int darkest = 255 * 3, lightest = 0;
        // Every fourth pixel in both directions is enough: 320 by 180, or 57,600 samples.
        for (int y = 0; y < picture.Height; y += 4)
            for (int x = 0; x < picture.Width; x += 4)
            {
                var (r, g, b) = picture[x, y];
                // Each channel keeps its top five bits, packed into 15. Red 8 becomes 1 and lands
                // at 1024, while 0 to 7 all become 0, so slight shading does not count as many
                // colours.
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                darkest = Math.Min(darkest, r + g + b);
                lightest = Math.Max(lightest, r + g + b);
            }
        Assert.True(colours.Count >= 40, $"{Path.GetFileName(path)} has only {colours.Count} colours");
        Assert.True(lightest - darkest >= 300, $"{Path.GetFileName(path)} has no contrast ({darkest}..{lightest})");
    }
}
