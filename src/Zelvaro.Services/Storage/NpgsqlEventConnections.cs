using System.Data.Common;
using Npgsql;

namespace Zelvaro.Services.Storage;

/// <summary>
/// Events in a PostgreSQL database, shared by as many services processes as point at it. The password
/// never passes through here: Npgsql takes it from PGPASSWORD or the password file (~/.pgpass, or the
/// one PGPASSFILE names), as libpq does.
/// </summary>
public sealed class NpgsqlEventConnections : IEventConnections, IDisposable
{
    readonly NpgsqlDataSource source;

    public NpgsqlEventConnections(PostgresAddress address)
    {
        Address = address;
        var settings = new NpgsqlConnectionStringBuilder
        {
            Host = address.Host,
            Port = address.Port,
            Database = address.Database,
            Username = address.User,
            Pooling = true,
            Timeout = 15,
            CommandTimeout = 60,
            ApplicationName = "zelvaro-services",
        };
        source = NpgsqlDataSource.Create(settings);
    }

    public PostgresAddress Address { get; }

    public string Description => $"{Address} (PostgreSQL)";

    // Any fixed number works, as long as every process setting this schema up takes the same one.
    public string SchemaLock => "SELECT pg_advisory_xact_lock(5417302298846120)";

    public DbConnection Open() => source.OpenConnection();

    public void Dispose() => source.Dispose();
}
