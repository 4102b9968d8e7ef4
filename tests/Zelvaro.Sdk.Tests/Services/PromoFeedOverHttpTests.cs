using Zelvaro.Services.Promo;
using System.Text;
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk.Tests.Support;

namespace Zelvaro.Sdk.Tests.Services;

public sealed class PromoFeedOverHttpTests : IDisposable
{
    const string LeakPath = "/leak";
    const string Marker = "SECRET-FROM-DISK-7f3a";

    readonly TemporaryFolder folder = new();
    readonly PromoServer server;
    /// <summary>
    /// Raised by the server's handler while the test runs on its own thread, hence the Interlocked
    /// and Volatile access.
    /// </summary>
    int leakRequests;

    public PromoFeedOverHttpTests()
    {
        server = new PromoServer(ContentFolder);
        server.Map(LeakPath, (_, _) =>
        {
            Interlocked.Increment(ref leakRequests);
            return Task.FromResult(PromoResponse.Text(200, Marker));
        });
        File.WriteAllText(folder.File("secret.txt"), Marker);
    }

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    static string ContentFolder => PromoServer.FindContentFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("content/promo not found above the test folder");

    [Fact]
    public void The_sample_feed_fills_every_tile_with_the_servers_pictures_and_links()
    {
        using var scene = new PromoScene(server.FeedAddress);
        // Pictures arrive after the feed, each by its own request, so the test waits for all the
        // textures before it checks sizes.
        scene.StepUntil(() => scene.Pictures.All(p => p.texture != null));

        Assert.True(GameData.canShowAds);
        Assert.Equal((512, 256), (scene.Ui.Promo.EntranceAd!.texture!.width, scene.Ui.Promo.EntranceAd.texture.height));
        // The entrance picture comes first in Pictures and is 512 wide, so it is skipped here.
        Assert.All(scene.Pictures.Skip(1), p => Assert.Equal(256, p.texture!.width));
        Assert.Equal("Skyline Drift", scene.Ui.Promo.MenuAD1_Header!.text);
        Assert.Equal("Frost Circuit", scene.Ui.Promo.MenuAD4_Header!.text);
        Assert.True(scene.Ui.EntrancePopup.isOpen);

        scene.Ui.Promo.OnMenuAD2Click();
        Assert.Equal([server.Url("/apps/harbor-rush.html")], GameEngine.Current.Platform.openedUrls);
    }

    /// <summary>Feeds a hostile server could send; none of them may change the game or reach outside the document.</summary>
    public static TheoryData<string, string> HostileFeeds => new()
    {
        { "malformed", "<Quellmar><Zelvaro><ShowAds>YES</ShowAds><MenuAD1>YES</Zelvaro></Quellmar>" },
        { "external entity from disk", Declared("<!ENTITY secret SYSTEM \"file://{secret}\">", "&secret;") },
        { "system file", Declared("<!ENTITY secret SYSTEM \"file:///etc/passwd\">", "&secret;") },
        { "external entity over http", Declared("<!ENTITY secret SYSTEM \"{leak}\">", "&secret;") },
        { "external document type", "<?xml version=\"1.0\"?><!DOCTYPE Quellmar SYSTEM \"{leak}\">" + Record("Skyline") },
        { "entity expansion", BillionLaughs() },
    };

    [Theory]
    [MemberData(nameof(HostileFeeds))]
    public void A_hostile_feed_logs_link_error_reads_nothing_else_and_the_game_goes_on(string why, string document)
    {
        // The temporary folder and the server's port exist only once the test instance does, while
        // the theory data is static, so both are filled in here.
        document = document.Replace("{secret}", folder.File("secret.txt")).Replace("{leak}", server.Url(LeakPath));
        server.Map(PromoServer.FeedPath, PromoResponse.Text(200, document, "application/xml; charset=utf-8"));

        AssertRefused(why);
        Assert.Equal(0, Volatile.Read(ref leakRequests));
    }

    /// <summary>
    /// The first feed announces its length, one byte too many. The second would send 1 GiB without
    /// announcing it, so only counting the bytes as they arrive can stop it.
    /// </summary>
    public static TheoryData<string, long, bool> OversizedFeeds => new()
    {
        { "declared just over the cap", PromoFeed.MaxBytes + 1, true },
        { "endless, without a length", 1L << 30, false },
    };

    [Theory]
    [MemberData(nameof(OversizedFeeds))]
    public void An_oversized_feed_is_cut_off_at_the_cap(string why, long length, bool declared)
    {
        server.Map(PromoServer.FeedPath, PromoResponse.Filler(length, declared));
        AssertRefused(why);
    }

    [Fact]
    public void A_well_formed_feed_over_the_cap_is_refused_although_it_would_parse()
    {
        // The padding alone fills the cap and the tags push the document over it. As the XML is
        // valid and says YES to ads, size is the only ground for refusal.
        var padding = new string('x', PromoFeed.MaxBytes);
        server.Map(PromoServer.FeedPath, PromoResponse.Text(200, $"<Quellmar><Zelvaro><ShowAds>YES</ShowAds><Pad>{padding}</Pad></Zelvaro></Quellmar>"));
        AssertRefused("over the cap");
    }

