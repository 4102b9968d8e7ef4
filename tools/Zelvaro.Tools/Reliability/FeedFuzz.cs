using Zelvaro.Services.Promo;
using System.Text;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Sdk;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Damaged and hostile promotion feeds served to the menu from a local server: each menu start reads
/// the current one. The game must go on without an exception, log "Link Error" for a document it
/// cannot read, never fetch an external entity, and survive images that are huge or never come.
/// Redirects of the feed and of its pictures to gopher, ftp, ws, ldap and telnet addresses (a port
/// here that counts every connection) must not be followed; a chain of five redirects is followed to
/// the feed, one of six is given up.
/// </summary>
public static class FeedFuzz
{
    const string XxePath = "/xxe-must-not-be-fetched";
    const string HugeImagePath = "/huge.png";
    const string HangingImagePath = "/hang.png";
    const string HopPath = "/hop/";
    const string ImageRedirectPath = "/picture-elsewhere/";
    static readonly string[] ForeignSchemes = ["gopher", "ftp", "ws", "ldap", "telnet"];
    static readonly int[] RedirectStatuses = [301, 302, 303, 307, 308];

    /// <summary>What must come of a hostile document beyond no exception.</summary>
    enum Expect { Anything, LinkError, Read }

    public static void Run(RunReport report, int documents, int seed, Func<string, CommandLineOptions, GameChannel> startGame)
    {
        var random = new System.Random(seed);
        var mutator = new Mutator(random);
        var content = PromoServer.FindContentFolder(AppContext.BaseDirectory) ?? PromoServer.FindContentFolder(Directory.GetCurrentDirectory());
        var sample = content != null ? File.ReadAllBytes(Path.Combine(content, "feed.xml")) : Encoding.UTF8.GetBytes("<Quellmar><Zelvaro><ShowAds>YES</ShowAds></Zelvaro></Quellmar>");
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-feedfuzz-" + Guid.NewGuid().ToString("N"));

        using var server = new PromoServer(content);
        using var trap = new ConnectionTrap();
        PromoResponse current = PromoResponse.Bytes(200, "application/xml", sample);
        int xxeFetches = 0, feedReads = 0, chainEnds = 0;
        var served = new SemaphoreSlim(0);
        server.Map(PromoServer.FeedPath, (_, _) =>
        {
            Interlocked.Increment(ref feedReads);
            served.Release();
            return Task.FromResult(Volatile.Read(ref current));
        });
        // A chain of redirects: hop k sends to hop k-1, and hop 0 is the feed itself.
        for (int hop = 0; hop <= 6; hop++)
        {
            int here = hop;
            server.Map(HopPath + here.ToString(System.Globalization.CultureInfo.InvariantCulture), (_, _) =>
            {
                if (here > 0) return Task.FromResult(PromoResponse.Redirect(RedirectStatuses[here % RedirectStatuses.Length], server.Url(HopPath + (here - 1).ToString(System.Globalization.CultureInfo.InvariantCulture))));
                Interlocked.Increment(ref chainEnds);
                return Task.FromResult(PromoResponse.Bytes(200, "application/xml", sample));
            });
        }
        foreach (var scheme in ForeignSchemes)
            server.Map(ImageRedirectPath + scheme, PromoResponse.Redirect(302, trap.Address(scheme) + "/picture.png"));
        server.Map(XxePath, (_, _) =>
        {
            Interlocked.Increment(ref xxeFetches);
            return Task.FromResult(PromoResponse.Text(200, "pwned"));
        });
        server.Map(HugeImagePath, PromoResponse.Filler(64L * 1024 * 1024, declareLength: false, "image/png"));
        server.Map(HangingImagePath, PromoServer.NeverAnswers);

        var hostile = Hostile(server, trap);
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
                var (response, how, expect) = i < hostile.Count ? hostile[i] : Damaged(mutator.Mutate(sample));
                int chainEndsBefore = Volatile.Read(ref chainEnds), trappedBefore = trap.Count;
                Volatile.Write(ref current, response);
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
                int refusedHere = lines.Count(l => l == "Link Error");
                linkErrors += refusedHere;
                foreach (var line in lines.Where(LogWatch.IsException).Take(2)) report.Fail($"feed {how}: the log reports {line.Split('\n')[0]}");
                if (trap.Count > trappedBefore) report.Fail($"feed {how}: the redirect was followed ({trap.Count - trappedBefore} connections to its address)");
                bool reachedTheEnd = Volatile.Read(ref chainEnds) > chainEndsBefore;
                if (expect == Expect.LinkError && (refusedHere == 0 || reachedTheEnd))
                    report.Fail($"feed {how}: the menu did not give the feed up with \"Link Error\"{(reachedTheEnd ? " (the redirects were followed to their end)" : "")}");
                if (expect == Expect.Read && (refusedHere > 0 || !reachedTheEnd))
                    report.Fail($"feed {how}: the menu did not read the feed at the chain's end{(refusedHere > 0 ? " (it said \"Link Error\")" : "")}");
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
        report.Say($"feeds: {documents} damaged and {hostile.Count} hostile documents over {feedReads} menu starts; {linkErrors} refused with \"Link Error\", no external entity fetched, " +
            $"no redirect to {string.Join(", ", ForeignSchemes)} followed, {chainEnds} feeds read at the end of a redirect chain (seed {seed})");
    }

