using System.Data.Common;
using System.Globalization;
using Zelvaro.Services.Collector;
using Zelvaro.Services.Dashboard;

namespace Zelvaro.Services.Storage;

/// <summary>
/// The events table, the running totals the page reads, and every statement on them. Only standard
/// SQL that SQLite and PostgreSQL both take (INSERT ... ON CONFLICT, CASE, SUM), and everything a
/// client sent goes in as a parameter, never into the statement text. Days are stored as
/// "yyyy-MM-dd" text so that grouping by day needs no engine's date functions.
/// </summary>
/// <remarks>
/// The page never counts the events table: each transaction that stores events also adds them to
/// per-day totals (levels, ad units, events and distinct sessions), so a summary reads a few hundred
/// rows whether the table holds a thousand events or a hundred million. The totals only ever grow by
/// the events an insert actually stored, so a resend, or the same event reaching two processes on
/// one database, counts once. Rows are locked in one order (events by id, then each total by its
/// key), so two processes writing at once wait for each other but never deadlock.
/// </remarks>
public sealed class EventStore
{
    /// <summary>The events' tables, in the order they came to be; see <see cref="DatabaseSchema"/>.</summary>
    public static readonly IReadOnlyList<SchemaStep> Steps =
    [
        new("events", [
            """
            CREATE TABLE IF NOT EXISTS events (
                id TEXT PRIMARY KEY,
                kind TEXT NOT NULL,
                status TEXT,
                name TEXT,
                level INTEGER,
                action TEXT,
                ad_type TEXT,
                sdk TEXT,
                placement TEXT,
                duration DOUBLE PRECISION,
                session TEXT,
                recorded_at TEXT NOT NULL,
                day TEXT NOT NULL,
                received_at TEXT NOT NULL,
                body TEXT NOT NULL
            )
            """,
            "CREATE INDEX IF NOT EXISTS events_by_level ON events (kind, level)",
            "CREATE INDEX IF NOT EXISTS events_by_day ON events (day, session)",
        ]),
        // The running totals, filled from whatever events a database already held before they existed.
        new("rollups", [
            """
            CREATE TABLE level_days (
                day TEXT NOT NULL, level INTEGER NOT NULL,
                starts BIGINT NOT NULL, completions BIGINT NOT NULL, fails BIGINT NOT NULL,
                PRIMARY KEY (day, level))
            """,
            """
            CREATE TABLE ad_days (
                day TEXT NOT NULL, placement TEXT NOT NULL, ad_type TEXT NOT NULL,
                shows BIGINT NOT NULL, rewards BIGINT NOT NULL, failed_shows BIGINT NOT NULL,
                PRIMARY KEY (day, placement, ad_type))
            """,
            "CREATE TABLE day_sessions (day TEXT NOT NULL, session TEXT NOT NULL, PRIMARY KEY (day, session))",
            "CREATE TABLE day_totals (day TEXT PRIMARY KEY, events BIGINT NOT NULL, sessions BIGINT NOT NULL)",
            """
            INSERT INTO level_days (day, level, starts, completions, fails)
            SELECT day, level,
                   SUM(CASE WHEN status = 'start' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN status = 'complete' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN status = 'fail' THEN 1 ELSE 0 END)
            FROM events WHERE kind = 'progression' AND level IS NOT NULL GROUP BY day, level
            """,
            """
            INSERT INTO ad_days (day, placement, ad_type, shows, rewards, failed_shows)
            SELECT day, placement, ad_type,
                   SUM(CASE WHEN action = 'show' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN action = 'reward_received' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN action = 'failed_show' THEN 1 ELSE 0 END)
            FROM events WHERE kind = 'ad' AND placement IS NOT NULL AND ad_type IS NOT NULL GROUP BY day, placement, ad_type
            """,
            "INSERT INTO day_sessions (day, session) SELECT DISTINCT day, session FROM events WHERE session IS NOT NULL",
            """
            INSERT INTO day_totals (day, events, sessions)
            SELECT day, COUNT(*), COUNT(DISTINCT session) FROM events GROUP BY day
            """,
        ]),
    ];

