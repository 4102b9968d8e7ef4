using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Records;

/// <summary>
/// Two players on two data folders against one services server: each finishes level 1, each one's
/// LEADERBOARD lists both names with the faster first, and the slower races the faster one's ghost.
/// </summary>
[Collection(RecordsCollection.Name)]
public sealed class SharedRecordsTests(RecordsServerFixture records) : IDisposable
{
    const string Screen = "MenuCanvas/RecordsScreen/Panel/";
    const string World = Screen + "World/";

    readonly string fast = DriverHarness.NewDataFolder();
    readonly string slow = DriverHarness.NewDataFolder();

    public void Dispose()
    {
        DriverHarness.DeleteFolder(fast);
        DriverHarness.DeleteFolder(slow);
    }

    DriverHarness Player(string folder, string name)
    {
        var game = new DriverHarness(new CommandLineOptions { RecordsUrl = records.RecordsUrl }, folder);
        game.Ok($$"""{"cmd":"setpref","key":"PlayerName","string":"{{name}}"}""");
        game.OpenMenu();
        // The welcome bonus greets a first start only.
        if (Buttons(game).Contains("CLAIM")) game.Click("CLAIM");
        return game;
    }

    /// <summary>Level 1 from the career list; the slow player leaves the car standing for a while after the start.</summary>
    static float FinishLevelOne(DriverHarness game, double standStill)
    {
        OpenCareerList(game);
        StartCareerLevel(game, 1);
        if (standStill > 0)
        {
            game.WaitFor("GameUI.manage.gameStarted", "true", 10);
            game.Wait(standStill);
        }
        DriveToFinish(game, 1);
        // The submission's answer (after the server's replay) comes in at the next frame.
        game.Step(3);
        var lap = game.Value("RaceManager.Instance.bestLapTime").GetSingle();
        Assert.Contains(Log(game), line => line.Contains("Records: the lap of level 1 was verified", StringComparison.Ordinal));
        return lap;
    }

    static IEnumerable<string> Log(DriverHarness game) =>
        game.Ok("""{"cmd":"log","since":0}""").GetProperty("lines").EnumerateArray().Select(l => l.GetString()!);

    static List<string?> Buttons(DriverHarness game) =>
        game.Widgets().Where(w => w.GetProperty("type").GetString() == "Button").Select(w => w.GetProperty("text").GetString()).ToList();

    static string Text(DriverHarness game, string path) => game.Widget(path, "Text").GetProperty("text").GetString()!;

    static void OpenWorldBoard(DriverHarness game)
    {
        // A menu started after a race opens on the level list: back to the main panel first.
        for (int i = 0; i < 4 && !Buttons(game).Contains("LEADERBOARD"); i++) game.Click("BACK");
        game.Click("LEADERBOARD");
        game.Step(2);
        Assert.True(game.Value("MainMenu.Agent.activePanel").ValueKind != System.Text.Json.JsonValueKind.Undefined);
    }

    [Fact]
    public void Both_players_see_both_names_faster_first_and_the_slower_races_the_faster_ghost()
    {
        float fastLap, slowLap;
        using (var game = Player(fast, "Ana Fast"))
            fastLap = FinishLevelOne(game, standStill: 0);

        using (var game = Player(slow, "Bo-Slow"))
        {
            slowLap = FinishLevelOne(game, standStill: 1.5);
            Assert.True(slowLap > fastLap, $"{slowLap} is not slower than {fastLap}");
        }

        using (var game = Player(slow, "Bo-Slow"))
        {
            OpenWorldBoard(game);
            Assert.Equal(("ANA FAST", "BO-SLOW"), (Text(game, World + "Row1/Name"), Text(game, World + "Row2/Name")));
            Assert.Equal(ClockText(fastLap), Text(game, World + "Row1/Time"));
            Assert.Contains("RANK 2", Text(game, World + "Own"));

            game.ClickPath(World + "Row1");
            Assert.Contains("ANA FAST", Text(game, World + "RaceNote"));
            game.Click("RACE THIS GHOST");
            game.WaitFor("Engine.Current.ActiveScene.buildIndex", "1", 15);
            game.Step();
            Assert.Equal("Ana Fast", game.Value("GameUI.manage.ghost.ghostOwner").GetString());
            Assert.Equal(fastLap, game.Value("GameUI.manage.ghost.ghost.lapTime").GetSingle());
        }

        using (var game = Player(fast, "Ana Fast"))
        {
            OpenWorldBoard(game);
            Assert.Equal(("ANA FAST", "BO-SLOW"), (Text(game, World + "Row1/Name"), Text(game, World + "Row2/Name")));
            Assert.Contains("RANK 1", Text(game, World + "Own"));
        }
    }

    [Fact]
    public void Offline_the_board_says_so_and_shows_the_players_own_record()
    {
        using var game = new DriverHarness(new CommandLineOptions { RecordsUrl = records.RecordsUrl, Offline = true }, fast);
        game.Ok("""{"cmd":"setpref","key":"BestTime1","float":61.5}""");
        game.OpenMenu();
        game.Click("CLAIM");
        OpenWorldBoard(game);
        Assert.StartsWith("OFFLINE", Text(game, World + "Status"));
        Assert.Equal("01:01.50", Text(game, World + "Local/Best")[..8]);
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString()!.StartsWith(World + "Row1", StringComparison.Ordinal));
        // With no rows there is no ghost to pick, and the note beside RACE THIS GHOST says so.
        Assert.Equal(Zelvaro.Game.RecordsScreen.NothingToRace, Text(game, World + "RaceNote"));
    }

    static string ClockText(float seconds) => Zelvaro.Game.ClockText.Format(seconds);
}
