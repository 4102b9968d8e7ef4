using System.Data.Common;

namespace Zelvaro.Services.Storage;

/// <summary>
/// One statement run for many rows of values inside a transaction, answering how many rows each run
/// changed. Where the driver can send several commands at once (Npgsql), they go in batches, one round
/// trip per batch; elsewhere (SQLite, in the same process) one prepared command runs row after row.
/// </summary>
static class Statements
{
    const int CommandsPerBatch = 1000;

    public static int[] Run(DbConnection connection, DbTransaction transaction, string sql, IReadOnlyList<string> columns, IEnumerable<object?[]> rows)
    {
        var results = new List<int>();
        if (connection.CanCreateBatch)
        {
            var pending = new List<object?[]>(CommandsPerBatch);
            foreach (var row in rows)
            {
                pending.Add(row);
                if (pending.Count == CommandsPerBatch) SendBatch(connection, transaction, sql, columns, pending, results);
            }
            if (pending.Count > 0) SendBatch(connection, transaction, sql, columns, pending, results);
            return [.. results];
        }
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        var parameters = columns.Select(column =>
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = "@" + column;
            command.Parameters.Add(parameter);
            return parameter;
        }).ToArray();
        foreach (var row in rows)
        {
            for (var c = 0; c < parameters.Length; c++) parameters[c].Value = row[c] ?? DBNull.Value;
            results.Add(command.ExecuteNonQuery());
        }
        return [.. results];
    }

    static void SendBatch(DbConnection connection, DbTransaction transaction, string sql, IReadOnlyList<string> columns, List<object?[]> rows, List<int> results)
    {
        using var batch = connection.CreateBatch();
        batch.Transaction = transaction;
        foreach (var row in rows)
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = sql;
            for (var c = 0; c < columns.Count; c++)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = "@" + columns[c];
                parameter.Value = row[c] ?? DBNull.Value;
                command.Parameters.Add(parameter);
            }
            batch.BatchCommands.Add(command);
        }
        batch.ExecuteNonQuery();
        foreach (DbBatchCommand command in batch.BatchCommands) results.Add(command.RecordsAffected);
        rows.Clear();
    }
}
