using Npgsql;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Tests.Support;

/// <summary>
/// A fresh, empty event database for one test: an SQLite file in a folder of its own, or a database
/// of its own on the PostgreSQL server that ./test starts (named by ZELVARO_TEST_POSTGRES, the password
/// in PGPASSWORD), dropped again at the end.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgresql";

    /// <summary>The PostgreSQL server's maintenance database (postgresql://USER@HOST:PORT/postgres), when there is one.</summary>
    public static string? PostgresServer => Environment.GetEnvironmentVariable("ZELVARO_TEST_POSTGRES") is { Length: > 0 } address ? address : null;

    /// <summary>The engines to run a contract test on: SQLite always, PostgreSQL when ./test started one.</summary>
    public static TheoryData<string> Engines
    {
        get
        {
            var engines = new TheoryData<string> { Sqlite };
            if (PostgresServer is not null) engines.Add(Postgres);
            return engines;
        }
    }

    readonly List<IEventConnections> opened = [];

    public TestDatabase(string engine, string folder)
    {
        Engine = engine;
        if (engine == Sqlite)
        {
            Option = Path.Combine(folder, "events.db");
            return;
        }
        var server = PostgresAddress.Parse(PostgresServer ?? throw new InvalidOperationException("no PostgreSQL server for the tests (ZELVARO_TEST_POSTGRES)"));
        var name = "zelvaro_test_" + Guid.NewGuid().ToString("N");
        Admin(server, $"CREATE DATABASE {name}");
        DatabaseName = name;
        Server = server;
        Option = (server with { Database = name }).ToString();
    }

    public string Engine { get; }

    /// <summary>What --db would say for this database.</summary>
    public string Option { get; }

    string? DatabaseName { get; }
    PostgresAddress? Server { get; }

    /// <summary>A connection set of its own to this database, as another process would have.</summary>
    public IEventConnections Connect()
    {
        var connections = EventDatabase.FromOption(Option);
        lock (opened) opened.Add(connections);
        return connections;
    }

    public void Dispose()
    {
        lock (opened)
            foreach (var connections in opened) (connections as IDisposable)?.Dispose();
        if (Server is not null)
        {
            NpgsqlConnection.ClearAllPools();
            Admin(Server, $"DROP DATABASE IF EXISTS {DatabaseName} WITH (FORCE)");
        }
        else
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    static void Admin(PostgresAddress server, string sql)
    {
        using var connections = new NpgsqlEventConnections(server);
        using var connection = connections.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
