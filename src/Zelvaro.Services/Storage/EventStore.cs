/*
 * Keeps collected events in one table and reads the dashboard's numbers back from it. EnsureSchema
 * has to run before anything is inserted or read. Insert works on a connection its caller opened
 * and owns, and commits a group of batches together, while the reading methods open and close a
 * connection of their own. Queries go through Rows, which binds the arguments and copies the
 * results into a list before the reader closes. The primary key on id carries the rule that an
 * event counts once, however often it is sent.
 */
using System.Data.Common;
using System.Globalization;
using Zelvaro.Services.Collector;
using Zelvaro.Services.Dashboard;

namespace Zelvaro.Services.Storage;

/// <summary>
/// The events table and every statement on it. Only standard SQL that SQLite and PostgreSQL both
/// take (INSERT ... ON CONFLICT DO NOTHING, CASE, COUNT(DISTINCT)), and everything a client sent
/// goes in as a parameter, never into the statement text. Days are stored as "yyyy-MM-dd" text so
/// that grouping by day needs no engine's date functions.
/// </summary>
public sealed class EventStore
{
    /// <summary>
    /// Safe to run on each start, as existing objects are left alone. For the same reason a column
    /// added here does not reach a table that already exists. Columns that belong to one kind of
    /// event are nullable, and body keeps the event's JSON as it was sent.
    /// </summary>
    const string Schema = """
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
        );
        CREATE INDEX IF NOT EXISTS events_by_level ON events (kind, level);
        CREATE INDEX IF NOT EXISTS events_by_day ON events (day, session);
        """;

    /// <summary>
    /// An id that is already stored keeps its first row, even when the new event differs in its
    /// other fields.
    /// </summary>
    const string InsertStatement = """
        INSERT INTO events (id, kind, status, name, level, action, ad_type, sdk, placement, duration, session, recorded_at, day, received_at, body)
        VALUES (@id, @kind, @status, @name, @level, @action, @ad_type, @sdk, @placement, @duration, @session, @recorded_at, @day, @received_at, @body)
        ON CONFLICT (id) DO NOTHING
        """;

    /// <summary>
    /// These names must match the placeholders in the statement. A new column has to be added to
    /// Schema, InsertStatement, this list and the assignments in Insert.
    /// </summary>
    static readonly string[] InsertParameters =
        ["id", "kind", "status", "name", "level", "action", "ad_type", "sdk", "placement", "duration", "session", "recorded_at", "day", "received_at", "body"];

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

