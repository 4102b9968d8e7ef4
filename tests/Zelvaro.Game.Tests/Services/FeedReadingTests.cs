/*
 * Checks how a feed reader turns the promotion feed into an ad flag, tile links, headers and
 * pictures, and what it leaves alone when something is missing or fails. The harness supplies the
 * widgets and a scripted network, and the answers have to be scripted before the reader is
 * created, because creation sends the request. With an answer ready, the feed is read during
 * creation, while pictures need some frames to come back. Tiles are read in a fixed order, so a
 * gap in the feed affects the tiles after it.
 */
using Zelvaro.Engine;
using static Zelvaro.Game.Tests.Services.FeedDocuments;

namespace Zelvaro.Game.Tests.Services;

public sealed class FeedReadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one boots its own engine
    /// here and Dispose shuts it down.
    /// </summary>
    readonly FeedHarness scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Shared by the tile switches and the ad switch. Whitespace around the word is ignored, but
    /// its case and inner characters must match.
    /// </summary>
    public static TheoryData<string, bool> SwitchWords => new()
    {
        { "YES", true },
        { "  YES \n\t", true },
        { "Yes", false },
        { "yes", false },
        { "YES!", false },
        { "Y E S", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(SwitchWords))]
    public void A_tile_is_filled_only_when_its_trimmed_switch_is_the_upper_case_word(string word, bool enables)
    {
        var record = Record();
        // Replaced at its own index so that the record keeps its element order.
        record[record.FindIndex(e => e.Name == "EntranceAd")] = ("EntranceAd", word);
        scene.CreateWithFeed(record);
        scene.Frames();

        Assert.Equal(enables, scene.Filled("EntranceAd"));
        Assert.Equal(enables, scene.Transport.Requested.Contains(ImageOf("EntranceAd")));
        Assert.Equal(enables, scene.Pictures["EntranceAd"].texture != null);
        // The other tiles do not depend on it.
        Assert.True(scene.Filled("MenuAD1"));
    }

    [Theory]
    [MemberData(nameof(SwitchWords))]
    public void The_ad_switch_follows_the_same_word_rule_and_overwrites_the_flag(string word, bool allows)
    {
        // Starts from the opposite of the expected value, so each row passes only if the reader
        // has written the flag.
        GameData.canShowAds = !allows;
        scene.CreateWithFeed(Record(showAds: word));

        // No frames are run first: the flag is already set when creation returns.
        Assert.Equal(allows, GameData.canShowAds);
    }

    [Fact]
    public void Any_other_ad_word_turns_interstitials_off_and_still_fills_all_five_tiles()
    {
        // The value of the ad switch governs the flag alone. With NO, the tiles are still read and
        // filled; only a missing switch element keeps them empty.
        GameData.canShowAds = true;
        scene.CreateWithFeed(Record(showAds: "NO"));
        scene.Frames();

        Assert.False(GameData.canShowAds);
        foreach (var tile in Tiles)
        {
            Assert.Equal(LinkOf(tile), scene.Link(tile));
            Assert.Equal(ImageOf(tile), scene.Url(tile));
            var texture = scene.Pictures[tile].texture;
            Assert.NotNull(texture);
            Assert.Equal((256, 128), (texture.width, texture.height));
        }
        foreach (var (tile, header) in scene.Headers) Assert.Equal(HeaderOf(tile), header.text);
    }

    [Fact]
    public void Only_the_first_game_record_counts()
    {
        // The document's second Zelvaro record says NO; the first one's YES wins.
        scene.CreateWithFeed(Record());
        Assert.True(GameData.canShowAds);
    }

    [Fact]
    public void A_record_without_the_ad_switch_fills_no_tile_and_leaves_the_flag()
    {
        GameData.canShowAds = true;
        scene.CreateWithFeed(Record().Where(e => e.Name != "ShowAds"));
        scene.Frames();

        Assert.True(GameData.canShowAds);
        Assert.All(Tiles, tile => Assert.False(scene.Filled(tile)));
        // The feed itself is the only request, which shows that the reading stopped before it
        // asked for a picture.
        Assert.Equal([FeedAddress], scene.Transport.Requested);
        Assert.All(scene.Headers.Values, header => Assert.Equal(FeedHarness.SceneHeader, header.text));
    }

    /// <summary>The missing element, how many tiles in order were filled before it, and whether the broken tile's header was already set.</summary>
    [Theory]
    [InlineData("EntranceAd", 0, false)]
    [InlineData("EntranceAdImageSource", 0, false)]
    [InlineData("EntranceAdLink", 0, false)]
    [InlineData("MenuAD2Header", 2, false)]
    [InlineData("MenuAD2ImageSource", 2, true)]
    [InlineData("MenuAD3Link", 3, true)]
    [InlineData("MenuAD4", 4, false)]
    public void A_missing_element_stops_the_reading_and_keeps_what_was_done(string missing, int filledBefore, bool headerSet)
    {
        // Traced for MenuAD2ImageSource: EntranceAd and MenuAD1 are filled, MenuAD2 already shows
        // its new header but keeps its default link, and MenuAD3 and MenuAD4 are untouched.
        scene.CreateWithFeed(Record().Where(e => e.Name != missing));
        scene.Frames();

        // The ad switch comes before the tiles, so its effect stays even if the first tile is
        // broken.
        Assert.True(GameData.canShowAds);
        for (int i = 0; i < Tiles.Length; i++)
        {
            var tile = Tiles[i];
            bool filled = i < filledBefore;
            Assert.Equal(filled, scene.Filled(tile));
            // A picture is requested only once the tile's link has been read. In the MenuAD3Link
            // row the picture address is present, yet nothing is fetched for that tile.
            Assert.Equal(filled, scene.Transport.Requested.Contains(ImageOf(tile)));
            // The entrance tile has no header widget, so there is nothing more to compare for it.
            if (!scene.Headers.TryGetValue(tile, out var header)) continue;
            bool expectHeader = filled || (i == filledBefore && headerSet);
            Assert.Equal(expectHeader ? HeaderOf(tile) : FeedHarness.SceneHeader, header.text);
        }
    }

    [Fact]
    public void A_feed_without_the_game_record_changes_nothing()
    {
        GameData.canShowAds = true;
        scene.Transport.AnswerText(FeedAddress, "<Quellmar><HarborRush><ShowAds>NO</ShowAds></HarborRush></Quellmar>");
        var feed = scene.Create();

        Assert.True(GameData.canShowAds);
        Assert.NotNull(feed.xmlDoc);
        Assert.Equal(0, feed.nodes!.Count);
        // Well-formed XML without the record counts as loaded: the document is kept, the node list
        // is empty and no link error is logged.
        Assert.False(Debug.Contains(XMLParsingURL.LinkError));
    }

    [Fact]
    public void A_scene_without_the_entrance_widget_skips_it_and_fills_the_menu_tiles()
    {
        // The entrance elements are gone too: a skipped tile's elements are never looked at.
        scene.CreateWithFeed(Record().Where(e => !e.Name.StartsWith("EntranceAd")), "EntranceAd");
        scene.Frames();

        // Leaving the widget out is different from leaving out the elements of a configured tile,
        // which would end the reading at that tile.
        Assert.False(scene.Filled("EntranceAd"));
        Assert.Null(scene.Pictures["EntranceAd"].texture);
        foreach (var tile in Tiles.Skip(1))
        {
            Assert.Equal(LinkOf(tile), scene.Link(tile));
            Assert.NotNull(scene.Pictures[tile].texture);
        }
    }

    [Fact]
    public void A_picture_that_fails_keeps_the_scene_picture_while_a_tap_opens_the_feeds_link()
    {
        scene.Serve(Record());
        // Has to follow Serve, which scripts a good picture for each tile, and come before Create,
        // which starts the requests.
        scene.Transport.Answer(ImageOf("MenuAD2"), HttpResult.ErrorStatus(404, "Not Found", []));
        var feed = scene.Create();
        scene.Frames();

        Assert.Null(scene.Pictures["MenuAD2"].texture);
        Assert.True(Debug.Contains("HTTP/1.1 404 Not Found"));
        // Link and picture are independent: the tile already has the feed's link although its
        // picture came back as 404.
        feed.OnMenuAD2Click();
        Assert.Equal([LinkOf("MenuAD2")], GameEngine.Current.Platform.openedUrls);
    }

    [Fact]
    public void Addresses_are_trimmed_when_used_and_headers_are_shown_as_they_stand()
    {
        var record = Record();
        // Only the trimmed address has a scripted picture, so the texture check below depends on
        // the trimming. The header keeps its outer and doubled inner spaces.
        record[record.FindIndex(e => e.Name == "MenuAD1ImageSource")] = ("MenuAD1ImageSource", "  \n" + ImageOf("MenuAD1") + " \t");
        record[record.FindIndex(e => e.Name == "MenuAD1Link")] = ("MenuAD1Link", " " + LinkOf("MenuAD1") + "\n");
        record[record.FindIndex(e => e.Name == "MenuAD1Header")] = ("MenuAD1Header", "  Skyline  Drift ");
        var feed = scene.CreateWithFeed(record);
        scene.Frames();

        Assert.Contains(ImageOf("MenuAD1"), scene.Transport.Requested);
        Assert.NotNull(scene.Pictures["MenuAD1"].texture);
        Assert.Equal("  Skyline  Drift ", scene.Headers["MenuAD1"].text);
        feed.OnMenuAD1Click();
        Assert.Equal([LinkOf("MenuAD1")], GameEngine.Current.Platform.openedUrls);
    }

    [Fact]
    public void Offline_nothing_is_requested_and_every_tile_keeps_its_default()
    {
        // Set before creation, since that is when the reader would send its request. The served
        // feed says NO, so a flag that is still true shows it was not read.
        Network.internetReachability = NetworkReachability.NotReachable;
        GameData.canShowAds = true;
        var feed = scene.CreateWithFeed(Record(showAds: "NO"));
        scene.Frames();

        Assert.Empty(scene.Transport.Requested);
        Assert.True(GameData.canShowAds);
        Assert.Null(feed.xmlDoc);
        // Being offline is not reported as a failed load, and a tap still opens the tile's default
        // link.
        Assert.False(Debug.Contains(XMLParsingURL.LinkError));
        foreach (var tile in Tiles)
        {
            Assert.False(scene.Filled(tile));
            Assert.Null(scene.Pictures[tile].texture);
        }
        feed.OnEntranceAdClick();
        Assert.Equal([FeedHarness.DefaultLinkOf("EntranceAd")], GameEngine.Current.Platform.openedUrls);
    }

    /// <summary>
    /// The first column is only the message shown when a row fails. The error status carries a
    /// well-formed body and is still refused, the HTML lacks its closing tag, and the last row is a
    /// complete record that is refused along with its DOCTYPE.
    /// </summary>
    public static TheoryData<string, HttpResult> FailedLoads => new()
    {
        { "error status", HttpResult.ErrorStatus(500, "Internal Server Error", "<Quellmar/>"u8.ToArray()) },
        { "timeout", HttpResult.Failed(HttpFailure.Timeout, "request timed out after 5 s") },
        { "refused", HttpResult.Failed(HttpFailure.Network, "Connection refused") },
        { "empty body", HttpResult.Success(200, []) },
        { "not XML", HttpResult.Success(200, "<html><body>Moved</body>"u8.ToArray(), "text/html") },
        { "declaration", HttpResult.Success(200, "<!DOCTYPE Quellmar []><Quellmar><Zelvaro><ShowAds>YES</ShowAds></Zelvaro></Quellmar>"u8.ToArray()) },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_feed_that_cannot_be_loaded_logs_link_error_and_changes_nothing(string why, HttpResult answer)
    {
        GameData.canShowAds = true;
        scene.Transport.Answer(FeedAddress, answer);
        scene.Create();
        scene.Frames();

        Assert.True(Debug.Contains(XMLParsingURL.LinkError), why);
        Assert.True(GameData.canShowAds);
        Assert.All(Tiles, tile => Assert.False(scene.Filled(tile)));
    }

    /// <summary>
    /// The generated PNGs hold little more than a signature and the stated size, so these rows turn
    /// on the header alone. MaxSide + 1 is the first width over the limit.
    /// </summary>
    public static TheoryData<string, byte[]> RefusedPictures => new()
    {
        { "claims 60000 pixels", Png(60000, 60000) },
        { "one side too wide", Png(PromoImage.MaxSide + 1, 16) },
        { "zero size", Png(0, 10) },
        { "not an image", "<html>not a picture</html>"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(RefusedPictures))]
    public void A_picture_is_refused_before_decoding_when_its_header_is_wrong_or_too_big(string why, byte[] body)
    {
        scene.Transport.AnswerText(FeedAddress, Document(Record()));
        foreach (var tile in Tiles) scene.Transport.AnswerBytes(ImageOf(tile), body);
        scene.Create();
        scene.Frames();

        Assert.True(Tiles.All(tile => scene.Pictures[tile].texture == null), why);
        Assert.Contains(Debug.LinesSince(0), line => line.StartsWith("Picture for MenuAD3 refused"));
        // Refusing a picture does not undo the tile, which keeps the feed's link.
        Assert.True(scene.Filled("MenuAD3"));
    }

    [Fact]
    public void A_feed_link_that_is_not_a_web_page_is_never_opened()
    {
        var record = Record();
        record[record.FindIndex(e => e.Name == "MenuAD4Link")] = ("MenuAD4Link", "file:///etc/passwd");
        var feed = scene.CreateWithFeed(record);

        // The link is replaced during creation, so no frame is needed before the tap. The address
        // is checked when it is opened, and a refusal leaves a log line.
        feed.OnMenuAD4Click();

        Assert.Empty(GameEngine.Current.Platform.openedUrls);
        Assert.Contains(Debug.LinesSince(0), line => line.StartsWith("Refused to open link"));
    }

    [Fact]
    public void A_slow_feed_does_not_hold_up_creation_and_is_read_when_it_arrives()
    {
        scene.Transport.Hold(FeedAddress);
        foreach (var tile in Tiles) scene.Transport.AnswerBytes(ImageOf(tile), Png(64, 64));
        scene.Create();
        scene.Frames();
        // Nothing in this test has set the flag yet, so it must still have its starting value
        // while the feed is held back.
        Assert.False(GameData.canShowAds);
        Assert.False(scene.Filled("MenuAD1"));

        scene.Transport.Release(FeedAddress, HttpResult.Success(200, System.Text.Encoding.UTF8.GetBytes(Document(Record()))));
        // The released answer arrives on another thread, so frames are run until it shows. MenuAD4
        // is the last tile, and its picture can appear only after the whole record has been read.
        scene.FramesUntil(() => scene.Pictures["MenuAD4"].texture != null);

        Assert.True(GameData.canShowAds);
        Assert.All(Tiles, tile => Assert.True(scene.Filled(tile)));
    }

    [Fact]
    public void A_feed_that_arrives_after_its_scene_is_gone_is_dropped()
    {
        scene.Transport.Hold(FeedAddress);
        scene.Create();
        // The reader goes while its request is still pending, so the answer released next finds no
        // scene to fill.
        Zelvaro.Engine.Object.Destroy(scene.Feed!.gameObject);

        scene.Transport.Release(FeedAddress, HttpResult.Success(200, System.Text.Encoding.UTF8.GetBytes(Document(Record()))));
        // The expected result is that nothing happens, which leaves no condition to wait for. The
        // pause gives the other thread time to hand over the answer before the frames run.
        Thread.Sleep(50);
        scene.Frames();

        Assert.False(GameData.canShowAds);
        Assert.Equal([FeedAddress], scene.Transport.Requested);
    }
}
