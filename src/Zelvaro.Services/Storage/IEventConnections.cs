using System.Data.Common;

namespace Zelvaro.Services.Storage;

/// <summary>
/// Where the events live. This is the one seam between the collector and a database engine: the
/// store speaks only standard SQL through <see cref="DbConnection"/>, so another engine is another
/// implementation of this interface and nothing else.
/// </summary>
public interface IEventConnections
{
    /// <summary>An open connection, set up for this engine (for SQLite: WAL, full sync, a busy wait).</summary>
    DbConnection Open();

    /// <summary>What the server says it stores into, without any password a connection string may hold.</summary>
    string Description { get; }

    /// <summary>
    /// A statement that makes the schema's transaction wait for any other process setting the same
    /// schema up, for engines whose transactions do not already exclude each other; none for SQLite,
    /// whose write transaction locks the whole file.
    /// </summary>
    string? SchemaLock => null;
}
