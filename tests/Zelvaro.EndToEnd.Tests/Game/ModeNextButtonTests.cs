using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The mode panel's NEXT, as a player finds it: there only once a mode is picked, and then it goes on.</summary>
public sealed class ModeNextButtonTests : IDisposable
{
    const string Next = "MenuCanvas/Navigation/ChooseModeNextButton";

    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    bool NextShown() => game.Widgets().Any(w => w.GetProperty("path").GetString() == Next);

    [Fact]
    public void Next_appears_with_a_pick_even_when_the_unlocks_arrive_first()
    {
        // Ten stars: the mode screen's first opening stores both unlocks, which used to show NEXT with nothing picked.
        for (int level = 1; level <= 4; level++)
        {
            game.Ok($$"""{"cmd":"setpref","key":"BestTime{{level}}","float":60}""");
            game.Ok($$"""{"cmd":"setpref","key":"LevelStar{{level}}","int":{{(level == 4 ? 1 : 3)}}}""");
        }
        game.OpenMenu();
        game.Click("CLAIM");
        game.Click("PLAY");
        game.Click("NEXT");
        game.Step();
        Assert.Equal(1, game.Prefs().GetProperty("CareerMode").GetProperty("int").GetInt32());
        Assert.False(NextShown());

        game.Click("FREE ROAM");
        Assert.True(NextShown());
        game.Click("BACK");
        game.Click("NEXT");
        Assert.False(NextShown());
        game.Click("CAREER");
        game.Click("NEXT");
        Assert.Equal("\"SelectLevel\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
    }
}