    const string InsertEvent = """
        INSERT INTO events (id, kind, status, name, level, action, ad_type, sdk, placement, duration, session, recorded_at, day, received_at, body)
        VALUES (@id, @kind, @status, @name, @level, @action, @ad_type, @sdk, @placement, @duration, @session, @recorded_at, @day, @received_at, @body)
        ON CONFLICT (id) DO NOTHING
        """;

    static readonly string[] EventColumns =
        ["id", "kind", "status", "name", "level", "action", "ad_type", "sdk", "placement", "duration", "session", "recorded_at", "day", "received_at", "body"];

    const string InsertSession = "INSERT INTO day_sessions (day, session) VALUES (@day, @session) ON CONFLICT (day, session) DO NOTHING";

    const string AddLevelDay = """
        INSERT INTO level_days (day, level, starts, completions, fails) VALUES (@day, @level, @starts, @completions, @fails)
        ON CONFLICT (day, level) DO UPDATE SET starts = level_days.starts + excluded.starts,
            completions = level_days.completions + excluded.completions, fails = level_days.fails + excluded.fails
        """;

    const string AddAdDay = """
        INSERT INTO ad_days (day, placement, ad_type, shows, rewards, failed_shows) VALUES (@day, @placement, @ad_type, @shows, @rewards, @failed_shows)
        ON CONFLICT (day, placement, ad_type) DO UPDATE SET shows = ad_days.shows + excluded.shows,
            rewards = ad_days.rewards + excluded.rewards, failed_shows = ad_days.failed_shows + excluded.failed_shows
        """;

    const string AddDayTotal = """
        INSERT INTO day_totals (day, events, sessions) VALUES (@day, @events, @sessions)
        ON CONFLICT (day) DO UPDATE SET events = day_totals.events + excluded.events, sessions = day_totals.sessions + excluded.sessions
        """;

    readonly IEventConnections connections;

    public EventStore(IEventConnections connections)
    {
        this.connections = connections;
    }

    public string Description => connections.Description;

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    public DbConnection Open() => connections.Open();

    /// <summary>Creates the tables that are missing and fills new totals from the events already there.</summary>
    public void EnsureSchema() => DatabaseSchema.Apply(connections, Steps);

    /// <summary>
    /// Stores every batch in one transaction on <paramref name="connection"/> and returns, per batch,
    /// how many of its events were new. Ids already stored are skipped, which is what makes a resend
    /// count once. Nothing is stored, and no total moves, unless all of it commits.
    /// </summary>
    public static int[] Insert(DbConnection connection, IReadOnlyList<IReadOnlyList<CollectedEvent>> batches)
    {
        var ordered = batches
            .SelectMany((events, batch) => events.Select(collected => (Batch: batch, Event: collected)))
            .OrderBy(entry => entry.Event.Id, StringComparer.Ordinal)
            .ToArray();
        using var transaction = connection.BeginTransaction();
        var inserted = Statements.Run(connection, transaction, InsertEvent, EventColumns, ordered.Select(entry => EventValues(entry.Event)));

        var stored = new int[batches.Count];
        var levels = new SortedDictionary<(string Day, int Level), long[]>();
        var ads = new SortedDictionary<(string Day, string Placement, string AdType), long[]>(AdKeyOrder.Instance);
        var days = new SortedDictionary<string, long[]>(StringComparer.Ordinal);
        var sessions = new SortedSet<(string Day, string Session)>(SessionKeyOrder.Instance);
        for (var i = 0; i < ordered.Length; i++)
        {
            if (inserted[i] == 0) continue;
            var (batch, collected) = ordered[i];
            stored[batch]++;
            var day = collected.Day;
            Total(days, day)[0]++;
            if (collected.Session is { } session) sessions.Add((day, session));
            if (collected is { Kind: "progression", Level: { } level })
                Total(levels, (day, level))[collected.Status switch { "start" => 0, "complete" => 1, _ => 2 }]++;
            if (collected is { Kind: "ad", Placement: { } placement, AdType: { } adType })
                Total(ads, (day, placement, adType))[collected.Action switch { "show" => 0, "reward_received" => 1, _ => 2 }]++;
        }
        if (sessions.Count > 0)
        {
            var newSessions = Statements.Run(connection, transaction, InsertSession, ["day", "session"],
                sessions.Select(key => new object?[] { key.Day, key.Session }));
            var j = 0;
            foreach (var key in sessions) Total(days, key.Day)[1] += newSessions[j++];
        }
        Statements.Run(connection, transaction, AddLevelDay, ["day", "level", "starts", "completions", "fails"],
            levels.Select(entry => new object?[] { entry.Key.Day, entry.Key.Level, entry.Value[0], entry.Value[1], entry.Value[2] }));
        Statements.Run(connection, transaction, AddAdDay, ["day", "placement", "ad_type", "shows", "rewards", "failed_shows"],
            ads.Select(entry => new object?[] { entry.Key.Day, entry.Key.Placement, entry.Key.AdType, entry.Value[0], entry.Value[1], entry.Value[2] }));
        Statements.Run(connection, transaction, AddDayTotal, ["day", "events", "sessions"],
            days.Select(entry => new object?[] { entry.Key, entry.Value[0], entry.Value[1] }));
        transaction.Commit();
        return stored;
    }

