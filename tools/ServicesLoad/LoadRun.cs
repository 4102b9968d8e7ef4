using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Zelvaro.Services.Storage;

namespace Zelvaro.Tools.ServicesLoad;

/// <summary>What one load run does.</summary>
public sealed record LoadRunOptions
{
    public int Events { get; init; } = 100_000;
    public int Clients { get; init; } = 8;

    /// <summary>Events a POST carries, as the game's uploader batches them.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Share of acknowledged batches posted a second time, as after a kill between delivery and the outbox trim.</summary>
    public double ResendShare { get; init; } = 0.05;

    /// <summary>Whether the server is SIGKILLed once, half-way, and started again.</summary>
    public bool KillMidway { get; init; } = true;

    /// <summary>
    /// Fixes the mix of events and each client's resend draws. Ids are fresh GUIDs and the clients
    /// race for batches, so equal seeds do not give identical runs.
    /// </summary>
    public int Seed { get; init; } = 1;

    /// <summary>The --db the servers store into; none is an SQLite file of the run's own.</summary>
    public string? Database { get; init; }

    /// <summary>Services processes on the one database; the clients share them out and go to another when one fails.</summary>
    public int Servers { get; init; } = 1;
}

/// <summary>What a load run did and what it found in the database.</summary>
public sealed record LoadRunResult
{
    public required int Events { get; init; }
    public required int Clients { get; init; }
    public required int Servers { get; init; }
    public required string Database { get; init; }
    public required int Posts { get; init; }
    public required int Resends { get; init; }
    public required int FailedPosts { get; init; }
    public required long AcknowledgedAtKill { get; init; }
    public required TimeSpan Elapsed { get; init; }
    /// <summary>
    /// From just before the kill until the restarted server answers; zero when no kill happened.
    /// </summary>
    public required TimeSpan Downtime { get; init; }
    public required int StoredIds { get; init; }
    public required int MissingIds { get; init; }
    public required int DuplicatedIds { get; init; }
    public required int UnknownIds { get; init; }
    public required int ResentReported { get; init; }

    /// <summary>
    /// The total alone is not enough: with 100 events, one lost id and one foreign id still make
    /// 100 stored, but MissingIds and UnknownIds are then 1 each.
    /// </summary>
    public bool Passed => StoredIds == Events && MissingIds == 0 && DuplicatedIds == 0 && UnknownIds == 0;

    /// <summary>With one server, over the time it was up; with more, over the whole run, since the others kept taking events.</summary>
    public double EventsPerSecond => Events / Math.Max(0.001, (Servers == 1 ? Elapsed - Downtime : Elapsed).TotalSeconds);

    public string Report() => string.Join('\n',
        $"events {Events:N0} from {Clients} clients to {Servers} server{(Servers == 1 ? "" : "s")} on {Database}, in {Posts:N0} posts, {Resends:N0} of them resends of acknowledged batches",
        $"{(Servers == 1 ? "server" : "one of the servers")} killed (SIGKILL) after {AcknowledgedAtKill:N0} acknowledged events; {FailedPosts:N0} posts failed around it and were sent again; down {Downtime.TotalSeconds:0.0} s",
        $"in the database: {StoredIds:N0} ids, {MissingIds} acknowledged ids missing, {DuplicatedIds} stored twice, {UnknownIds} never sent; the server counted {ResentReported:N0} resent events once",
        $"took {Elapsed.TotalSeconds:0.0} s: {EventsPerSecond:N0} events per second{(Servers == 1 ? " while the server was up" : "")}",
        Passed ? "passed: every acknowledged event is in the database exactly once" : "FAILED");
}

/// <summary>
/// Posts events to a `--services` process from several clients at once, the way the game's uploader
/// does (JSON arrays with stable ids, a failed batch sent again until acknowledged), kills the
/// server half-way, starts it again on the same database, and then checks the database: every
/// event acknowledged is there exactly once and nothing else is.
/// </summary>
public static class LoadRun
{
    static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(100);

    /// <summary>How long one batch may go unacknowledged before the run gives up on the server.</summary>
    static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(90);

