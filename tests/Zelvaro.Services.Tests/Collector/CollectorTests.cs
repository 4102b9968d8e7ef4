/*
 * Posts batches of JSON events to a running collector and checks three things after each: the
 * answer, the log and the rows in its SQLite database. Events enter by several routes: the game's
 * own recorder and uploader, the fixture's StoreAsync and PostAsync, its HTTP client, and a bare
 * TCP socket for requests no proper client would send. StoreAsync yields a pair, the events stored
 * and the events recognised by id as resends, and most tests reason about that pair. xUnit builds
 * a new instance for each test case, so the counts start from a fixture of its own.
 */
using Microsoft.Data.Sqlite;
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk;
using Zelvaro.Services.Tests.Support;

namespace Zelvaro.Services.Tests.Collector;

public sealed class CollectorTests : IDisposable
{
    /// <summary>
    /// Bounds the awaits that could wait forever, so a lost answer fails one test with a
    /// TimeoutException instead of stalling the run.
    /// </summary>
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture exists before the engine
    /// is booted.
    /// </summary>
    readonly ServicesFixture services = new();

    public CollectorTests()
    {
        Zelvaro.Engine.GameEngine.Boot();
        // Reachability is a static setting, so it is set for each test rather than inherited from
        // whatever ran before.
        Network.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        services.Dispose();
    }

    /// <summary>
    /// Goes through three stages on one game folder: an upload, a resend built from what was
    /// stored, and a second start of the game. The later stages depend on the rows and the folder
    /// the earlier ones leave behind.
    /// </summary>
    [Fact]
    public async Task The_games_own_uploader_delivers_its_events_and_a_resend_of_them_is_counted_once()
    {
        var gameData = Path.Combine(services.Folder, "game");
        // Disposed before the rows are read and before a second uploader opens the same folder
        // further down.
        using (var uploader = new AnalyticsUploader(gameData, services.Server.CollectorAddress))
        {
            var recorder = new AnalyticsRecorder(gameData, uploader: uploader);
            recorder.SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(7));
            recorder.SendAdEvent(AdAction.Show, AdType.RewardedVideo, Zelvaro.Game.Analytics.AdSdkName, "unit/rewarded1", 5.25);
            recorder.SendProgressionEvent(ProgressionStatus.Fail, ProgressionNames.Fail(7));
            Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        }

        using var connection = services.OpenDatabase();
        using var read = connection.CreateCommand();
        // The checks on single rows don't depend on this order; it only fixes the order in which
        // the bodies are sent again. With equal times, kind DESC puts a progression before an ad.
        read.CommandText = "SELECT kind, status, level, action, ad_type, placement, duration, session, body FROM events ORDER BY recorded_at, kind DESC";
        var rows = new List<(string, string?, long?, string?, string?, string?, double?, string, string)>();
        // Which columns are NULL depends on the kind: an ad has no status or level, a progression
        // has no action, type, placement or duration. The typed getters throw on NULL, hence the
        // IsDBNull checks.
        using (var reader = read.ExecuteReader())
            while (reader.Read())
                rows.Add((reader.GetString(0), Text(reader, 1), reader.IsDBNull(2) ? null : reader.GetInt64(2), Text(reader, 3), Text(reader, 4),
                    Text(reader, 5), reader.IsDBNull(6) ? null : reader.GetDouble(6), reader.GetString(7), reader.GetString(8)));

        Assert.Equal(3, rows.Count);
        // The last two positions, session and body, are left open here because their values differ
        // from run to run; they are used below as Item8 and Item9.
        Assert.Contains(rows, row => row is ("progression", "start", 7, null, null, null, null, _, _));
        Assert.Contains(rows, row => row is ("progression", "fail", 7, null, null, null, null, _, _));
        Assert.Contains(rows, row => row is ("ad", null, null, "show", "rewarded", "unit/rewarded1", 5.25, _, _));
        // One recorder made all three events, so they must share one session id.
        Assert.Single(rows.Select(row => row.Item8).Distinct());

        // The same events again, as after a kill between the collector's answer and the outbox's trim.
        var (stored, resent) = await services.StoreAsync("[" + string.Join(',', rows.Select(row => row.Item9)) + "]");
        // Each stored body is a whole event with its id, so joining them inside brackets gives a
        // valid batch. All three ids are known by now, hence 0 stored and 3 resent.
        Assert.Equal((0, 3), (stored, resent));
        Assert.Equal(3, services.StoredEvents);

