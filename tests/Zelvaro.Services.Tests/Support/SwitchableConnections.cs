using System.Data.Common;
using Microsoft.Data.Sqlite;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Tests.Support;

/// <summary>A database that can be made to fail: while <see cref="Fail"/> is set, every connection opened breaks on its first statement.</summary>
public sealed class SwitchableConnections
{
    public volatile bool Fail;

    public IEventConnections Around(IEventConnections inner) => new Wrapper(this, inner);

    sealed class Wrapper(SwitchableConnections owner, IEventConnections inner) : IEventConnections
    {
        public string Description => inner.Description;

        public string? SchemaLock => inner.SchemaLock;

        public DbConnection Open()
        {
            if (owner.Fail) throw new SqliteException("disk I/O error", 10);
            return inner.Open();
        }
    }
}
