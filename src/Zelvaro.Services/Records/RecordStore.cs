using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Records;

/// <summary>One row of a board: a lap per level, or a score on one of the three boards.</summary>
/// <param name="Rank">1 for the best.</param>
/// <param name="Name">The player's name, as they chose it (escape it wherever it is shown).</param>
/// <param name="Value">The lap time in seconds, or the score.</param>
/// <param name="Car">The car the lap was driven with (laps only).</param>
/// <param name="Ghost">The handle of the lap's ghost (laps only): the player's public id.</param>
public sealed record BoardRow(int Rank, string Name, double Value, int Car, string Ghost);

/// <summary>How a player's id and secret compared with what the server holds.</summary>
public enum PlayerCheck
{
    /// <summary>The id is theirs (it was new, or the secret matches); the name is now the one they sent.</summary>
    Known,
    /// <summary>The id belongs to another device: the secret does not match.</summary>
    WrongSecret,
}

/// <summary>
/// The shared records, in the same database as the events: the players (an id, a hash of their
/// secret, never the secret, and their name), each player's best verified lap per level (the best
/// hundred of a level are kept) and their scores on the three boards. The same standard SQL as the
/// events' store, every value a client sent as a parameter.
/// </summary>
public sealed class RecordStore
{
    public const int KeptPerLevel = 100;
    public const int Shown = 10;

    /// <summary>The boards a score goes on.</summary>
    public static readonly IReadOnlyList<string> Boards = ["highest-level", "cars-owned", "total-stars"];