    public void EnsureSchema()
    {
        using var connection = connections.Open();
        using var command = connection.CreateCommand();
        command.CommandText = Schema;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Stores every batch in one transaction on <paramref name="connection"/> and returns, per batch,
    /// how many of its events were new. Ids already stored are skipped, which is what makes a resend
    /// count once. Nothing is stored unless all of it commits.
    /// </summary>
    public static int[] Insert(DbConnection connection, IReadOnlyList<IReadOnlyList<CollectedEvent>> batches)
    {
        // Disposing a transaction that was not committed rolls it back, so an exception from any
        // insert undoes the earlier batches too.
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = InsertStatement;
        // One command serves all the events: its parameters are created once and only their values
        // change. The dictionary gives access by name, so the order of the assignments below does
        // not matter.
        var parameters = new Dictionary<string, DbParameter>();
        foreach (var name in InsertParameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + name;
            command.Parameters.Add(parameter);
            parameters[name] = parameter;
        }
        // Counted per batch so that each sender can be told its own result. Starting from an empty
        // table, batches with ids [a, b] and [b, c] give [2, 1], because the second b meets the
        // row inserted a moment before.
        var stored = new int[batches.Count];
        for (var b = 0; b < batches.Count; b++)
        {
            foreach (var collected in batches[b])
            {
                parameters["id"].Value = collected.Id;
                parameters["kind"].Value = collected.Kind;
                // ADO.NET stands for SQL NULL with DBNull.Value, not with a null reference; the
                // cast gives both sides of ?? a common type.
                parameters["status"].Value = (object?)collected.Status ?? DBNull.Value;
                parameters["name"].Value = (object?)collected.Name ?? DBNull.Value;
                parameters["level"].Value = (object?)collected.Level ?? DBNull.Value;
                parameters["action"].Value = (object?)collected.Action ?? DBNull.Value;
                parameters["ad_type"].Value = (object?)collected.AdType ?? DBNull.Value;
                parameters["sdk"].Value = (object?)collected.Sdk ?? DBNull.Value;
                parameters["placement"].Value = (object?)collected.Placement ?? DBNull.Value;
                parameters["duration"].Value = (object?)collected.DurationSeconds ?? DBNull.Value;
                parameters["session"].Value = (object?)collected.Session ?? DBNull.Value;
                parameters["recorded_at"].Value = Timestamp(collected.RecordedAt);
                // Must have the yyyy-MM-dd form that the Day method writes, since ReadSummary
                // compares and looks up days as text.
                parameters["day"].Value = collected.Day;
                parameters["received_at"].Value = Timestamp(collected.ReceivedAt);
                parameters["body"].Value = collected.Json;
                // One row affected for a new id and none for one that was skipped, so the sum is
                // the number of new events.
                stored[b] += command.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        return stored;
    }

    /// <summary>What the page shows: the level funnel, the ads per placement and the sessions of the last <paramref name="days"/> days up to <paramref name="today"/>.</summary>
    public DashboardSummary ReadSummary(DateOnly today, int days)
    {
        using var connection = connections.Open();
        // Counts three statuses in one pass over the rows: a level 3 with two starts and one fail
        // gives (3, 2, 0, 1). Progressions whose name gave no level are left out.
        var funnel = Rows(connection, """
            SELECT level,
                   SUM(CASE WHEN status = 'start' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN status = 'complete' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN status = 'fail' THEN 1 ELSE 0 END)
            FROM events WHERE kind = 'progression' AND level IS NOT NULL
            GROUP BY level ORDER BY level
            """, [], reader => new FunnelRow((int)Number(reader, 0), Number(reader, 1), Number(reader, 2), Number(reader, 3)));
        // Groups by placement and type together, so a placement used for two ad types gives two
        // rows. GetString would fail on NULL; EventBatchParser refuses ad events without these two
        // fields.
        var ads = Rows(connection, """
            SELECT placement, ad_type,
                   SUM(CASE WHEN action = 'show' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN action = 'reward_received' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN action = 'failed_show' THEN 1 ELSE 0 END)
            FROM events WHERE kind = 'ad'
            GROUP BY placement, ad_type ORDER BY ad_type, placement
            """, [], reader => new AdRow(reader.GetString(0), reader.GetString(1), Number(reader, 2), Number(reader, 3), Number(reader, 4)));
        // Both ends count: with 14 days and today the 20th, the first day is the 7th.
        var first = today.AddDays(1 - days);
        // Text comparison works because yyyy-MM-dd sorts in date order. A session counts once on
        // each day it has events, so one that runs past midnight appears on both days.
        var counted = Rows(connection, """
            SELECT day, COUNT(DISTINCT session) FROM events
            WHERE session IS NOT NULL AND day >= @first AND day <= @last
            GROUP BY day
            """, [("@first", Day(first)), ("@last", Day(today))], reader => (Day: reader.GetString(0), Sessions: Number(reader, 1)))
            .ToDictionary(row => row.Day, row => row.Sessions);
        // The query returns no row for a day without sessions, so the window is rebuilt day by day
        // and the gaps become 0, in date order.
        var sessions = Enumerable.Range(0, days)
            .Select(offset => first.AddDays(offset))
            .Select(day => new DayRow(day, counted.GetValueOrDefault(Day(day))))
            .ToArray();
        // An aggregate without GROUP BY returns exactly one row, even on an empty table, which is
        // what Single expects. The total covers all kinds, including events that appear in neither
        // chart.
        var total = Rows(connection, "SELECT COUNT(*) FROM events", [], reader => Number(reader, 0)).Single();
        return new DashboardSummary(total, funnel, ads, sessions);
    }

    /// <summary>How many times each id is stored; for checks that an id is there exactly once.</summary>
    public IReadOnlyDictionary<string, long> CountIds()
    {
        // Loads all stored ids into memory, so the cost grows with the table.
        using var connection = connections.Open();
        return Rows(connection, "SELECT id, COUNT(*) FROM events GROUP BY id", [], reader => (Id: reader.GetString(0), Count: Number(reader, 1)))
            .ToDictionary(row => row.Id, row => row.Count, StringComparer.Ordinal);
    }

    /// <summary>
    /// The list is filled before the reader is disposed, so the results outlive the connection and
    /// the next query can use it. The read function sees one row at a time and must take its values
    /// out at once. Values belong in the arguments, never in the SQL text.
    /// </summary>
    static List<T> Rows<T>(DbConnection connection, string sql, (string Name, object Value)[] arguments, Func<DbDataReader, T> read)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in arguments)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read()) rows.Add(read(reader));
        return rows;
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
}
