using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zelvaro.Services.Storage;

/// <summary>
/// Events in one SQLite file. Write-ahead logging lets the page read while the collector writes;
/// full sync makes a commit that has been answered survive a power cut, not just a kill.
/// </summary>
public sealed class SqliteEventConnections : IEventConnections
{
    public const string DefaultFileName = "services.db";

    readonly string connectionString;

    /// <exception cref="IOException">The file's folder cannot be made, or the path is a folder.</exception>
    public SqliteEventConnections(string databaseFile)
    {
        FilePath = Path.GetFullPath(databaseFile);
        if (Directory.Exists(FilePath)) throw new IOException($"{FilePath} is a folder, not a database file");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public string Description => $"{FilePath} (SQLite, WAL)";

    public DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var setUp = connection.CreateCommand();
        setUp.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
        setUp.ExecuteNonQuery();
        return connection;
    }
}