    static (PromoResponse, string, Expect) Damaged((byte[] Bytes, string How) document) =>
        (PromoResponse.Bytes(200, "application/xml", document.Bytes), document.How, Expect.Anything);

    /// <summary>
    /// Documents written to hurt (entities, a billion laughs, links and images that lead astray), and
    /// answers that send the feed elsewhere: to addresses of other protocols, down chains of redirects.
    /// </summary>
    static List<(PromoResponse Response, string How, Expect Expect)> Hostile(PromoServer server, ConnectionTrap trap)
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
        foreach (var scheme in ForeignSchemes)
            list.Add((Record(server.Url(ImageRedirectPath + scheme), "http://127.0.0.1/ok"), $"whose pictures redirect to a {scheme}: address"));
        var answers = list.Select(d => (PromoResponse.Bytes(200, "application/xml", Encoding.UTF8.GetBytes(d.Text)), d.How, Expect.Anything)).ToList();
        foreach (var scheme in ForeignSchemes)
            answers.Add((PromoResponse.Redirect(302, trap.Address(scheme) + "/Quellmar.xml"), $"redirected to a {scheme}: address", Expect.LinkError));
        answers.Add((PromoResponse.Redirect(301, server.Url(HopPath + "4")), "redirected 5 times", Expect.Read));
        answers.Add((PromoResponse.Redirect(307, server.Url(HopPath + "5")), "redirected 6 times", Expect.LinkError));
        return answers;
    }

    /// <summary>
    /// A port on this machine that only counts who connects to it, with an address of any protocol
    /// leading there: a redirect the game must not follow would connect here.
    /// </summary>
    sealed class ConnectionTrap : IDisposable
    {
        readonly System.Net.Sockets.TcpListener listener = new(System.Net.IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        int connections;

        public ConnectionTrap()
        {
            listener.Start();
            _ = AcceptAsync();
        }

        int Port => ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;

        public string Address(string scheme) => $"{scheme}://127.0.0.1:{Port}/{scheme}";

        /// <summary>Every connection made to the port so far.</summary>
        public int Count => Volatile.Read(ref connections);

        async Task AcceptAsync()
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    using var client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
                    Interlocked.Increment(ref connections);
                }
            }
            catch (OperationCanceledException) { }
            catch (System.Net.Sockets.SocketException) { }
            catch (ObjectDisposedException) { }
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            stop.Dispose();
        }
    }
}
