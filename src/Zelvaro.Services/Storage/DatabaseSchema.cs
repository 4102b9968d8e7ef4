using System.Data.Common;
using System.Globalization;

namespace Zelvaro.Services.Storage;

/// <summary>One change to the database's tables, applied once and remembered under its name.</summary>
/// <param name="Name">Unique across every store sharing the database ("events", "rollups", ...).</param>
/// <param name="Statements">Standard SQL that SQLite and PostgreSQL both take, run in order.</param>
public sealed record SchemaStep(string Name, IReadOnlyList<string> Statements);

/// <summary>
/// Brings a database's tables up to date: each store (the events today, more later) hands its steps
/// in order, and every step not yet recorded in schema_steps runs, all in one transaction that other
/// processes starting at the same moment wait for. A store adding tables adds a step; a step once
/// shipped is never edited, since databases out there have recorded it as done.
/// </summary>
public static class DatabaseSchema
{
    const string StepsTable = """
        CREATE TABLE IF NOT EXISTS schema_steps (
            name TEXT PRIMARY KEY,
            applied_at TEXT NOT NULL
        )
        """;

    /// <summary>Runs the steps missing from the database behind <paramref name="connections"/>; returns the names of those it ran.</summary>
    public static IReadOnlyList<string> Apply(IEventConnections connections, IReadOnlyList<SchemaStep> steps)
    {
        using var connection = connections.Open();
        using var transaction = connection.BeginTransaction();
        if (connections.SchemaLock is { } schemaLock) Execute(connection, transaction, schemaLock);
        Execute(connection, transaction, StepsTable);
        var done = new HashSet<string>(StringComparer.Ordinal);
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT name FROM schema_steps";
            using var reader = read.ExecuteReader();
            while (reader.Read()) done.Add(reader.GetString(0));
        }
        var ran = new List<string>();
        foreach (var step in steps)
        {
            if (done.Contains(step.Name)) continue;
            foreach (var statement in step.Statements) Execute(connection, transaction, statement);
            using var record = connection.CreateCommand();
            record.Transaction = transaction;
            record.CommandText = "INSERT INTO schema_steps (name, applied_at) VALUES (@name, @at)";
            AddParameter(record, "@name", step.Name);
            AddParameter(record, "@at", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            record.ExecuteNonQuery();
            ran.Add(step.Name);
        }
        transaction.Commit();
        return ran;
    }

    static void Execute(DbConnection connection, DbTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static void AddParameter(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