    public static async Task<LoadRunResult> RunAsync(LoadRunOptions options, string workFolder, TextWriter progress)
    {
        Directory.CreateDirectory(workFolder);
        var databaseFile = options.Database ?? Path.Combine(workFolder, "load.db");
        RequireEmpty(databaseFile);
        using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromSeconds(30) }) { Timeout = TimeSpan.FromSeconds(30) };
        var servers = Enumerable.Range(0, options.Servers).Select(_ => new ServicesProcess(FreePort(), databaseFile)).ToArray();
        using var stopAll = new Disposables(servers);
        foreach (var each in servers)
        {
            await each.StartAsync(http).ConfigureAwait(false);
            progress.WriteLine($"services up at {each.BaseAddress}, storing into {databaseFile}");
        }
        var server = servers[0];

        var batches = MakeBatches(options);
        var queue = new ConcurrentQueue<Batch>(batches);
        var acknowledged = new ConcurrentDictionary<string, byte>(StringComparer.Ordinal);
        long acknowledgedCount = 0, acknowledgedAtKill = 0;
        int posts = 0, resends = 0, failedPosts = 0, resentReported = 0;
        var downtime = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();

        async Task<bool> PostAsync(Batch batch, ServicesProcess target)
        {
            Interlocked.Increment(ref posts);
            try
            {
                using var content = new StringContent(batch.Body, Encoding.UTF8, "application/json");
                using var answer = await http.PostAsync(target.BaseAddress + "/collect", content).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode)
                {
                    if (answer.StatusCode is not (HttpStatusCode.ServiceUnavailable or HttpStatusCode.InternalServerError))
                        throw new InvalidOperationException($"the collector refused a good batch: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync().ConfigureAwait(false)}");
                    return false;
                }
                using var stored = JsonDocument.Parse(await answer.Content.ReadAsStringAsync().ConfigureAwait(false));
                Interlocked.Add(ref resentReported, stored.RootElement.GetProperty("resent").GetInt32());
                return true;
            }
            catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException or IOException)
            {
                return false;
            }
        }

        // As the game's uploader does: a batch that was not acknowledged is sent again, with the same
        // ids; with several servers (behind a load balancer) the next try goes to the next one.
        async Task SendUntilAcknowledgedAsync(Batch batch, int client)
        {
            var since = Stopwatch.StartNew();
            var target = client;
            while (!await PostAsync(batch, servers[target % servers.Length]).ConfigureAwait(false))
            {
                target++;
                Interlocked.Increment(ref failedPosts);
                if (since.Elapsed > GiveUpAfter) throw new TimeoutException($"a batch went unacknowledged for {GiveUpAfter.TotalSeconds} s:\n{server.Output}");
                await Task.Delay(RetryDelay).ConfigureAwait(false);
            }
        }

        async Task ClientAsync(int client, int seed)
        {
            var random = new Random(seed);
            while (queue.TryDequeue(out var batch))
            {
                await SendUntilAcknowledgedAsync(batch, client).ConfigureAwait(false);
                foreach (var id in batch.Ids) acknowledged[id] = 0;
                Interlocked.Add(ref acknowledgedCount, batch.Ids.Length);
                if (random.NextDouble() < options.ResendShare)
                {
                    Interlocked.Increment(ref resends);
                    // The resend goes to the other server, when there is one: the database must still count it once.
                    await SendUntilAcknowledgedAsync(batch, client + 1).ConfigureAwait(false);
                }
            }
        }

        var clientsDone = new TaskCompletionSource();

        async Task KillerAsync()
        {
            while (Interlocked.Read(ref acknowledgedCount) < options.Events / 2)
            {
                if (clientsDone.Task.IsCompleted) return;
                await Task.Delay(5).ConfigureAwait(false);
            }
            acknowledgedAtKill = Interlocked.Read(ref acknowledgedCount);
            var down = Stopwatch.StartNew();
            server.Kill();
            progress.WriteLine($"killed the server (SIGKILL) after {acknowledgedAtKill:N0} acknowledged events");
            await server.StartAsync(http).ConfigureAwait(false);
            downtime = down.Elapsed;
            progress.WriteLine($"started it again on the same database after {downtime.TotalSeconds:0.0} s");
        }

        var clients = Enumerable.Range(0, options.Clients).Select(c => Task.Run(() => ClientAsync(c, options.Seed * 1000 + c))).ToList();
        var killer = options.KillMidway ? KillerAsync() : Task.CompletedTask;
        try
        {
            await Task.WhenAll(clients).ConfigureAwait(false);
        }
        finally
        {
            clientsDone.SetResult();
        }
        await killer.ConfigureAwait(false);
        var elapsed = clock.Elapsed;
        foreach (var each in servers) each.Stop();

        var counts = Store(databaseFile).CountIds();
        var sent = batches.SelectMany(batch => batch.Ids).ToHashSet(StringComparer.Ordinal);
        return new LoadRunResult
        {
            Events = options.Events,
            Clients = options.Clients,
            Servers = servers.Length,
            Database = Store(databaseFile).Description,
            Posts = posts,
            Resends = resends,
            FailedPosts = failedPosts,
            AcknowledgedAtKill = acknowledgedAtKill,
            Elapsed = elapsed,
            Downtime = downtime,
            StoredIds = counts.Count,
            MissingIds = acknowledged.Keys.Count(id => !counts.ContainsKey(id)),
            DuplicatedIds = counts.Values.Count(count => count > 1),
            UnknownIds = counts.Keys.Count(id => !sent.Contains(id)),
            ResentReported = resentReported,
        };
    }

    /// <summary>
    /// Ids lists exactly the ids inside Body, in order; a resend posts the same string.
    /// </summary>
    sealed record Batch(string[] Ids, string Body);

    static EventStore Store(string database) => new(EventDatabase.FromOption(database));

    /// <summary>The check needs a database that holds nothing but what the run sends.</summary>
    /// <exception cref="InvalidOperationException">The database already holds events.</exception>
    public static void RequireEmpty(string database)
    {
        var store = Store(database);
        store.EnsureSchema();
        var stored = store.ReadSummary(DateOnly.FromDateTime(DateTime.UtcNow), null).TotalEvents;
        if (stored > 0) throw new InvalidOperationException($"{store.Description} already holds {stored:N0} events: a load run needs an empty database of its own");
    }

    sealed class Disposables(IEnumerable<IDisposable> items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var item in items) item.Dispose();
        }
    }

    /// <summary>Events as the game records them: a session of level starts, completions and fails, with ad shows and rewards between.</summary>
    static List<Batch> MakeBatches(LoadRunOptions options)
    {
        var random = new Random(options.Seed);
        var batches = new List<Batch>();
        var session = Guid.NewGuid().ToString("N");
        var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        // The last batch takes what remains: 120 events in batches of 50 give 50, 50 and 20.
        for (var first = 0; first < options.Events; first += options.BatchSize)
        {
            var count = Math.Min(options.BatchSize, options.Events - first);
            var ids = new string[count];
            var body = new StringBuilder("[");
            for (var i = 0; i < count; i++)
            {
                // Counted over the whole run, not per batch, so at 50 events a batch four batches
                // share a session.
                if ((first + i) % 200 == 0) session = Guid.NewGuid().ToString("N");
                ids[i] = Guid.NewGuid().ToString("N");
                if (i > 0) body.Append(',');
                var level = random.Next(1, 25);
                // Six equal draws: a start comes twice as often as each other kind.
                var fields = random.Next(6) switch
                {
                    0 or 1 => $"\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_{level:00}\"",
                    2 => $"\"kind\":\"progression\",\"status\":\"complete\",\"name\":\"level_complete_{level:00}\"",
                    3 => $"\"kind\":\"progression\",\"status\":\"fail\",\"name\":\"level_fail_{level:00}\"",
                    4 => "\"kind\":\"ad\",\"action\":\"show\",\"type\":\"interstitial\",\"sdk\":\"admob\",\"placement\":\"ca-app-pub-5417302298846120/7735871732\"",
                    _ => "\"kind\":\"ad\",\"action\":\"reward_received\",\"type\":\"rewarded\",\"sdk\":\"admob\",\"placement\":\"ca-app-pub-5417302298846120/2675116741\"",
                };
                // Values go in without JSON escaping, which holds only while they contain no
                // quotes, backslashes or control characters.
                body.Append($"{{\"id\":\"{ids[i]}\",\"session\":\"{session}\",\"time\":\"{time}\",{fields}}}");
            }
            batches.Add(new Batch(ids, body.Append(']').ToString()));
        }
        return batches;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; the probe must be stopped before the server can
    /// bind it.
    /// </summary>
    static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
