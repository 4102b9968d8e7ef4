/*
 * Puts EventStore and the collector in front of it through duplicates, concurrent senders, refused
 * batches, a schema upgrade and deletion, on the engines that TestDatabase lists. Events mostly go
 * in over HTTP through ServicesFixture and are read back with ReadSummary. The store keeps running
 * totals beside the events, so several tests end in AssertTotalsMatchTheEvents, which recounts the
 * events table and compares. Time is fixed at Now, so the days and ranges expected here don't
 * depend on when the tests run.
 */
using System.Data.Common;
using System.Globalization;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Storage;
using Zelvaro.Services.Tests.Support;

namespace Zelvaro.Services.Tests.Storage;

/// <summary>What the event store promises, on every engine it runs on.</summary>
public sealed class StoreContractTests
{
    static readonly DateTime Now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);
    static readonly DateOnly Today = DateOnly.FromDateTime(Now);
    /// <summary>
    /// Bounds the concurrent tests, so a deadlock between writers ends in a timeout failure instead
    /// of a run that never finishes.
    /// </summary>
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Gives a UTC time in the form the events carry: At(3, 2) is 2026-12-17T12:02:00.000Z. T and Z
    /// are quoted as literals, and the invariant culture keeps the separators and calendar fixed on
    /// any machine.
    /// </summary>
    static string At(int daysAgo, int minute = 0) =>
        Now.AddDays(-daysAgo).AddMinutes(minute).ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Batches_and_resends_count_once_and_the_summary_adds_up_over_each_range(string engine)
    {
        using var services = new ServicesFixture(() => Now, engine: engine);
        const string unit = "ca-app-pub-1/777";

        // A duplicate inside one batch, then the same batch from eight clients at once.
        Assert.Equal((2, 1), await services.StoreAsync(Events.Batch(
            Events.Progression("a", "start", 1, "run-1", At(0)), Events.Progression("a", "start", 1, "run-1", At(0)), Events.Progression("b", "complete", 1, "run-1", At(0, 1)))));
        // The seven events lie 3, 12 and 45 days back, so that the ranges of 7 days, 30 days and
        // everything read below each take in one group more.
        var batch = Events.Batch(
            Events.Progression("c", "start", 2, "run-2", At(3)),
            Events.Progression("d", "fail", 2, "run-2", At(3, 1)),
            Events.Ad("e", "show", "interstitial", unit, "run-2", At(3, 2)),
            Events.Ad("f", "reward_received", "rewarded", unit, "run-3", At(12)),
            Events.Progression("g", "start", 2, "run-3", At(12)),
            Events.Progression("h", "start", 1, "run-4", At(45)),
            Events.Ad("i", "failed_show", "interstitial", unit, "run-4", At(45, 5)));
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => services.StoreAsync(batch))).WaitAsync(HangGuard);
        // Which client stores which event is left open; just the sums are fixed. Eight copies of
        // seven events make 56 answers: 7 stored and 49 resent.
        Assert.Equal(7, answers.Sum(answer => answer.Stored));
        Assert.Equal(7 * 7, answers.Sum(answer => answer.Resent));
        Assert.Equal(9, services.StoredEvents);

        // Seven days including today run from 14 to 20 December, so a to e count and the events of
        // 12 and 45 days ago don't. The list of sessions has an entry for days without events as
        // well, hence 7, while TotalEvents ignores the range.
        var week = services.Server.Store.ReadSummary(Today, 7);
        Assert.Equal([new FunnelRow(1, 1, 1, 0), new FunnelRow(2, 1, 0, 1)], week.Funnel);
        Assert.Equal([new AdRow(unit, "interstitial", 1, 0, 0)], week.Ads);
        Assert.Equal(7, week.Sessions.Count);
        Assert.Equal((9L, 5L), (week.TotalEvents, week.RangeEvents));

        // Adds the day 12 days back: g raises the starts of level 2 to 2 and f brings the rewarded
        // row. Both belong to run-3, so that day counts one session.
        var month = services.Server.Store.ReadSummary(Today, 30);
        Assert.Equal([new FunnelRow(1, 1, 1, 0), new FunnelRow(2, 2, 0, 1)], month.Funnel);
        Assert.Equal([new AdRow(unit, "interstitial", 1, 0, 0), new AdRow(unit, "rewarded", 0, 1, 0)], month.Ads);
        Assert.Equal(
            [(Today.AddDays(-12), 1L), (Today.AddDays(-3), 1L), (Today, 1L)],
            month.Sessions.Where(day => day.Sessions > 0).Select(day => (day.Day, day.Sessions)));

        var all = services.Server.Store.ReadSummary(Today, null);
        Assert.Equal([new FunnelRow(1, 2, 1, 0), new FunnelRow(2, 2, 0, 1)], all.Funnel);
        Assert.Equal([new AdRow(unit, "interstitial", 1, 0, 1), new AdRow(unit, "rewarded", 0, 1, 0)], all.Ads);
        // A null range starts at the oldest event, 45 days back, and counts both ends: 45 + 1 = 46
        // days.
        Assert.Equal(46, all.Sessions.Count);
        Assert.Equal(Today.AddDays(-45), all.Sessions[0].Day);
        Assert.Equal(9, all.RangeEvents);
        AssertTotalsMatchTheEvents(services.Database);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Two_servers_on_one_database_store_each_event_once(string engine)
    {
        using var first = new ServicesFixture(() => Now, engine: engine);
        // Port 0 lets the system pick a free port, so the client's address is read from the
        // running server. The database belongs to the first fixture, which is declared earlier and
        // so disposed last, after this server has stopped.
        using var second = new ServicesServer(new ServicesOptions { Port = 0, Database = first.Database.Connect(), UtcNow = () => Now });
        using var secondClient = new HttpClient { BaseAddress = new Uri(second.BaseAddress) };

        // Forty clients share 200 events in overlapping batches, each batch sent to both servers at once.
        var batches = Enumerable.Range(0, 40).Select(b => Events.Batch(Enumerable.Range(b * 5, 10)
            .Select(i => i % 3 == 0 ? Events.Ad($"e{i}", "show", "rewarded", $"unit/{i % 4}", $"run-{i % 7}", At(i % 5)) : Events.Progression($"e{i}", i % 2 == 0 ? "start" : "fail", i % 6 + 1, $"run-{i % 7}", At(i % 5)))
            .ToArray())).ToArray();
        // Starts the first request before awaiting the second, so the two servers work on the same
        // batch together. Returns how many events the pair newly stored.
        async Task<int> PostToBoth(string body)
        {
            var one = first.StoreAsync(body);
            using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
            using var other = await secondClient.PostAsync("/collect", content);
            Assert.Equal(200, (int)other.StatusCode);
            using var answer = System.Text.Json.JsonDocument.Parse(await other.Content.ReadAsStringAsync());
            return (await one).Stored + answer.RootElement.GetProperty("stored").GetInt32();
        }
        var stored = await Task.WhenAll(batches.Select(body => Task.Run(() => PostToBoth(body)))).WaitAsync(HangGuard);

        // Batch b holds e(5b) to e(5b + 9), so the last one ends at e204 and there are 205
        // distinct ids. An event's content depends on i alone, so overlapping batches carry
        // identical copies, and over the 80 posts each id may be reported as stored once.
        Assert.Equal(205, stored.Sum());
        var counts = first.Server.Store.CountIds();
        Assert.Equal(205, counts.Count);
        Assert.All(counts.Values, count => Assert.Equal(1, count));
        Assert.Equal(205, second.Store.ReadSummary(Today, null).TotalEvents);
        AssertTotalsMatchTheEvents(first.Database);
    }

    /// <summary>
    /// Pairs each engine with three batches that open with a valid event, so a store that wrote
    /// events one by one before finding the bad one would leave ok-1 behind.
    /// </summary>
    public static TheoryData<string, string, string> BadBatches()
    {
        var good = Events.Progression("ok-1", "start", 1, "run-1", At(0));
        var data = new TheoryData<string, string, string>();
        foreach (var engine in TestDatabase.Engines)
        {
            // The doubled backslashes put JSON escapes in the body, not the characters themselves.
            // The NUL, and the lone surrogate below, therefore appear when the JSON is decoded.
            // PostgreSQL text can't hold a NUL, and a lone surrogate has no valid UTF-8 form.
            data.Add(engine, Events.Batch(good, "{\"id\":\"n\",\"kind\":\"note\",\"text\":\"a\\u0000b\"}"), "NUL");
            data.Add(engine, Events.Batch(good, Events.Progression("late", "start", 1, "run-1", Now.AddHours(25).ToString("O", CultureInfo.InvariantCulture))), "more than a day ahead");
            data.Add(engine, Events.Batch(good, Events.Ad("s", "show", "rewarded", "unit/\\ud800", "run-1", At(0))), "lone surrogate");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_refused_batch_stores_nothing_moves_no_total_and_the_next_batch_goes_in(string engine, string body, string reason)
    {
        using var services = new ServicesFixture(() => Now, engine: engine);

        var refused = await services.PostAsync(body);

        // Assert.True with a message is used so that a failure shows the server's answer beside
        // the status.
        Assert.True(refused.Status == 400, $"{refused.Status}: {refused.Text}");
        Assert.Contains(reason, refused.Text);
        Assert.Single(services.Log.Split('\n'), line => line.Contains("collector: refused a batch") && line.Contains(reason));
        Assert.Equal(0, services.StoredEvents);
        Assert.Equal(0, services.Server.Store.ReadSummary(Today, null).TotalEvents);
        // An event dated a few hours ahead (a client clock a little fast) is still taken.
        Assert.Equal((1, 0), await services.StoreAsync(Events.Batch(Events.Progression("soon", "start", 1, "run-1", Now.AddHours(20).ToString("O", CultureInfo.InvariantCulture)))));
        AssertTotalsMatchTheEvents(services.Database);
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public void A_database_from_before_the_totals_gets_them_from_the_events_it_holds(string engine)
    {
        using var folder = new TempFolder();
        using var database = new TestDatabase(engine, folder.Path);
        var connections = database.Connect();
        // Applies the first step alone, which leaves an events table with no totals beside it.
        DatabaseSchema.Apply(connections, [EventStore.Steps[0]]);
        using (var connection = connections.Open())
        {
            // Plain SQL goes round the store, so nothing updates totals for these rows and the
            // later step has to count them itself. The doubled braces write an empty JSON object
            // as the body.
            foreach (var (id, status, level, session, day) in new[] { ("1", "start", 3, "s1", "2026-12-19"), ("2", "complete", 3, "s1", "2026-12-19"), ("3", "start", 3, "s2", "2026-12-20") })
                Execute(connection, $"INSERT INTO events (id, kind, status, name, level, session, recorded_at, day, received_at, body) VALUES ('{id}', 'progression', '{status}', 'level_{status}_03', {level}, '{session}', '{day}T10:00:00.000Z', '{day}', '{day}T10:00:00.000Z', '{{}}')");
        }

        // Several processes start on it at once: one sets the totals up, the others find them done.
        var ran = Enumerable.Range(0, 4).AsParallel().Select(_ => DatabaseSchema.Apply(database.Connect(), EventStore.Steps)).ToArray();

        // Apply returns the names of the steps it ran. Flattening the four answers to a single
        // "rollups" proves that one caller did the work and the rest returned nothing.
        Assert.Equal(["rollups"], ran.SelectMany(names => names));
        var summary = new EventStore(connections).ReadSummary(Today, null);
        Assert.Equal([new FunnelRow(3, 2, 1, 0)], summary.Funnel);
        Assert.Equal(3, summary.TotalEvents);
        // Session s1 has two events on 19 December but counts once, and s2 makes one on the 20th.
        Assert.Equal([1L, 1L], summary.Sessions.TakeLast(2).Select(day => day.Sessions));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Engines), MemberType = typeof(TestDatabase))]
    public async Task Keeping_so_many_days_deletes_the_older_events_and_their_totals(string engine)
    {
        using var services = new ServicesFixture(() => Now, engine: engine);
        await services.StoreAsync(Events.Batch(Enumerable.Range(0, 25).Select(i => Events.Progression($"e{i}", "start", 1 + i % 2, $"run-{i}", At(i % 5))).ToArray()));

        // Days 0 to 4 back hold five events each. The cut-off, 18 December, is itself kept, so the
        // days 3 and 4 back go: 10 events deleted, 15 left. A batch size of 3 is below 10 and
        // doesn't divide it, so the deletion must repeat and finish with a partial batch.
        var deleted = services.Server.Store.DeleteBefore(Today.AddDays(-2), batchSize: 3);

        Assert.Equal(10, deleted);
        Assert.Equal(15, services.StoredEvents);
        var summary = services.Server.Store.ReadSummary(Today, null);
        Assert.Equal(15, summary.TotalEvents);
        Assert.Equal(15, summary.Funnel.Sum(row => row.Starts));
        AssertTotalsMatchTheEvents(services.Database);
    }

    /// <summary>The running totals say what a count of the events table says.</summary>
    static void AssertTotalsMatchTheEvents(TestDatabase database)
    {
        // Reads through a connection of its own, so it sees what was committed. Both queries of a
        // pair need the same columns and the same ORDER BY, because the rows are compared in
        // sequence. GROUP BY gives no row for a day without events, so a totals row left at zero
        // after a deletion would fail as well.
        using var connection = database.Connect().Open();
        Assert.Equal(
            Rows(connection, "SELECT day, level, SUM(CASE WHEN status = 'start' THEN 1 ELSE 0 END), SUM(CASE WHEN status = 'complete' THEN 1 ELSE 0 END), SUM(CASE WHEN status = 'fail' THEN 1 ELSE 0 END) FROM events WHERE kind = 'progression' AND level IS NOT NULL GROUP BY day, level ORDER BY day, level"),
            Rows(connection, "SELECT day, level, starts, completions, fails FROM level_days ORDER BY day, level"));
        Assert.Equal(
            Rows(connection, "SELECT day, placement, ad_type, SUM(CASE WHEN action = 'show' THEN 1 ELSE 0 END), SUM(CASE WHEN action = 'reward_received' THEN 1 ELSE 0 END), SUM(CASE WHEN action = 'failed_show' THEN 1 ELSE 0 END) FROM events WHERE kind = 'ad' GROUP BY day, placement, ad_type ORDER BY day, placement, ad_type"),
            Rows(connection, "SELECT day, placement, ad_type, shows, rewards, failed_shows FROM ad_days ORDER BY day, placement, ad_type"));
        Assert.Equal(
            Rows(connection, "SELECT day, COUNT(*), COUNT(DISTINCT session) FROM events GROUP BY day ORDER BY day"),
            Rows(connection, "SELECT day, events, sessions FROM day_totals ORDER BY day"));
    }

    /// <summary>
    /// Turns each row into text joined with '|'. Engines return sums and counts as different .NET
    /// number types, and comparing text in the invariant culture keeps that from looking like a
    /// difference in the totals.
    /// </summary>
    static List<string> Rows(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Join('|', Enumerable.Range(0, reader.FieldCount).Select(c => Convert.ToString(reader.GetValue(c), CultureInfo.InvariantCulture))));
        return rows;
    }

    static void Execute(DbConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Must be declared before the TestDatabase that uses it: using variables are disposed in
    /// reverse order, so the folder goes last.
    /// </summary>
    sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zelvaro-store-test-").FullName;

        public void Dispose()
        {
            // Releases the files that pooled SQLite connections still hold, before the folder is
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // An IOException, such as from a file still in use, leaves the folder behind instead
            // of failing a test that has passed. Other exceptions still come through.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
        }
    }
}
