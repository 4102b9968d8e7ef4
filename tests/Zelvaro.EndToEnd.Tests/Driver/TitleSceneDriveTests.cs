/*
 * Drives the title scene through the game's JSON commands and checks both what a click does and
 * when one is refused. Each test sends commands to a harness running in the test's own process, so
 * it can also build objects or change the engine's input state directly between commands. Results
 * are read back from widget replies and from the preference store on disk. A frame is stepped
 * before the scene's widgets are used.
 */
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Driver;

using Engine = Zelvaro.Engine.Engine;

[Collection(DriverCollection.Name)]
public sealed class TitleSceneDriveTests : IDisposable
{
    readonly DriverHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Opens the store afresh from the data folder, so it sees what was written to disk. The
    /// fallback of -1 tells a key that was never written from a stored balance of 0.
    /// </summary>
    int StoredCoins() => PreferenceStore.Open(game.DataFolder).GetInt("GameScore", -1);

    [Fact]
    public void Clicking_add_coins_shows_and_stores_the_new_balance()
    {
        // Set before the scene loads, so that the balance is 250 when the label is first drawn.
        game.SendLines("""{"cmd":"setpref","key":"GameScore","int":250}""" + "\n");
        game.Ok("""{"cmd":"load","index":0}""");
        var step = game.Ok("""{"cmd":"step","frames":2}""");
        Assert.Equal(0, step.GetProperty("scene").GetInt32());
        Assert.Equal("250", game.Widget("Canvas/CoinBalance", "Text").GetProperty("text").GetString());

        var button = game.Widget("Canvas/AddCoinsButton", "Button");
        Assert.Equal("ADD COINS", button.GetProperty("text").GetString());
        Assert.True(button.GetProperty("interactable").GetBoolean());
        Assert.Equal("[450,430,380,100]", button.GetProperty("rect").GetRawText());

        // One click by text, in another letter case than the label, and one by path. Each adds
        // 100, so 250 becomes 350 and then 450.
        game.Ok("""{"cmd":"click","text":"add coins"}""");
        game.Ok("""{"cmd":"click","path":"Canvas/AddCoinsButton"}""");

        Assert.Equal("450", game.Widget("Canvas/CoinBalance", "Text").GetProperty("text").GetString());
        // Comparing the raw text of the whole store also proves that the clicks wrote no other
        // key.
        Assert.Equal("""{"GameScore":{"int":450}}""", game.Ok("""{"cmd":"prefs"}""").GetProperty("prefs").GetRawText());
        Assert.Equal(450, StoredCoins());
    }

    [Fact]
    public void A_click_does_not_advance_the_game()
    {
        var before = game.Ok("""{"cmd":"step","frames":1}""").GetProperty("frame").GetInt32();
        game.Ok("""{"cmd":"click","text":"ADD COINS"}""");
        Assert.Equal(before, game.Value("Time.frameCount").GetInt32());
    }

    [Fact]
    public void A_button_under_an_overlay_cannot_be_clicked()
    {
        game.Ok("""{"cmd":"step","frames":1}""");
        var overlay = new GameObject("AdOverlay").AddComponent<Canvas>();
        // The cover must lie above the menu as well as over it: the high sorting order does the
        // first, and its 1280 by 720 rect takes in the button.
        overlay.sortingOrder = 100;
        var cover = new GameObject("Cover");
        cover.transform.SetParent(overlay.transform);
        cover.AddComponent<Image>().rect = new Rect(0, 0, 1280, 720);

        var error = game.Error("""{"cmd":"click","text":"ADD COINS"}""");
        Assert.StartsWith("covered by AdOverlay/Cover", error);

        // The overlay goes first, so that blocked input is the only cause left for the next
        // refusal.
        overlay.gameObject.SetActive(false);
        Engine.Current.InputState.blocked = true;
        Assert.Contains("input is blocked", game.Error("""{"cmd":"click","text":"ADD COINS"}"""));
        Assert.Equal(-1, StoredCoins());

        Engine.Current.InputState.blocked = false;
        game.Ok("""{"cmd":"click","text":"ADD COINS"}""");
        // The refused clicks left the key unwritten, so this single accepted click counts from 0
        // to 100.
        Assert.Equal(100, StoredCoins());
    }

    [Fact]
    public void An_inactive_or_switched_off_button_is_refused_with_the_reason()
    {
        game.Ok("""{"cmd":"step","frames":1}""");
        var button = GameObject.Find("Canvas/AddCoinsButton")!.GetComponent<Button>()!;
        button.interactable = false;
        Assert.Contains("not interactable", game.Error("""{"cmd":"click","path":"Canvas/AddCoinsButton"}"""));
        Assert.Contains("not interactable", game.Error("""{"cmd":"click","text":"ADD COINS"}"""));
        Assert.False(game.Widget("Canvas/AddCoinsButton", "Button").GetProperty("interactable").GetBoolean());

        // Made interactable again so that the following refusals can only come from the button
        // being inactive.
        button.interactable = true;
        button.gameObject.SetActive(false);
        Assert.Contains("no active widget at Canvas/AddCoinsButton", game.Error("""{"cmd":"click","path":"Canvas/AddCoinsButton"}"""));
        Assert.Contains("no active button", game.Error("""{"cmd":"click","text":"ADD COINS"}"""));
        Assert.Contains("is a Text, not a Button", game.Error("""{"cmd":"click","path":"Canvas/Title"}"""));
        Assert.Equal(-1, StoredCoins());
    }
}