    public static readonly IReadOnlyList<SchemaStep> Steps =
    [
        new("records", [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                public_id TEXT NOT NULL UNIQUE,
                secret_hash TEXT NOT NULL,
                name TEXT NOT NULL,
                created_at TEXT NOT NULL)
            """,
            """
            CREATE TABLE laps (
                level INTEGER NOT NULL,
                player TEXT NOT NULL,
                lap_time DOUBLE PRECISION NOT NULL,
                car INTEGER NOT NULL,
                colour TEXT NOT NULL,
                version TEXT NOT NULL,
                record TEXT NOT NULL,
                ghost TEXT,
                recorded_at TEXT NOT NULL,
                PRIMARY KEY (level, player))
            """,
            "CREATE INDEX laps_by_time ON laps (level, lap_time, recorded_at)",
            """
            CREATE TABLE board_scores (
                board TEXT NOT NULL,
                player TEXT NOT NULL,
                score BIGINT NOT NULL,
                updated_at TEXT NOT NULL,
                PRIMARY KEY (board, player))
            """,
            "CREATE INDEX board_scores_by_score ON board_scores (board, score)",
        ]),
    ];

    readonly IEventConnections connections;
    readonly Func<DateTime> utcNow;

    public RecordStore(IEventConnections connections, Func<DateTime> utcNow)
    {
        this.connections = connections;
        this.utcNow = utcNow;
    }

    public void EnsureSchema() => DatabaseSchema.Apply(connections, Steps);

    /// <summary>The handle others see for a player: it names their ghost without giving their id away.</summary>
    public static string PublicId(string id) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("zelvaro-player:" + id)))[..20];

    static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("zelvaro-secret:" + secret)));

    string Now() => utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Ties <paramref name="id"/> to <paramref name="secret"/> the first time it is seen; after that,
    /// only the same secret speaks for it. A known player's name becomes <paramref name="name"/>.
    /// </summary>
    public PlayerCheck Admit(string id, string secret, string? name)
    {
        using var connection = connections.Open();
        using var transaction = connection.BeginTransaction();
        Run(connection, transaction, """
            INSERT INTO players (id, public_id, secret_hash, name, created_at) VALUES (@id, @public, @hash, @name, @at)
            ON CONFLICT (id) DO NOTHING
            """, ("@id", id), ("@public", PublicId(id)), ("@hash", Hash(secret)), ("@name", name ?? ""), ("@at", Now()));
        var stored = Scalar(connection, transaction, "SELECT secret_hash FROM players WHERE id = @id", ("@id", id)) as string;
        if (stored == null || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(secret))))
            return PlayerCheck.WrongSecret;
        if (name != null) Run(connection, transaction, "UPDATE players SET name = @name WHERE id = @id", ("@id", id), ("@name", name));
        transaction.Commit();
        return PlayerCheck.Known;
    }

    /// <summary>Keeps the lap if it is the player's best on its level; then only the level's best hundred stay. True when it was kept.</summary>
    public bool SaveLap(string id, int level, double time, int car, string colour, string version, byte[] record, byte[]? ghost)
    {
        using var connection = connections.Open();
        using var transaction = connection.BeginTransaction();
        int changed = Run(connection, transaction, """
            INSERT INTO laps (level, player, lap_time, car, colour, version, record, ghost, recorded_at)
            VALUES (@level, @player, @time, @car, @colour, @version, @record, @ghost, @at)
            ON CONFLICT (level, player) DO UPDATE SET lap_time = excluded.lap_time, car = excluded.car, colour = excluded.colour,
                version = excluded.version, record = excluded.record, ghost = excluded.ghost, recorded_at = excluded.recorded_at
            WHERE excluded.lap_time < laps.lap_time
            """, ("@level", level), ("@player", id), ("@time", time), ("@car", car), ("@colour", colour), ("@version", version),
            ("@record", Convert.ToBase64String(record)), ("@ghost", ghost == null ? null : Convert.ToBase64String(ghost)), ("@at", Now()));
        Run(connection, transaction, $"""
            DELETE FROM laps WHERE level = @level AND player NOT IN (
                SELECT player FROM laps WHERE level = @level ORDER BY lap_time, recorded_at, player LIMIT {KeptPerLevel})
            """, ("@level", level));
        transaction.Commit();
        return changed > 0;
    }

    /// <summary>Puts a score on a board, where it beats the player's score there.</summary>
    public void SaveScore(string id, string board, long score)
    {
        using var connection = connections.Open();
        using var transaction = connection.BeginTransaction();
        Run(connection, transaction, """
            INSERT INTO board_scores (board, player, score, updated_at) VALUES (@board, @player, @score, @at)
            ON CONFLICT (board, player) DO UPDATE SET score = excluded.score, updated_at = excluded.updated_at
            WHERE excluded.score > board_scores.score
            """, ("@board", board), ("@player", id), ("@score", score), ("@at", Now()));
        transaction.Commit();
    }

    /// <summary>The level's best laps (the fastest first, the earlier of two equal ones first) and the asking player's own row.</summary>
    public (IReadOnlyList<BoardRow> Top, BoardRow? Own) Level(int level, string? player)
    {
        using var connection = connections.Open();
        var top = Rows(connection, $"""
            SELECT p.name, l.lap_time, l.car, p.public_id, l.player FROM laps l JOIN players p ON p.id = l.player
            WHERE l.level = @level ORDER BY l.lap_time, l.recorded_at, l.player LIMIT {Shown}
            """, ("@level", level));
        BoardRow? own = null;
        if (player != null)
        {
            var mine = Rows(connection, """
                SELECT p.name, l.lap_time, l.car, p.public_id, l.player, l.recorded_at FROM laps l JOIN players p ON p.id = l.player
                WHERE l.level = @level AND l.player = @player
                """, ("@level", level), ("@player", player));
            if (mine.Count == 1)
            {
                var ahead = Convert.ToInt32(Scalar(connection, null, """
                    SELECT COUNT(*) FROM laps WHERE level = @level AND (lap_time < @time OR (lap_time = @time AND (recorded_at < @at OR (recorded_at = @at AND player < @player))))
                    """, ("@level", level), ("@time", mine[0].Value), ("@at", mine[0].At), ("@player", player)), CultureInfo.InvariantCulture);
                own = mine[0].Row with { Rank = ahead + 1 };
            }
        }
        return (top.Select((r, i) => r.Row with { Rank = i + 1 }).ToArray(), own);
    }

    /// <summary>A board's best scores (the highest first) and the asking player's own row.</summary>
    public (IReadOnlyList<BoardRow> Top, BoardRow? Own) Board(string board, string? player)
    {
        using var connection = connections.Open();
        var top = new List<BoardRow>();
        BoardRow? own = null;
        using (var command = Command(connection, null, $"""
            SELECT p.name, s.score, s.player FROM board_scores s JOIN players p ON p.id = s.player
            WHERE s.board = @board ORDER BY s.score DESC, s.updated_at, s.player LIMIT {Shown}
            """, ("@board", board)))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) top.Add(new BoardRow(top.Count + 1, reader.GetString(0), reader.GetInt64(1), 0, ""));
        if (player != null && Scalar(connection, null, "SELECT score FROM board_scores WHERE board = @board AND player = @player", ("@board", board), ("@player", player)) is { } score and not DBNull)
        {
            long mine = Convert.ToInt64(score, CultureInfo.InvariantCulture);
            var ahead = Convert.ToInt32(Scalar(connection, null, "SELECT COUNT(*) FROM board_scores WHERE board = @board AND score > @score", ("@board", board), ("@score", mine)), CultureInfo.InvariantCulture);
            var name = Scalar(connection, null, "SELECT name FROM players WHERE id = @id", ("@id", player)) as string ?? "";
            own = new BoardRow(ahead + 1, name, mine, 0, "");
        }
        return (top, own);
    }

    /// <summary>The ghost of the lap that <paramref name="publicId"/> keeps on <paramref name="level"/>, or null.</summary>
    public byte[]? Ghost(int level, string publicId)
    {
        using var connection = connections.Open();
        var text = Scalar(connection, null, "SELECT l.ghost FROM laps l JOIN players p ON p.id = l.player WHERE l.level = @level AND p.public_id = @public",
            ("@level", level), ("@public", publicId)) as string;
        return text == null ? null : Convert.FromBase64String(text);
    }

    /// <summary>Removes everything the server holds of the player. False when nothing was there.</summary>
    public bool Forget(string id)
    {
        using var connection = connections.Open();
        using var transaction = connection.BeginTransaction();
        Run(connection, transaction, "DELETE FROM laps WHERE player = @id", ("@id", id));
        Run(connection, transaction, "DELETE FROM board_scores WHERE player = @id", ("@id", id));
        int players = Run(connection, transaction, "DELETE FROM players WHERE id = @id", ("@id", id));
        transaction.Commit();
        return players > 0;
    }

    sealed record LapRow(BoardRow Row, double Value, string At);

    static List<LapRow> Rows(DbConnection connection, string sql, params (string, object?)[] values)
    {
        var rows = new List<LapRow>();
        using var command = Command(connection, null, sql, values);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var time = reader.GetDouble(1);
            rows.Add(new LapRow(new BoardRow(0, reader.GetString(0), time, reader.GetInt32(2), reader.GetString(3)), time,
                reader.FieldCount > 5 ? reader.GetString(5) : ""));
        }
        return rows;
    }

    static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    static int Run(DbConnection connection, DbTransaction transaction, string sql, params (string, object?)[] values)
    {
        using var command = Command(connection, transaction, sql, values);
        return command.ExecuteNonQuery();
    }

    static object? Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] values)
    {
        using var command = Command(connection, transaction, sql, values);
        return command.ExecuteScalar();
    }
}
