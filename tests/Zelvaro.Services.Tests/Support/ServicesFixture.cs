/*
 * Starts a real services server for a test and talks to it over HTTP. The constructor makes a
 * uniquely named temp folder, opens a database, starts the server on it and points a client at the
 * address the server reports. Tests then post to /collect through the client, or look past HTTP at
 * the server's store, its log, or the database through a separate connection. Disposal takes
 * everything down in reverse order.
 */
using Zelvaro.Services.Promo;
using System.Data.Common;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Zelvaro.Sdk;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Tests.Support;

/// <summary>A services server on a free port over a fresh database (SQLite unless told otherwise), with its log kept for the test to read.</summary>
public sealed class ServicesFixture : IDisposable
{
    /// <summary>
    /// 8192 bytes; holds for the running server only while the configure callback leaves the option
    /// alone.
    /// </summary>
    public const int MaxBodyBytes = 8 * 1024;

    readonly StringWriter log = new();

    public ServicesFixture(Func<DateTime>? utcNow = null, Func<IEventConnections, IEventConnections>? wrapDatabase = null,
        string engine = TestDatabase.Sqlite, Func<ServicesOptions, ServicesOptions>? configure = null)
    {
        // The folder must exist before the database is made, because an SQLite file is placed
        // inside it.
        Folder = Path.Combine(Path.GetTempPath(), "zelvaro-services-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Database = new TestDatabase(engine, Folder);
        DatabaseFile = Database.Option;
        var database = Database.Connect();
        var options = new ServicesOptions
        {
            Port = 0,
            Database = wrapDatabase?.Invoke(database) ?? database,
            PromoFolder = PromoServer.FindContentFolder(AppContext.BaseDirectory),
            MaxBodyBytes = MaxBodyBytes,
            Log = TextWriter.Synchronized(log),
            UtcNow = utcNow ?? (() => DateTime.UtcNow),
        };
        // The configure callback runs last, so it can override any option set above, the port and
        // wrapped database included.
        Server = new ServicesServer(configure?.Invoke(options) ?? options);
        Client = new HttpClient { BaseAddress = new Uri(Server.BaseAddress), Timeout = TimeSpan.FromSeconds(30) };
    }

    public string Folder { get; }

    /// <summary>The SQLite file, or the PostgreSQL address, the server stores into.</summary>
    public string DatabaseFile { get; }
    public TestDatabase Database { get; }
    public ServicesServer Server { get; }
    public HttpClient Client { get; }

    public string Log { get { lock (log) return log.ToString(); } }

    public DashboardSummary Summary(DateTime today) => Server.Store.ReadSummary(DateOnly.FromDateTime(today), 14);

    public long StoredEvents => Server.Store.CountIds().Count;

    public async Task<(int Status, string Text)> PostAsync(string body, string contentType = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8);
        // Replaces the text/plain header with charset that StringContent set, so the default goes
        // out as plain application/json.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var answer = await Client.PostAsync("/collect", content);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Posts and expects the batch stored; returns how many were new and how many were resends.</summary>
    public async Task<(int Stored, int Resent)> StoreAsync(string body)
    {
        var (status, text) = await PostAsync(body);
        // The answer's text goes into the failure message, so a refused batch shows its reason.
        Assert.True(status == 200, $"{status}: {text}");
        using var answer = JsonDocument.Parse(text);
        return (answer.RootElement.GetProperty("stored").GetInt32(), answer.RootElement.GetProperty("resent").GetInt32());
    }

    /// <summary>A connection of the test's own to the server's database file.</summary>
    public DbConnection OpenDatabase() => Database.Connect().Open();

    public void Dispose()
    {
        // The server stops before its database is dropped, and the folder goes last, once the
        // SQLite pools are cleared and no longer hold the file open.
        Client.Dispose();
        Server.Dispose();
        Database.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
