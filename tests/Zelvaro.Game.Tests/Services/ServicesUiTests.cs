/*
 * Checks the entrance popup and the more-games strip from the feed to the link a tap opens.
 * ServeFeed scripts the feed document and its pictures on the transport, and the scene runs it
 * before building the services, so the answers are there when the feed is first read. Results are
 * read from the popups' state and from the platform's list of opened URLs.
 */
using Zelvaro.Engine;
using static Zelvaro.Game.Tests.Services.FeedDocuments;

namespace Zelvaro.Game.Tests.Services;

public sealed class ServicesUiTests
{
    /// <summary>
    /// Replaces the EntranceAd entry in place, so the record keeps its order. The entry must exist:
    /// FindIndex would give -1 otherwise and the indexer would throw.
    /// </summary>
    static void ServeFeed(ScriptedTransport transport, string entranceSwitch = "YES")
    {
        var record = Record();
        record[record.FindIndex(e => e.Name == "EntranceAd")] = ("EntranceAd", entranceSwitch);
        transport.AnswerText(GameSettings.GetString(XMLParsingURL.FeedUrlKey), Document(record));
        foreach (var tile in Tiles) transport.AnswerBytes(ImageOf(tile), Png(256, 256));
    }

    [Fact]
    public void The_entrance_popup_opens_with_the_feeds_picture_and_its_tap_opens_the_feeds_link()
    {
        using var scene = new ServicesScene(online: true, serve: t => ServeFeed(t));
        scene.Step(3);

        Assert.True(scene.Ui.EntrancePopup.isOpen);
        var picture = scene.Find<Image>("EntrancePopup/Panel/EntranceAd");
        Assert.NotNull(picture.texture);
        // A texture together with no icon shows that the tile displays the feed's picture.
        Assert.Equal(Icon.None, picture.icon);

        scene.Tap(scene.Find<Button>("EntrancePopup/Panel/PlayButton"));

        Assert.Equal([LinkOf("EntranceAd")], GameEngine.Current.Platform.openedUrls);
        Assert.False(scene.Ui.EntrancePopup.isOpen);
    }

    [Theory]
    [InlineData(false, "NO")]
    [InlineData(true, "YES")]
    public void No_entrance_popup_unless_the_feed_switches_the_tile_on(bool online, string entranceSwitch)
    {
        using var scene = new ServicesScene(online, t => ServeFeed(t, entranceSwitch));
        scene.Step(3);

        // The expectation follows from the arguments: offline with NO gives closed, online with
        // YES gives open.
        Assert.Equal(online && entranceSwitch == "YES", scene.Ui.EntrancePopup.isOpen);
    }

    [Fact]
    public void The_more_games_strip_shows_the_feeds_tiles_and_each_opens_its_own_link()
    {
        // NO keeps the entrance popup shut, so it can't cover the strip and catch the taps.
        using var scene = new ServicesScene(online: true, serve: t => ServeFeed(t, "NO"));
        scene.Step(3);
        Assert.False(scene.Find<PopupPanel>("MoreGamesPopup").isOpen);

        scene.Ui.MoreGames.Open();
        scene.Step();
        for (int i = 1; i <= 4; i++)
        {
            Assert.Equal(HeaderOf($"MenuAD{i}"), scene.Find<Text>($"MoreGamesPopup/Panel/MenuAD{i}/Header").text);
            Assert.NotNull(scene.Find<Image>($"MoreGamesPopup/Panel/MenuAD{i}/Picture").texture);
        }
        // One tile is tapped on its picture and the other on its play button, as both must open
        // the link. The second tap also needs the strip to be still open after the first.
        scene.Tap(scene.Find<Button>("MoreGamesPopup/Panel/MenuAD3/Picture"));
        scene.Tap(scene.Find<Button>("MoreGamesPopup/Panel/MenuAD1/PlayButton"));

        Assert.Equal([LinkOf("MenuAD3"), LinkOf("MenuAD1")], GameEngine.Current.Platform.openedUrls);
    }

    [Fact]
    public void Offline_the_strip_opens_the_default_pages_and_closes_with_its_button()
    {
        // Offline and with nothing scripted, so the links can only be the promo object's own
        // defaults.
        using var scene = new ServicesScene();
        scene.Ui.MoreGames.Open();
        scene.Step();

        scene.Tap(scene.Find<Button>("MoreGamesPopup/Panel/MenuAD2/PlayButton"));
        scene.Tap(scene.Find<Button>("MoreGamesPopup/Panel/CloseButton"));

        Assert.Equal([scene.Ui.Promo.MenuAD2_Link], GameEngine.Current.Platform.openedUrls);
        // The equality above compares a property with itself as opened; this adds that it really
        // holds a web address.
        Assert.StartsWith("https://", scene.Ui.Promo.MenuAD2_Link);
        Assert.False(scene.Ui.MoreGames.isOpen);
    }
}
