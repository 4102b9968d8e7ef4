using Zelvaro.Services.Promo;
using System.Net.Sockets;
using System.Text;
using System.Xml;
using Zelvaro.Engine;
using Zelvaro.Sdk.Tests.Support;

namespace Zelvaro.Sdk.Tests.Promo;

public sealed class PromoServerTests
{
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    public PromoServerTests() => Zelvaro.Engine.GameEngine.Boot();

    /// <summary>
    /// The content is searched for from the test output folder, and a missing folder throws at once
    /// with a clear message instead of showing up later as 404 answers.
    /// </summary>
    static string ContentFolder => PromoServer.FindContentFolder(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("content/promo not found above the test folder");

    [Fact]
    public async Task The_sample_feed_fills_every_tile_with_pictures_and_pages_of_the_same_server()
    {
        using var server = new PromoServer(ContentFolder);

        var feed = await Http.GetAsync(server.FeedAddress).WaitAsync(HangGuard);
        Assert.True(feed.Succeeded, feed.Error);
        // DTDs are refused and no resolver is set, so loading the feed cannot fetch anything else;
        // a feed that contained a DTD would fail here.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(new MemoryStream(feed.Bytes), settings)) document.Load(reader);
        // The index and the null-forgiving mark assume at least one such record; a feed without
        // one fails the test at the next access.
        var record = document.DocumentElement!.SelectNodes("/Quellmar/Zelvaro")![0]!;

        Assert.Equal("YES", record["ShowAds"]!.InnerText.Trim());
        foreach (var tile in new[] { "EntranceAd", "MenuAD1", "MenuAD2", "MenuAD3", "MenuAD4" })
        {
            Assert.Equal("YES", record[tile]!.InnerText.Trim());
            var image = record[tile + "ImageSource"]!.InnerText.Trim();
            var link = record[tile + "Link"]!.InnerText.Trim();
            // The slash is part of the check: without it, an address whose port merely begins with
            // the same digits would also match.
            Assert.StartsWith(server.BaseAddress + "/", image);
            Assert.StartsWith(server.BaseAddress + "/", link);

            var picture = await Http.GetAsync(image).WaitAsync(HangGuard);
            Assert.True(picture.Succeeded, picture.Error);
            Assert.Equal("image/png", picture.ContentType);
            Assert.True(ImageHeaderProbe.IsAcceptable(picture.Bytes), image);

            var page = await Http.GetAsync(link).WaitAsync(HangGuard);
            Assert.True(page.Succeeded, page.Error);
            Assert.Contains(server.BaseAddress, page.Text);
        }
        // Only the four menu tiles need a header; EntranceAd is left out.
        foreach (var menuTile in new[] { "MenuAD1", "MenuAD2", "MenuAD3", "MenuAD4" })
            Assert.False(string.IsNullOrWhiteSpace(record[menuTile + "Header"]!.InnerText));
    }

    [Theory]
    [InlineData("/../../../etc/passwd")]
    [InlineData("/images/../../../../etc/passwd")]
    [InlineData("/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/images/%2e%2e%2f..%2f..%2fetc%2fpasswd")]
    [InlineData("/make_tiles.py")]
    [InlineData("/.hidden")]
    [InlineData("/images/")]
    [InlineData("/images//entrance.png")]
    public async Task Nothing_outside_the_published_files_is_served(string path)
    {
        using var server = new PromoServer(ContentFolder);

        // Sent raw because an ordinary client would resolve the dot segments before sending, and
        // the server would not see the path under test.
        var answer = await RawGetAsync(server.Port, path).WaitAsync(HangGuard);

        Assert.StartsWith("HTTP/1.1 404", answer);
    }

    [Fact]
    public async Task A_mapped_path_wins_over_the_files_and_methods_other_than_get_are_refused_for_files()
    {
        using var server = new PromoServer(ContentFolder);
        // The feed path also exists as a file in the content folder, so receiving the short
        // document proves that the mapping is looked up first.
        server.Map(PromoServer.FeedPath, PromoResponse.Text(200, "<Quellmar/>", "application/xml"));

        Assert.Equal("<Quellmar/>", (await Http.GetAsync(server.FeedAddress).WaitAsync(HangGuard)).Text);
        // This path has no mapping, so the file rules apply: the picture exists, and the answer is
        // 405 for the method rather than 404.
        var post = await Http.PostJsonAsync(server.Url("/images/entrance.png"), "{}").WaitAsync(HangGuard);
        Assert.Equal(405, post.Status);
    }

    [Theory]
    [InlineData("not found", HttpFailure.HttpStatus)]
    [InlineData("never answers", HttpFailure.Timeout)]
    [InlineData("oversized, length declared", HttpFailure.TooLarge)]
    [InlineData("oversized, length not declared", HttpFailure.TooLarge)]
    public async Task Scripted_misbehaviour_reaches_the_client_as_the_matching_failure(string script, HttpFailure expected)
    {
        // Made without a content folder, since the only path needed is mapped below.
        using var server = new PromoServer();
        switch (script)
        {
            case "not found": server.Map("/x", PromoResponse.NotFound()); break;
            case "never answers": server.Map("/x", PromoServer.NeverAnswers); break;
            case "oversized, length declared": server.Map("/x", PromoResponse.Filler(50_000_000, declareLength: true)); break;
            default: server.Map("/x", PromoResponse.Filler(50_000_000, declareLength: false)); break;
        }
        // Both limits must be set before the request. 500 ms is far below HangGuard, so the
        // client's own timeout ends the silent case, and 50,000,000 bytes is well over the limit
        // of 100,000 whether or not the length is declared.
        Http.Timeout = TimeSpan.FromMilliseconds(500);
        Http.MaxBodyBytes = 100_000;

        var result = await Http.GetAsync(server.Url("/x")).WaitAsync(HangGuard);

        Assert.Equal(expected, result.Failure);
    }

    /// <summary>
    /// Returns the whole answer, status line first. The request asks for the connection to be
    /// closed, since reading to the end only finishes when the server closes it.
    /// </summary>
    static async Task<string> RawGetAsync(int port, string path)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadToEndAsync();
    }
}
