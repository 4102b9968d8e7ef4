/*
 * Drives a running game through DriverHarness with JSON commands and checks which menu buttons
 * take a click, which refuse it and with what words. xUnit builds the class anew for each test, so
 * a test has its own game and data folder state to start from. The tests open the menu first and
 * must press CLAIM before the buttons under the welcome popup can be reached. Outcomes are then
 * read from the reply, from live widgets and statics, and from the preferences on disk.
 */
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>The driver's clicks on the real menu: the welcome popup of a first start, and the buttons it and an ad cover.</summary>
public sealed class MenuClickTests : IDisposable
{
    /// <summary>
    /// Serves both as the path to look up and as the path expected back when the button is clicked
    /// by its label.
    /// </summary>
    const string Claim = "WelcomeBonusPopup/Window/ClaimButton";
    const string Play = "MenuCanvas/Navigation/MainMenuNextButton";
    const string CoinLabel = "MenuCanvas/Navigation/Coins/Value";

    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Opens the store afresh from the data folder instead of asking the running game, so a balance
    /// counts only once it is written. The default of -1 tells a missing key from a stored 0.
    /// </summary>
    int StoredCoins() => PreferenceStore.Open(game.DataFolder).GetInt("GameScore", -1);

    [Fact]
    public void Claiming_the_welcome_bonus_shows_and_stores_the_new_balance_once()
    {
        // Written while the splash plays, so the menu starts on it.
        game.Ok("""{"cmd":"setpref","key":"GameScore","int":250}""");
        game.OpenMenu();
        Assert.Equal(0, game.Ok("""{"cmd":"scene"}""").GetProperty("index").GetInt32());
        Assert.Equal("250", game.Widget(CoinLabel, "Text").GetProperty("text").GetString());

        var button = game.Widget(Claim, "Button");
        Assert.Equal("CLAIM", button.GetProperty("text").GetString());
        Assert.True(button.GetProperty("interactable").GetBoolean());
        Assert.Equal("[520,480,240,66]", button.GetProperty("rect").GetRawText());

        // The label reads CLAIM but the request says "claim": a click by text ignores case, and
        // its reply names the path of the button it found.
        Assert.Equal(Claim, game.Click("claim").GetProperty("path").GetString());

        // The 250 set before the menu opened plus a bonus of 500 makes 750, and the label, the
        // prefs reply and the store on disk must agree on it.
        Assert.Equal("750", game.Widget(CoinLabel, "Text").GetProperty("text").GetString());
        Assert.Equal("""{"int":750}""", game.Prefs().GetProperty("GameScore").GetRawText());
        Assert.Equal(750, StoredCoins());
        // The popup closed with its gift: a second claim has nothing to press.
        Assert.Contains($"no active widget at {Claim}", game.Error($$"""{"cmd":"click","path":"{{Claim}}"}"""));
        // Looking by label fails with other words than looking by path, because it searches the
        // active buttons and finds none left.
        Assert.Contains("no active button", game.Error("""{"cmd":"click","text":"CLAIM"}"""));
        Assert.Equal(750, StoredCoins());
    }

    [Fact]
    public void A_click_does_not_advance_the_game()
    {
        game.OpenMenu();
        // The step's reply gives the frame to compare with; two clicks later the count must be the
        // same, so a click does its work without running a frame.
        var before = game.Step().GetProperty("frame").GetInt32();
        game.Click("CLAIM");
        game.Click("SETTINGS");
        Assert.Equal(before, game.Value("Time.frameCount").GetInt32());
    }

    [Fact]
    public void A_button_under_the_welcome_popup_or_an_ad_cannot_be_clicked()
    {
        game.OpenMenu();
        // PLAY is tried by label and then by path, as both ways of finding a button must end in
        // the same check for what lies over it.
        Assert.StartsWith("covered by WelcomeBonusPopup/Window", game.Error("""{"cmd":"click","text":"PLAY"}"""));
        Assert.StartsWith("covered by WelcomeBonusPopup", game.Error($$"""{"cmd":"click","path":"{{Play}}"}"""));
        // Still on the first panel, so the refused clicks did not run the button's action.
        Assert.Equal("\"MainMenu\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
        game.Click("CLAIM");

        // The free-coins video covers the whole menu and takes its input until it is closed.
        game.WaitUntil(game.RewardedVideoReady, 10, "the free-coins video loading");
        // Pressed only after the wait above has seen the video loaded. The ad is on screen by the
        // end of the click itself, with no step in between.
        game.Click("FREE COINS");
        Assert.Equal("rewarded", game.AdShowing());
        Assert.True(game.Value("Engine.Current.InputState.blocked").GetBoolean());
        Assert.Contains("input is blocked", game.Error("""{"cmd":"click","text":"PLAY"}"""));
        Assert.Contains("input is blocked", game.Error("""{"cmd":"click","text":"SETTINGS"}"""));

        // Closed before its viewing time: no coins, and the menu takes clicks again.
        game.Ok("""{"cmd":"ad","do":"close"}""");
        // One frame runs after the close request before the state is read.
        game.Step();
        Assert.Null(game.AdShowing());
        // 500 is the welcome bonus alone, claimed on a balance that began at 0.
        Assert.Equal(500, StoredCoins());
        game.Click("PLAY");
        Assert.Equal("\"SelectVehicle\"", game.Value("MainMenu.Agent.activePanel").GetRawText());
    }

    [Fact]
    public void An_inactive_locked_or_switched_off_button_is_refused_with_the_reason()
    {
        game.OpenMenu();
        game.Click("CLAIM");
        // The game runs in the test's own process, so the test can change the live button directly
        // where no command is needed.
        var play = GameObject.Find("MenuCanvas/Navigation/MainMenuNextButton")!.GetComponent<Button>()!;
        play.interactable = false;
        Assert.Contains("not interactable", game.Error($$"""{"cmd":"click","path":"{{Play}}"}"""));
        Assert.Contains("not interactable", game.Error("""{"cmd":"click","text":"PLAY"}"""));
        Assert.False(game.Widget(Play, "Button").GetProperty("interactable").GetBoolean());

        play.interactable = true;
        // The button is made interactable again first, so that the refusals that follow can come
        // only from its being inactive.
        play.gameObject.SetActive(false);
        Assert.Contains($"no active widget at {Play}", game.Error($$"""{"cmd":"click","path":"{{Play}}"}"""));
        Assert.Contains("no active button", game.Error("""{"cmd":"click","text":"PLAY"}"""));
        Assert.Contains("is a Text, not a Button", game.Error("""{"cmd":"click","path":"MenuCanvas/MainMenu/Title"}"""));
        play.gameObject.SetActive(true);

        // A level that is not open yet is a card the player cannot press.
        game.Click("PLAY");
        game.Click("NEXT");
        game.Click("CAREER");
        game.Click("NEXT");
        // The whole message is compared here, to fix that a refusal by text quotes the label.
        Assert.Equal("the button \"LEVEL 2\" is not interactable", game.Error("""{"cmd":"click","text":"LEVEL 2"}"""));
        // -1 is the value while no mission is chosen, so the refused card has not selected level
        // 2.
        Assert.Equal(-1, game.Value("MainMenu.Agent.ChoosedMissionNumber").GetInt32());
        Assert.Equal(500, StoredCoins());
    }
}
