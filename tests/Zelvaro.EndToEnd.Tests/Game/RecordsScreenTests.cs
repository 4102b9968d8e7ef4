/*
 * Writes a small save through the driver, opens the leaderboard from the main menu and compares
 * the panel's texts with that save. Closing the panel must remove its widgets and leave the main
 * menu active.
 */
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The leaderboard button, pressed by a player: it opens the records of this save, and closes again.</summary>
public sealed class RecordsScreenTests : IDisposable
{
    const string Screen = "MenuCanvas/RecordsScreen/Panel/";

    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    string Text(string path) => game.Widget(Screen + path, "Text").GetProperty("text").GetString()!;

    [Fact]
    public void Leaderboard_opens_the_records_of_this_save()
    {
        // 61.5 seconds is one minute and 1.5 seconds, shown as 01:01.50; likewise 95.25 becomes
        // 01:35.25.
        game.Ok("""{"cmd":"setpref","key":"BestTime1","float":61.5}""");
        game.Ok("""{"cmd":"setpref","key":"LevelStar1","int":3}""");
        game.Ok("""{"cmd":"setpref","key":"careerlevels_1","int":1}""");
        game.Ok("""{"cmd":"setpref","key":"HighestLevel","int":1}""");
        game.Ok("""{"cmd":"setpref","key":"BestTime23","float":95.25}""");
        game.Ok("""{"cmd":"setpref","key":"LevelStar23","int":1}""");
        game.OpenMenu();
        game.Click("CLAIM");
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString()!.StartsWith(Screen, StringComparison.Ordinal));

        game.Click("LEADERBOARD");

        // Level 23's star is left out of this total: the save holds 3 + 1 stars, yet 3 are shown.
        Assert.Equal(("1", "1", "3 / 60"), (Text("HighestLevel/Value"), Text("VehiclesUnlocked/Value"), Text("TotalStars/Value")));
        Assert.Equal(("LEVEL 1", "BEST 01:01.50"), (Text("Level1/Title"), Text("Level1/Best")));
        // With only level 1 completed, level 2 is open but has no time, and level 3 is still
        // locked.
        Assert.Equal("NOT RACED YET", Text("Level2/Best"));
        Assert.Equal("LOCKED", Text("Level3/Best"));
        Assert.Equal(("CHALLENGE 2", "BEST 01:35.25"), (Text("Level23/Title"), Text("Level23/Best")));
        game.ClickPath(Screen + "CloseButton");
        Assert.DoesNotContain(game.Widgets(), w => w.GetProperty("path").GetString()!.StartsWith(Screen, StringComparison.Ordinal));
        Assert.Equal("\"MainMenu\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
    }
}