    static object?[] EventValues(CollectedEvent collected) =>
    [
        collected.Id, collected.Kind, collected.Status, collected.Name, collected.Level, collected.Action, collected.AdType,
        collected.Sdk, collected.Placement, collected.DurationSeconds, collected.Session, Timestamp(collected.RecordedAt),
        collected.Day, Timestamp(collected.ReceivedAt), collected.Json,
    ];

    static long[] Total<TKey>(IDictionary<TKey, long[]> totals, TKey key)
    {
        if (!totals.TryGetValue(key, out var values)) totals[key] = values = new long[3];
        return values;
    }

    /// <summary>
    /// What the page shows: the level funnel and the ads per placement over the last <paramref name="days"/>
    /// days up to <paramref name="today"/> (all that is stored when null), and the sessions of each of those days.
    /// </summary>
    public DashboardSummary ReadSummary(DateOnly today, int? days)
    {
        if (days is < 1) throw new ArgumentOutOfRangeException(nameof(days), days, "a range of at least one day");
        using var connection = connections.Open();
        var first = days is { } count ? today.AddDays(1 - count) : DateOnly.MinValue;
        (string, object)[] since = [("@first", Day(first))];
        var funnel = Rows(connection, """
            SELECT level, SUM(starts), SUM(completions), SUM(fails) FROM level_days
            WHERE day >= @first GROUP BY level ORDER BY level
            """, since, reader => new FunnelRow((int)Number(reader, 0), Number(reader, 1), Number(reader, 2), Number(reader, 3)));
        var ads = Rows(connection, """
            SELECT placement, ad_type, SUM(shows), SUM(rewards), SUM(failed_shows) FROM ad_days
            WHERE day >= @first GROUP BY placement, ad_type ORDER BY ad_type, placement
            """, since, reader => new AdRow(reader.GetString(0), reader.GetString(1), Number(reader, 2), Number(reader, 3), Number(reader, 4)));
        var perDay = Rows(connection, "SELECT day, events, sessions FROM day_totals WHERE day >= @first", since,
            reader => (Day: reader.GetString(0), Events: Number(reader, 1), Sessions: Number(reader, 2)));
        var total = Rows(connection, "SELECT SUM(events) FROM day_totals", [], reader => Number(reader, 0)).Single();

        // All days: the chart runs from the first day stored (within a year) up to today.
        var chartFirst = first;
        if (days is null)
        {
            var earliest = perDay.Select(row => DateOnly.TryParseExact(row.Day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed) ? parsed : today)
                .DefaultIfEmpty(today).Min();
            chartFirst = new[] { earliest, today.AddDays(-(MaxChartDays - 1)) }.Max();
            if (chartFirst > today.AddDays(-6)) chartFirst = today.AddDays(-6);
        }
        var sessionsByDay = perDay.ToDictionary(row => row.Day, row => row.Sessions, StringComparer.Ordinal);
        var sessions = Enumerable.Range(0, today.DayNumber - chartFirst.DayNumber + 1)
            .Select(offset => chartFirst.AddDays(offset))
            .Select(day => new DayRow(day, sessionsByDay.GetValueOrDefault(Day(day))))
            .ToArray();
        return new DashboardSummary(total, funnel, ads, sessions)
        {
            RangeDays = days,
            RangeEvents = perDay.Sum(row => row.Events),
        };
    }

