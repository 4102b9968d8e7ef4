using Zelvaro.Services.Promo;
using System.Security;
using System.Text;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Sdk;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// The feed's entrance popup with a real feed on this machine: it waits for the welcome gift to be
/// claimed (one popup at a time), appears once in a launch however often the menu starts, and the
/// strip's headers show the feed's words as they are.
/// </summary>
public sealed class EntrancePromotionTests : IDisposable
{
    const string Entrance = "MenuCanvas/Services/EntrancePopup/Panel/Title";
    const string Header = "<color=red>FREE</color> Drift Kings: the longest rally name anyone ever sent";

    readonly PromoServer server = new();

    public EntrancePromotionTests()
    {
        var record = new StringBuilder("<Quellmar><Zelvaro><ShowAds>YES</ShowAds>");
        foreach (var tile in new[] { "EntranceAd", "MenuAD1", "MenuAD2", "MenuAD3", "MenuAD4" })
        {
            record.Append($"<{tile}>YES</{tile}>");
            if (tile != "EntranceAd") record.Append($"<{tile}Header>{SecurityElement.Escape(tile == "MenuAD1" ? Header : tile)}</{tile}Header>");
            record.Append($"<{tile}ImageSource>{server.Url("/missing.png")}</{tile}ImageSource><{tile}Link>https://example.org/{tile}</{tile}Link>");
        }
        server.Map(PromoServer.FeedPath, PromoResponse.Text(200, record.Append("</Zelvaro></Quellmar>").ToString(), "text/xml"));
    }

    public void Dispose() => server.Dispose();

    static bool Showing(DriverHarness game, string path) => game.Widgets().Any(w => w.GetProperty("path").GetString() == path);

    /// <summary>Frames pass, with real time between them for the feed to come over the loopback, until the feed has been read.</summary>
    static void AwaitFeed(DriverHarness game)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!game.Value("GameData.canShowAds").GetBoolean())
        {
            Assert.True(DateTime.UtcNow < until, "the feed was not read");
            Thread.Sleep(10);
            game.Step();
        }
        game.Step();
    }

    [Fact]
    public void The_entrance_popup_waits_for_the_welcome_gift_and_comes_once_a_launch()
    {
        using var game = new DriverHarness(new CommandLineOptions { FeedUrl = server.FeedAddress });
        game.OpenMenu();
        AwaitFeed(game);
        Assert.True(Showing(game, "WelcomeBonusPopup/Window/Title"));
        Assert.False(Showing(game, Entrance));

        game.Click("CLAIM");
        game.Step();
        Assert.True(Showing(game, Entrance));
        game.ClickPath("MenuCanvas/Services/EntrancePopup/Panel/CloseButton");

        // Back from a race, or any other start of the menu in this launch: the feed is read again, the popup stays away.
        // The flag is lowered before the menu starts, so however soon the new read lands it is seen.
        game.Ok("""{"cmd":"set","path":"GameData.canShowAds","value":false}""");
        game.Ok("""{"cmd":"load","index":0}""");
        AwaitFeed(game);
        game.Step(30);
        Assert.False(Showing(game, Entrance));

        game.Click("MORE GAMES");
        var header = game.Widget("MenuCanvas/Services/MoreGamesPopup/Panel/MenuAD1/Header", "Text");
        Assert.Equal(Header, header.GetProperty("text").GetString());
    }
}
