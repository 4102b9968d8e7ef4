/*
 * Checks how the text of the database option becomes a choice of engine. PostgresAddress.Parse
 * splits an address into its parts, and EventDatabase.FromOption returns connections for
 * PostgreSQL or SQLite or throws DatabaseChoiceException. The refusal tests also check that the
 * message gives the reason without the password and that refusing a path leaves the disk as it
 * was.
 */
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Tests.Storage;

public sealed class DatabaseChoiceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zelvaro-db-choice-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are closed, and on
        // Windows an open file would make the delete fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Without a port the result is 5432. Percent escapes are decoded after the split, so svc%40eu
    /// gives the user svc@eu without its @ being taken for the end of the user, and an IPv6 host
    /// loses its brackets.
    /// </summary>
    [Theory]
    [InlineData("postgresql://collector@db.example/zelvaro", "collector", "db.example", 5432, "zelvaro")]
    [InlineData("postgres://collector@10.0.0.5:6543/events", "collector", "10.0.0.5", 6543, "events")]
    [InlineData("postgresql://svc%40eu@[::1]:5433/zel%20varo", "svc@eu", "::1", 5433, "zel varo")]
    public void A_postgresql_address_names_the_user_host_port_and_database(string text, string user, string host, int port, string database)
    {
        var address = PostgresAddress.Parse(text);

        Assert.Equal(new PostgresAddress(user, host, port, database), address);
        // The round trip makes ToString put back the escapes and brackets that Parse removed;
        // without them the third address would split in the wrong places.
        Assert.Equal(address, PostgresAddress.Parse(address.ToString()));
    }

    [Theory]
    [InlineData("postgresql://collector:hunter2@db/zelvaro", "password")]
    [InlineData("postgresql://db/zelvaro", "no user")]
    [InlineData("postgresql://collector@db", "no database")]
    [InlineData("postgresql://collector@db/", "no database")]
    [InlineData("postgresql://collector@:5432/zelvaro", "no host")]
    [InlineData("postgresql://collector@db:99999/zelvaro", "port")]
    [InlineData("postgresql://collector@db/zelvaro?sslmode=disable", "options")]
    public void A_postgresql_address_that_is_incomplete_or_holds_a_password_is_refused(string text, string reason)
    {
        var refused = Assert.Throws<DatabaseChoiceException>(() => EventDatabase.FromOption(text));

        Assert.Contains(reason, refused.Message);
        Assert.DoesNotContain("hunter2", refused.Message);
    }

    [Fact]
    public void The_description_of_a_postgresql_database_has_no_password_in_it()
    {
        using var connections = (NpgsqlEventConnections)EventDatabase.FromOption("postgresql://collector@db.example:6000/zelvaro");

        Assert.Equal("postgresql://collector@db.example:6000/zelvaro (PostgreSQL)", connections.Description);
    }

    [Theory]
    [InlineData("/dev/null", "a device")]
    [InlineData("{folder}", "a folder")]
    [InlineData("{folder}/missing/events.db", "its folder does not exist")]
    [InlineData("mysql://root@db/zelvaro", "only postgresql://")]
    [InlineData("  ", "blank")]
    public void A_path_that_is_not_a_regular_file_or_a_new_one_in_an_existing_folder_is_refused(string option, string reason)
    {
        // Covers subfolders too, so creating the missing folder or a database file while judging
        // the path would be noticed.
        var before = Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories);

        var refused = Assert.Throws<DatabaseChoiceException>(() => EventDatabase.FromOption(option.Replace("{folder}", folder)));

        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories));
        Assert.False(File.Exists("/dev/null-journal"));
    }

    [Fact]
    public void A_new_file_in_an_existing_folder_and_an_existing_file_are_taken()
    {
        var file = Path.Combine(folder, "events.db");

        var fresh = EventDatabase.FromOption(file);
        // Setting up the schema is what puts the file on disk, so the next FromOption meets an
        // existing database instead of a free name.
        new EventStore(fresh).EnsureSchema();
        var again = EventDatabase.FromOption(file);

        Assert.IsType<SqliteEventConnections>(again);
        Assert.True(File.Exists(file));
    }
}