    [Fact]
    public void A_server_that_never_answers_costs_the_timeout_in_the_background_while_frames_go_on()
    {
        server.Map(PromoServer.FeedPath, PromoServer.NeverAnswers);

        using var scene = new PromoScene(server.FeedAddress, httpTimeout: TimeSpan.FromMilliseconds(600));
        scene.StepUntil(() => Debug.Contains(XMLParsingURL.LinkError));

        // Creation returned at once and the frames kept coming while the request waited.
        Assert.True(scene.FramesStepped > 20, $"only {scene.FramesStepped} frames ran during the wait");
        Assert.False(GameData.canShowAds);
        Assert.Empty(GameEngine.Current.Exceptions);
    }

    /// <summary>
    /// Each row pairs a piece of the expected log line with a factory, so the answer is built when
    /// its test runs.
    /// </summary>
    public static TheoryData<string, Func<PromoResponse>> BadPictures => new()
    {
        { "HTTP/1.1 404 Not Found", PromoResponse.NotFound },
        { "refused: 60000x60000", () => PromoResponse.Bytes(200, "image/png", PngClaiming(60000, 60000)) },
        { "refused: not a PNG or JPEG", () => PromoResponse.Text(200, "<svg/>", "image/png") },
        { "larger than", () => PromoResponse.Filler(PromoImage.MaxBytes + 1, declareLength: true, "image/png") },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void A_bad_picture_keeps_the_placeholder_while_the_tile_opens_the_feeds_link(string logged, Func<PromoResponse> answer)
    {
        server.Map("/images/harbor-rush.png", answer());

        using var scene = new PromoScene(server.FeedAddress);
        // Waiting for the neighbouring tiles and the log line makes the missing texture below a
        // final result, not one checked too early.
        scene.StepUntil(() => scene.Ui.Promo.MenuAD1!.texture != null && scene.Ui.Promo.MenuAD3!.texture != null
                              && Debug.LinesSince(0).Any(line => line.Contains(logged)));

        Assert.Null(scene.Ui.Promo.MenuAD2!.texture);
        Assert.Equal(Icon.Car, scene.Ui.Promo.MenuAD2.icon);
        scene.Ui.Promo.OnMenuAD2Click();
        Assert.Equal([server.Url("/apps/harbor-rush.html")], GameEngine.Current.Platform.openedUrls);
    }

    void AssertRefused(string why)
    {
        using var scene = new PromoScene(server.FeedAddress);
        scene.StepUntil(() => Debug.Contains(XMLParsingURL.LinkError));
        // FramesStepped also counts the frames of the first wait. Running past ten gives a wrongly
        // accepted feed a chance to show its effects.
        scene.StepUntil(() => scene.FramesStepped > 10);

        Assert.False(GameData.canShowAds, why);
        Assert.Equal("Quellmar Games", scene.Ui.Promo.MenuAD1_Header!.text);
        Assert.All(scene.Pictures, p => Assert.Null(p.texture));
        Assert.False(scene.Ui.EntrancePopup.isOpen);
        // Looks for the marker and for "root:", which begins the usual first line of a Unix
        // password file, so leaked content would be caught in the log too.
        Assert.DoesNotContain(Debug.LinesSince(0), line => line.Contains(Marker) || line.Contains("root:"));
        Assert.Empty(GameEngine.Current.Exceptions);
    }

    /// <summary>
    /// The header goes in unescaped, so an entity reference such as &amp;secret; stays live for the
    /// parser. The rest is a valid record with ads on, which would change the menu if it were
    /// accepted.
    /// </summary>
    static string Record(string header) =>
        "<Quellmar><Zelvaro><ShowAds>YES</ShowAds><EntranceAd>NO</EntranceAd><MenuAD1>YES</MenuAD1>" +
        $"<MenuAD1Header>{header}</MenuAD1Header><MenuAD1ImageSource>http://127.0.0.1:1/a.png</MenuAD1ImageSource>" +
        "<MenuAD1Link>http://127.0.0.1:1/a.html</MenuAD1Link></Zelvaro></Quellmar>";

    static string Declared(string declarations, string header) =>
        $"<?xml version=\"1.0\"?><!DOCTYPE Quellmar [{declarations}]>" + Record(header);

    /// <summary>
    /// Each entity repeats the one before it ten times: lol0 has 3 characters, lol1 has 30, and
    /// lol9 would have 3 billion. The document itself stays around a kilobyte, so the size cap
    /// alone would not stop it.
    /// </summary>
    static string BillionLaughs()
    {
        var entities = new StringBuilder("<!ENTITY lol0 \"lol\">");
        for (int i = 1; i <= 9; i++) entities.Append($"<!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat($"&lol{i - 1};", 10))}\">");
        return Declared(entities.ToString(), "&lol9;");
    }

    /// <summary>
    /// Builds only the signature and header of a PNG: 8 bytes of signature, 4 of length, 4 of type,
    /// 13 of header data and 4 of checksum make 33. Whatever is not written stays zero and no
    /// pixels follow, so a reader must judge the picture by its claimed size; 60000 by 60000 would
    /// be 3.6 billion pixels.
    /// </summary>
    static byte[] PngClaiming(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG numbers are big-endian. The data length 13 sits at offset 8, the type at 12, the
        // width at 16 and the height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }
}
