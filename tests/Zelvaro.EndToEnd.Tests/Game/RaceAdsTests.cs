using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Sdk;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// The race's ads as a player meets them on the simulated ad network: the double-coins video on the
/// finish panel, the skipped interstitial right after a reward, and the interstitials of the next
/// races' restart and home buttons.
/// </summary>
public sealed class RaceAdsTests : IDisposable
{
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    int Coins() => Int(game.Prefs(), "GameScore");

    string FinishText(string label) =>
        game.Widget("RaceCanvas/GameFinish/Card/" + label, "Text").GetProperty("text").GetString()!;

    List<JsonElement> RewardedEvents() =>
        game.Ok("""{"cmd":"analytics"}""").GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "ad" && e.GetProperty("type").GetString() == "rewarded").ToList();

    [Fact]
    public void Coins_double_once_through_a_watched_video_home_skips_the_interstitial_and_the_next_races_show_one()
    {
        var viewSeconds = SimulatedAdOptions.FromSettings().RewardedViewSeconds;
        game.OpenMenu();
        game.Click("CLAIM");
        OpenCareerList(game);
        StartCareerLevel(game, 1);
        DriveToFinish(game, 1);
        var total = game.Value("GameUI.manage.totalPrize").GetInt32();
        var coinsAtFinish = Coins();
        Assert.Equal(500 + total, coinsAtFinish);

        // A video closed before its end earns nothing, and the button stays for another try.
        game.WaitUntil(game.RewardedVideoReady, 10, "the double-coins video loading");
        game.Click("DOUBLE COINS");
        Assert.Equal("rewarded", game.AdShowing());
        game.Wait(1);
        game.Ok("""{"cmd":"ad","do":"close"}""");
        game.Step();
        Assert.Null(game.AdShowing());
        Assert.Equal(coinsAtFinish, Coins());
        Assert.Equal("DOUBLE COINS: 0", FinishText("DoubleRewards"));
        Assert.True(game.Widget("RaceCanvas/GameFinish/Card/DoubleRewardsButton", "Button").GetProperty("interactable").GetBoolean());
        Assert.False(game.Value("GoogleAdMobController.instance.justRewarded").GetBoolean());

        // Watched to its end: the race's coins once more, shown on the panel, and the button is spent.
        game.WaitUntil(game.RewardedVideoReady, 10, "the video loading again");
        game.Click("DOUBLE COINS");
        Assert.Equal("rewarded", game.AdShowing());
        game.Wait(viewSeconds + 0.1);
        game.CloseAdWhenClosable();
        game.Step();
        Assert.Equal(coinsAtFinish + total, Coins());
        Assert.Equal($"DOUBLE COINS: {total}", FinishText("DoubleRewards"));
        Assert.Equal($"TOTAL COINS: {2 * total}", FinishText("TotalPrize"));
        Assert.Equal("the button \"DOUBLE COINS\" is not interactable", game.Error("""{"cmd":"click","text":"DOUBLE COINS"}"""));
        Assert.True(game.Value("GoogleAdMobController.instance.justRewarded").GetBoolean());

        var rewarded = RewardedEvents();
        Assert.Equal(["show", "reward_received", "show"], rewarded.Select(e => ActionName(e)));
        Assert.InRange(rewarded[0].GetProperty("duration").GetDouble(), 0.9, 1.2);
        Assert.InRange(rewarded[2].GetProperty("duration").GetDouble(), viewSeconds, viewSeconds + 0.5);

        // Right after a reward, home shows no interstitial and leaves at once.
        Assert.True(game.InterstitialReady(2));
        Assert.Null(GoHome(game));
        Assert.False(game.Value("GoogleAdMobController.instance.justRewarded").GetBoolean());
        Assert.Equal(coinsAtFinish + total, Coins());

        // The next race: its restart button and then its home button each show an interstitial first,
        // which cannot be closed at once, and the game leaves only when it is closed.
        StartCareerLevel(game, 1);
        DriveToFinish(game, 1);
        var secondTotal = game.Value("GameUI.manage.totalPrize").GetInt32();
        Assert.Equal(coinsAtFinish + total + secondTotal, Coins());
        game.WaitUntil(() => game.InterstitialReady(2), 10, "the interstitial loading");
        game.Click("RESTART");
        Assert.Equal("interstitial", game.AdShowing());
        Assert.Contains("cannot be closed yet", game.Error("""{"cmd":"ad","do":"close"}"""));
        game.Wait(1);
        Assert.Equal(1, game.Ok("""{"cmd":"scene"}""").GetProperty("index").GetInt32());
        game.CloseAdWhenClosable();
        // The same level again, from its countdown.
        game.WaitFor("GameUI.manage.panels.gameFinish.root.activeSelf", "false", 10);
        Assert.Equal(1, game.Ok("""{"cmd":"scene"}""").GetProperty("index").GetInt32());
        Assert.False(game.Value("GameUI.manage.gameStarted").GetBoolean());

        DriveToFinish(game, 1);
        var thirdTotal = game.Value("GameUI.manage.totalPrize").GetInt32();
        game.WaitUntil(() => game.InterstitialReady(2), 10, "the interstitial loading again");
        Assert.Equal("interstitial", GoHome(game));
        Assert.Equal("\"SelectLevel\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        Assert.Equal(coinsAtFinish + total + secondTotal + thirdTotal, Coins());
        Assert.Single(RewardedEvents(), e => ActionName(e) == "reward_received");

        var progression = game.Ok("""{"cmd":"analytics"}""").GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("kind").GetString() == "progression").Select(e => e.GetProperty("name").GetString());
        Assert.Equal(["level_start_01", "level_complete_01", "level_start_01", "level_complete_01", "level_start_01", "level_complete_01"], progression);
    }

    static string ActionName(JsonElement adEvent) => adEvent.GetProperty("action").GetString()!;
}