    /// <summary>The most days the sessions chart draws when the page shows everything stored.</summary>
    public const int MaxChartDays = 366;

    /// <summary>
    /// Deletes the events recorded before <paramref name="firstKept"/>, <paramref name="batchSize"/> at a
    /// time in short transactions so the collector never waits long, then those days' totals. Returns
    /// how many events went.
    /// </summary>
    public long DeleteBefore(DateOnly firstKept, int batchSize = 1000, CancellationToken cancellation = default, TimeSpan pauseBetween = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        using var connection = connections.Open();
        (string, object)[] before = [("@first", Day(firstKept)), ("@count", batchSize)];
        long deleted = 0;
        while (!cancellation.IsCancellationRequested)
        {
            var gone = Execute(connection, "DELETE FROM events WHERE id IN (SELECT id FROM events WHERE day < @first LIMIT @count)", before);
            deleted += gone;
            if (gone < batchSize) break;
            // A breath between batches, so the collector's transactions go first.
            if (pauseBetween > TimeSpan.Zero) cancellation.WaitHandle.WaitOne(pauseBetween);
        }
        if (cancellation.IsCancellationRequested) return deleted;
        using var transaction = connection.BeginTransaction();
        foreach (var table in new[] { "day_sessions", "level_days", "ad_days", "day_totals" })
            Execute(connection, $"DELETE FROM {table} WHERE day < @first", before, transaction);
        transaction.Commit();
        return deleted;
    }

    /// <summary>How many times each id is stored; for checks that an id is there exactly once.</summary>
    public IReadOnlyDictionary<string, long> CountIds()
    {
        // Loads all stored ids into memory, so the cost grows with the table.
        using var connection = connections.Open();
        return Rows(connection, "SELECT id, COUNT(*) FROM events GROUP BY id", [], reader => (Id: reader.GetString(0), Count: Number(reader, 1)))
            .ToDictionary(row => row.Id, row => row.Count, StringComparer.Ordinal);
    }

    static List<T> Rows<T>(DbConnection connection, string sql, (string Name, object Value)[] arguments, Func<DbDataReader, T> read)
    {
        using var command = Command(connection, sql, arguments);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
    }

    static int Execute(DbConnection connection, string sql, (string Name, object Value)[] arguments, DbTransaction? transaction = null)
    {
        using var command = Command(connection, sql, arguments);
        command.Transaction = transaction;
        return command.ExecuteNonQuery();
    }

    static DbCommand Command(DbConnection connection, string sql, (string Name, object Value)[] arguments)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in arguments)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    // Engines differ in the integer type a SUM or COUNT comes back as.
    static long Number(DbDataReader reader, int column) => reader.IsDBNull(column) ? 0 : Convert.ToInt64(reader.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>
    /// Formats without converting: the Z is a literal, so the time must already be UTC. Anything
    /// finer than a millisecond is cut off.
    /// </summary>
    static string Timestamp(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Used for the query's bounds and for the lookup of counted days, so both follow the stored
    /// form; changing it here alone would make days stop matching.
    /// </summary>
    static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    // Keys compared by their text's code units, the same in every process and on every engine's side.
    sealed class AdKeyOrder : IComparer<(string Day, string Placement, string AdType)>
    {
        public static readonly AdKeyOrder Instance = new();

        public int Compare((string Day, string Placement, string AdType) x, (string Day, string Placement, string AdType) y)
        {
            var order = string.CompareOrdinal(x.Day, y.Day);
            if (order == 0) order = string.CompareOrdinal(x.Placement, y.Placement);
            return order != 0 ? order : string.CompareOrdinal(x.AdType, y.AdType);
        }
    }

    sealed class SessionKeyOrder : IComparer<(string Day, string Session)>
    {
        public static readonly SessionKeyOrder Instance = new();

        public int Compare((string Day, string Session) x, (string Day, string Session) y)
        {
            var order = string.CompareOrdinal(x.Day, y.Day);
            return order != 0 ? order : string.CompareOrdinal(x.Session, y.Session);
        }
    }
}
