using Zelvaro.EndToEnd.Tests.Driver;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The app-open ad of a later launch belongs to the menu, whatever the player does in its first seconds.</summary>
public sealed class AppOpenAdTests : IDisposable
{
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void With_a_race_started_before_its_moment_the_ad_waits_for_the_next_menu_and_never_covers_the_race()
    {
        // A launch after the first quit, with the welcome gift taken long ago.
        game.Ok("""{"cmd":"setpref","key":"AppFirstOpen","string":"True"}""");
        game.Ok("""{"cmd":"setpref","key":"SessionsCount","int":3}""");
        game.OpenMenu();
        OpenCareerList(game);
        StartCareerLevel(game, 1);

        // Its moment (3.5 s into the menu) passes during the load; the countdown and the race run uncovered.
        game.WaitFor("GameUI.manage.gameStarted", "true", 10);
        for (var second = 0; second < 4; second++)
        {
            Assert.Null(game.AdShowing());
            game.Wait(1);
        }
        Assert.True(game.Value("AppOpenAdManager.instance.IsAdAvailable").GetBoolean());
        Assert.Contains(Log(), line => line == "App open ad waits for the menu: a race is loading or under way");

        // Back at the menu it shows, once.
        game.Call("GameUI.manage.MainMenu");
        game.OpenMenu();
        game.WaitUntil(() => game.AdShowing() == "appopen", 3, "the app-open ad at the menu");
        game.CloseAdWhenClosable();
        game.Wait(5);
        Assert.Null(game.AdShowing());
    }

    IEnumerable<string> Log() =>
        game.Ok("""{"cmd":"log","since":0}""").GetProperty("lines").EnumerateArray().Select(l => l.GetString()!);
}
