using System.Text;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Sdk;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Damaged and hostile promotion feeds served to the menu from a local server: each menu start reads
/// the current one. The game must go on without an exception, log "Link Error" for a document it
/// cannot read, never fetch an external entity, and survive images that are huge or never come.
/// </summary>
public static class FeedFuzz
{
    const string XxePath = "/xxe-must-not-be-fetched";
    const string HugeImagePath = "/huge.png";
    const string HangingImagePath = "/hang.png";

    public static void Run(RunReport report, int documents, int seed, Func<string, CommandLineOptions, GameChannel> startGame)
    {
        var random = new System.Random(seed);
        var mutator = new Mutator(random);
        var content = PromoServer.FindContentFolder(AppContext.BaseDirectory) ?? PromoServer.FindContentFolder(Directory.GetCurrentDirectory());
        var sample = content != null ? File.ReadAllBytes(Path.Combine(content, "feed.xml")) : Encoding.UTF8.GetBytes("<Quellmar><Zelvaro><ShowAds>YES</ShowAds></Zelvaro></Quellmar>");
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-feedfuzz-" + Guid.NewGuid().ToString("N"));

        using var server = new PromoServer(content);
        byte[] current = sample;
        int xxeFetches = 0, feedReads = 0;
        var served = new SemaphoreSlim(0);
        server.Map(PromoServer.FeedPath, (_, _) =>
        {
            Interlocked.Increment(ref feedReads);
            served.Release();
            return Task.FromResult(PromoResponse.Bytes(200, "application/xml", Volatile.Read(ref current)));
        });
        server.Map(XxePath, (_, _) =>
        {
            Interlocked.Increment(ref xxeFetches);
            return Task.FromResult(PromoResponse.Text(200, "pwned"));
        });
        server.Map(HugeImagePath, PromoResponse.Filler(64L * 1024 * 1024, declareLength: false, "image/png"));
        server.Map(HangingImagePath, PromoServer.NeverAnswers);

        var hostile = Hostile(server);
        int linkErrors = 0;
        try
        {
            using var game = startGame(folder, new CommandLineOptions { FeedUrl = server.FeedAddress });
            var player = new PlayerScript(game);
            var log = new LogWatch(game);
            player.WaitForScene(0);
            log.Poll();
            for (int i = 0; i < documents + hostile.Count && report.Failures.Count < 10; i++)
            {
                var (bytes, how) = i < hostile.Count ? hostile[i] : mutator.Mutate(sample);
                Volatile.Write(ref current, bytes);
                while (served.CurrentCount > 0) served.Wait(0);
                game.Ok(Requests.Command("load", ("index", 0)));
                // The read goes over real HTTP while the headless game's clock stands still between requests.
                if (!served.Wait(TimeSpan.FromSeconds(10))) report.Fail($"feed {how}: the menu did not ask for the feed");
                for (int pump = 0; pump < 8; pump++)
                {
                    game.Ok(Requests.Step(2));
                    Thread.Sleep(10);
                }
                var lines = log.Poll();
                linkErrors += lines.Count(l => l == "Link Error");
                foreach (var line in lines.Where(LogWatch.IsException).Take(2)) report.Fail($"feed {how}: the log reports {line.Split('\n')[0]}");
            }
            if (!game.Quit(TimeSpan.FromSeconds(30))) report.Fail("feeds: the game did not quit");
        }
        catch (GameProcessException e)
        {
            report.Fail($"feeds: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
        if (xxeFetches > 0) report.Fail($"feeds: an external entity was fetched {xxeFetches} times");
        report.Say($"feeds: {documents} damaged and {hostile.Count} hostile documents over {feedReads} menu starts; {linkErrors} refused with \"Link Error\", no external entity fetched (seed {seed})");
    }

    /// <summary>Documents written to hurt: entities, a billion laughs, links and images that lead astray.</summary>
    static List<(byte[] Bytes, string How)> Hostile(PromoServer server)
    {
        string Record(string image, string link) =>
            $"<Quellmar><Zelvaro><ShowAds>YES</ShowAds><EntranceAd>YES</EntranceAd><EntranceAdImageSource>{image}</EntranceAdImageSource>" +
            $"<EntranceAdLink>{link}</EntranceAdLink><MenuAD1>YES</MenuAD1><MenuAD1Header>{new string('W', 5000)}</MenuAD1Header>" +
            $"<MenuAD1ImageSource>{image}</MenuAD1ImageSource><MenuAD1Link>{link}</MenuAD1Link></Zelvaro></Quellmar>";
        var laughs = new StringBuilder("<!DOCTYPE q [<!ENTITY l0 \"ha\">");
        for (int i = 1; i < 10; i++) laughs.Append($"<!ENTITY l{i} \"&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};\">");
        laughs.Append("]><Quellmar><Zelvaro><ShowAds>&l9;</ShowAds></Zelvaro></Quellmar>");
        var list = new List<(string Text, string How)>
        {
            ($"<?xml version=\"1.0\"?><!DOCTYPE q [<!ENTITY x SYSTEM \"{server.Url(XxePath)}\">]><Quellmar><Zelvaro><ShowAds>&x;</ShowAds></Zelvaro></Quellmar>", "with an external entity"),
            (laughs.ToString(), "with a billion laughs"),
            (Record(server.Url(HugeImagePath), "http://127.0.0.1/ok"), "whose images are 64 MB without a length"),
            (Record(server.Url(HangingImagePath), "http://127.0.0.1/ok"), "whose images never come"),
            (Record("file:///etc/passwd", "javascript:alert(1)"), "with file and javascript addresses"),
            (Record("http://[::1", "not a url at all"), "with malformed addresses"),
            ("<Quellmar><Zelvaro><ShowAds>YES</ShowAds><ShowAds>NO</ShowAds><MenuAD1>YES</MenuAD1></Zelvaro></Quellmar>", "with repeated and missing elements"),
            ("<Other><Zelvaro/></Other>", "with another root"),
        };
        return list.Select(d => (Encoding.UTF8.GetBytes(d.Text), d.How)).ToList();
    }
}
