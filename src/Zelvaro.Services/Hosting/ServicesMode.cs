using System.Data.Common;
using Zelvaro.Services.Promo;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Hosting;

/// <summary>
/// The publisher's server on 127.0.0.1 (the feed, the analytics collector and the funnel page),
/// storing the events in an SQLite file in the data folder unless --db names another.
/// </summary>
public static class ServicesMode
{
    public static int Run(ServicesCommandLine options, TextWriter output, TextWriter errors)
    {
        var promoFolder = PromoServer.FindContentFolder(AppContext.BaseDirectory) ?? PromoServer.FindContentFolder(Environment.CurrentDirectory);
        using var signal = new QuitSignal();
        ServicesServer server;
        try
        {
            var databaseFile = options.Db ?? Path.Combine(ServicesDataFolder.Resolve(options.DataDir), SqliteEventConnections.DefaultFileName);
            // The one place that picks the database engine: the store above it speaks only standard SQL.
            var database = new SqliteEventConnections(databaseFile);
            server = new ServicesServer(new ServicesOptions
            {
                Port = options.Port ?? ServicesServer.DefaultPort,
                Database = database,
                PromoFolder = promoFolder,
                Log = output,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException or InvalidOperationException)
        {
            errors.WriteLine($"zelvaro-services: cannot start the services on 127.0.0.1:{options.Port ?? ServicesServer.DefaultPort}: {e.Message}");
            return 1;
        }
        using (server)
        {
            output.WriteLine($"Zelvaro services at {server.BaseAddress}/");
            output.WriteLine($"  the funnel page  {server.BaseAddress}/");
            output.WriteLine(server.ServesFeed ? $"  the feed         {server.FeedAddress}" : "  the feed         not served: no content/promo folder was found");
            output.WriteLine($"  the collector    {server.CollectorAddress}  (zelvaro --collector {server.CollectorAddress})");
            output.WriteLine($"  the events       {server.Store.Description}");
            output.WriteLine("Ctrl+C stops the server.");
            output.Flush();
            signal.Wait();
        }
        return 0;
    }
}