        // The next start of the game is a session of its own.
        using (var uploader = new AnalyticsUploader(gameData, services.Server.CollectorAddress))
        {
            new AnalyticsRecorder(gameData, uploader: uploader).SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(8));
            Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        }
        // The last entry is the current day. The first recorder's session and this one's make 2,
        // although both used the same folder.
        Assert.Equal(2, services.Summary(DateTime.UtcNow).Sessions[^1].Sessions);
    }

    [Fact]
    public async Task Resends_in_one_batch_and_from_concurrent_clients_are_stored_once()
    {
        // The id "a" comes twice in the same batch, so the check for resends has to see rows added
        // earlier in that batch: 3 events sent, 2 stored, 1 resent.
        var inOneBatch = await services.StoreAsync(Events.Batch(Events.Progression("a", "start", 1), Events.Progression("a", "start", 1), Events.Progression("b", "complete", 1)));
        Assert.Equal((2, 1), inOneBatch);

        var batch = Events.Batch(Enumerable.Range(0, 40).Select(i => Events.Progression($"c{i}", "start", 2)).ToArray());
        // Eight clients post the same 40 ids at once. Which of them gets to store an id is a
        // matter of timing, so only the sums over all answers can be checked.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => services.StoreAsync(batch))).WaitAsync(HangGuard);

        Assert.Equal(40, answers.Sum(answer => answer.Stored));
        // 320 events are sent and 40 of them are stored, which leaves 280 to be reported as
        // resent.
        Assert.Equal(8 * 40 - 40, answers.Sum(answer => answer.Resent));
        // The 40 new ids come on top of "a" and "b" from the first batch.
        Assert.Equal(42, services.StoredEvents);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the content type, the body, the expected
    /// status and a piece of the reason. The row with a good event before a bad one shows that a
    /// batch is refused as a whole.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Refusals => new()
    {
        { "not JSON", "application/json", "[{\"id\":", 400, "not JSON" },
        { "an object, not an array", "application/json", Events.Progression("a", "start", 1), 400, "not a JSON array" },
        { "an event without an id", "application/json", "[{\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_01\"}]", 400, "event 0: no \"id\"" },
        { "a number for an id", "application/json", "[{\"id\":7,\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_01\"}]", 400, "event 0: no \"id\"" },
        { "a progression with a status the game never sends", "application/json", Events.Batch(Events.Progression("a", "restart", 1)), 400, "event 0: a progression needs" },
        { "a good event, then an ad with a text duration", "application/json",
            Events.Batch(Events.Progression("a", "start", 1), "{\"id\":\"b\",\"kind\":\"ad\",\"action\":\"show\",\"type\":\"rewarded\",\"sdk\":\"admob\",\"placement\":\"p\",\"duration\":\"long\"}"),
            400, "event 1: \"duration\" must be a number" },
        { "a time that is no time", "application/json", Events.Batch(Events.Progression("a", "start", 1, time: "yesterday")), 400, "\"time\" is not a date" },
        { "plain text", "text/plain", Events.Batch(Events.Progression("a", "start", 1)), 415, "application/json" },
        { "a body over the cap", "application/json", Events.Batch(Enumerable.Range(0, 200).Select(i => Events.Progression($"e{i}", "start", 1)).ToArray()), 413, "cap" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_batch_gets_a_4xx_and_a_log_line_and_stores_nothing(string what, string contentType, string body, int status, string reason)
    {
        var answer = await services.PostAsync(body, contentType);

        Assert.True(answer.Status == status, $"{what}: {answer.Status} {answer.Text}");
        // The same reason must reach both the client and the log, so rewording it in the collector
        // means changing the rows above.
        Assert.Contains(reason, answer.Text);
        Assert.Contains($"collector: refused a batch from 127.0.0.1 with {status}: ", services.Log);
        Assert.Contains(reason, services.Log);
        Assert.Equal(0, services.StoredEvents);
    }

    [Fact]
    public async Task A_chunked_body_without_a_length_is_cut_off_at_the_cap()
    {
        // Twenty pieces of 1,000 spaces between two brackets make 20,002 bytes. JSON ignores the
        // spaces, so this is a valid empty array and only its size can get it refused; the
        // fixture's cap has to stay below that size.
        using var content = new StreamingContent(Enumerable.Repeat(new string(' ', 1000), 20).Prepend("[").Append("]"));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var answer = await services.Client.PostAsync("/collect", content);

        Assert.Equal(413, (int)answer.StatusCode);
        Assert.Contains("runs over the", services.Log);
    }

    [Fact]
    public async Task Invalid_utf8_gets_400_with_one_log_line()
    {
        // The capital X marks the byte to replace. IndexOf takes the first one in the batch, so no
        // earlier field may contain a capital X.
        var good = System.Text.Encoding.UTF8.GetBytes(Events.Batch(Events.Ad("a", "show", "rewarded", "unit/Xplace")));
        // The X becomes a byte that starts no UTF-8 character.
        good[Array.IndexOf(good, (byte)'X')] = 0xFF;
        using var content = new ByteArrayContent(good);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        using var answer = await services.Client.PostAsync("/collect", content);

        Assert.Equal(400, (int)answer.StatusCode);
        // Assert.Single demands exactly one matching line, so logging the same refusal twice fails
        // as well.
        Assert.Single(services.Log.Split('\n'), line => line.Contains("refused a batch from 127.0.0.1 with 400"));
        Assert.Equal(0, services.StoredEvents);
    }

    /// <summary>
    /// The first size has 18 hex digits, more than 64 bits can hold, and the second is not hex at
    /// all; both are malformed. The third can be parsed, so it is refused for its size instead.
    /// </summary>
    [Theory]
    [InlineData("ffffffffffffffffff", 400)]
    [InlineData("zz", 400)]
    // Declared far past the cap, and the bytes keep coming.
    [InlineData("7fffffff", 413)]
    public async Task An_absurd_chunk_size_gets_a_4xx_with_one_log_line_never_a_500(string chunkSize, int status)
    {
        // HttpClient writes chunk sizes itself, so a bad one has to be written by hand on a
        // socket.
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(System.Net.IPAddress.Loopback, services.Server.Port);
        var stream = socket.GetStream();
        var request = $"POST /collect HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n{chunkSize}\r\n[{{\"id\":\"a\"";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        // Only the size that can be parsed needs more data: three times the cap makes sure that
        // the limit is crossed by bytes that really arrive.
        if (status == 413) await stream.WriteAsync(new byte[ServicesFixture.MaxBodyBytes * 3]);
        var reply = new byte[4096];
        var read = await stream.ReadAsync(reply).AsTask().WaitAsync(HangGuard);
        var head = System.Text.Encoding.ASCII.GetString(reply, 0, read);

        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        Assert.Single(services.Log.Split('\n'), line => line.Contains($"refused a batch from 127.0.0.1 with {status}"));
    }

    [Fact]
    public async Task A_batch_is_acknowledged_only_once_it_is_committed()
    {
        // Another writer holds the database's write lock, so the collector's transaction must wait.
        using var blocker = services.OpenDatabase();
        using (var begin = blocker.CreateCommand())
        {
            // IMMEDIATE takes SQLite's write lock at once; a plain BEGIN would take it only at the
            // first write and hold nobody up.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        var posting = services.StoreAsync(Events.Batch(Events.Progression("held", "start", 3)));
        // Time enough for a collector that answers too early to be caught. The lock must be
        // released again before the collector gives up waiting for it.
        await Task.Delay(700);
        Assert.False(posting.IsCompleted, "the collector answered before its batch could be committed");

        using (var rollback = blocker.CreateCommand())
        {
            // Frees the lock without leaving a row, so the count of 1 below can only be the posted
            // event.
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        Assert.Equal((1, 0), await posting.WaitAsync(HangGuard));
        Assert.Equal(1, services.StoredEvents);
    }

    [Fact]
    public async Task A_database_that_fails_answers_503_and_the_next_batch_is_stored_once_it_works()
    {
        var failing = new SwitchableConnections();
        using var broken = new ServicesFixture(wrapDatabase: database => failing.Around(database));
        // Switched on only after the fixture is built, so that the server starts on a working
        // database.
        failing.Fail = true;

        var refused = await broken.PostAsync(Events.Batch(Events.Progression("x", "start", 4)));
        Assert.Equal(503, refused.Status);
        Assert.Contains("with 503: the batch of 1 could not be stored", broken.Log);

        failing.Fail = false;
        // The same id now counts as stored and not as resent, which shows that the failed attempt
        // left no row behind.
        Assert.Equal((1, 0), await broken.StoreAsync(Events.Batch(Events.Progression("x", "start", 4))));
    }

    [Fact]
    public async Task Hostile_text_is_stored_as_it_came_and_never_becomes_sql()
    {
        const string id = "x'); DROP TABLE events; --";
        const string placement = "p' OR '1'='1";
        var body = $"[{{\"id\":{Json(id)},\"kind\":\"ad\",\"action\":\"show\",\"type\":\"interstitial\",\"sdk\":\"admob\",\"placement\":{Json(placement)}}}]";

        Assert.Equal((1, 0), await services.StoreAsync(body));
        // The second post finds the very same id, quotes and all, in a table that still exists.
        Assert.Equal((0, 1), await services.StoreAsync(body));

        using var connection = services.OpenDatabase();
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT id, placement FROM events";
        using var reader = read.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal((id, placement), (reader.GetString(0), reader.GetString(1)));
        Assert.False(reader.Read());
    }

    [Fact]
    public void The_database_keeps_a_write_ahead_log()
    {
        // SQLite records write-ahead mode in the database file, so a separate connection can see
        // what the server chose.
        using var connection = new SqliteConnection($"Data Source={services.DatabaseFile}");
        connection.Open();
        using var mode = connection.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";

        Assert.Equal("wal", (string)mode.ExecuteScalar()!);
    }

    /// <summary>
    /// Returns the text escaped and with its surrounding quotes, so callers must not add quotes of
    /// their own.
    /// </summary>
    static string Json(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    static string? Text(System.Data.Common.DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
}
