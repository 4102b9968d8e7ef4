/*
 * Takes the parsed options through to an exit code: it checks the named database and token file,
 * probes the game, opens the server, prints the addresses and waits for the quit signal. A refused
 * option value returns 2, a failed start 1 and an orderly stop 0. Run owns the database
 * connections and disposes them itself, both when the start fails and after the server has
 * stopped.
 */
using System.Data.Common;
using System.Net;
using Zelvaro.Services.Promo;
using Zelvaro.Services.Storage;
using Zelvaro.Hosting;

namespace Zelvaro.Services.Hosting;

/// <summary>
/// The publisher's server on 127.0.0.1 or the --bind address (the feed, the analytics collector and
/// the funnel page), storing the events in an SQLite file in the data folder unless --db names
/// another file or a PostgreSQL database. A --db or a token file that cannot be used is refused with
/// exit code 2 before anything is opened or written.
/// </summary>
public static class ServicesMode
{
    public static int Run(ServicesCommandLine options, TextWriter output, TextWriter errors)
    {
        var promoFolder = PromoServer.FindContentFolder(AppContext.BaseDirectory) ?? PromoServer.FindContentFolder(Environment.CurrentDirectory);
        // An IPv6 address goes in brackets to keep its colons apart from the port's: ::1 with port
        // 8080 reads [::1]:8080.
        var listenOn = $"{(options.Bind.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{options.Bind}]" : options.Bind)}:{options.Port ?? ServicesServer.DefaultPort}";
        IEventConnections? database = null;
        AdminAccess? admin = null;
        try
        {
            // The one place that picks the database engine: the store above it speaks only standard SQL.
            database = options.Db is { } db ? EventDatabase.FromOption(db) : null;
            // Comes after the database choice, so when both options are wrong only --db is
            // reported.
            if (options.AdminTokenFile is { } tokenFile) admin = AdminAccess.FromFile(tokenFile);
        }
        catch (DatabaseChoiceException e)
        {
            errors.WriteLine($"zelvaro-services: --db: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.WriteLine($"zelvaro-services: --admin-token-file: {e.Message}");
            return 2;
        }
        Records.GameBuild? game = null;
        string gameProblem = "";
        if ((options.Game ?? GameExecutable.Find(AppContext.BaseDirectory)) is { } gamePath)
        {
            try { game = Records.GameBuild.ProbeAsync(gamePath, TimeSpan.FromSeconds(30)).GetAwaiter().GetResult(); }
            catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
            {
                // A game named with --game must work, so its failure ends the run. One that was
                // merely found is optional: the reason is kept for the records line below and the
                // server starts without a game to verify laps.
                if (options.Game != null)
                {
                    errors.WriteLine($"zelvaro-services: --game: {e.Message}");
                    return 2;
                }
                gameProblem = e.Message;
            }
        }
        else gameProblem = "no game was found (--game PATH)";
        // From here on Ctrl+C and a termination signal only raise this flag; during the probe
        // above they still end the process at once.
        using var signal = new QuitSignal();
        ServicesServer server;
        try
        {
            // The default data folder is made only here, after every check that returns 2, so a
            // refused option leaves no new folder behind.
            database ??= new SqliteEventConnections(Path.Combine(ServicesDataFolder.Resolve(options.DataDir), SqliteEventConnections.DefaultFileName));
            server = new ServicesServer(new ServicesOptions
            {
                Port = options.Port ?? ServicesServer.DefaultPort,
                BindAddress = options.Bind,
                Admin = admin,
                KeepDays = options.KeepDays,
                Game = game,
                Database = database,
                PromoFolder = promoFolder,
                Log = output,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DbException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // The database can still be null at this point, when resolving the data folder was
            // what failed; the conditional dispose below allows for that.
            errors.WriteLine($"zelvaro-services: cannot start the services on {listenOn}: {e.Message}");
            (database as IDisposable)?.Dispose();
            return 1;
        }
        // Leaving this block disposes the server before the database, so the connections outlive
        // whatever the server still writes while stopping.
        using (server)
        {
            output.WriteLine($"Zelvaro services at {server.BaseAddress}/" + (IPAddress.IsLoopback(options.Bind) ? "" : $" (listening on {listenOn})"));
            output.WriteLine($"  the funnel page  {server.BaseAddress}/" + (server.AsksForToken ? "  (asks for the admin token)" : ""));
            output.WriteLine(server.ServesFeed ? $"  the feed         {server.FeedAddress}" : "  the feed         not served: no content/promo folder was found");
            output.WriteLine($"  the collector    {server.CollectorAddress}  (zelvaro --collector {server.CollectorAddress})");
            output.WriteLine($"  the events       {server.Store.Description}" + (options.KeepDays is { } keep ? $", kept {keep} days" : ""));
            // Searches again instead of showing gamePath: this line tells which game lies beside
            // the services, even when --game named another. The records line names the one that
            // verifies laps, or gives gameProblem, which is filled whenever no game was probed
            // successfully.
            output.WriteLine($"  the game         {GameExecutable.Find(AppContext.BaseDirectory) ?? "not found beside the services (" + GameExecutable.Variable + " names it)"}");
            output.WriteLine($"  the records      {server.RecordsAddress}  (zelvaro --records-url {server.RecordsAddress}); "
                + (server.Game is { } verifying ? $"laps verified by {verifying.Path}, version {verifying.Version}" : $"laps cannot be verified: {gameProblem}"));
            output.WriteLine("Ctrl+C stops the server.");
            // Flushed before the long wait, so that a program reading this output through a pipe
            // gets the addresses now.
            output.Flush();
            signal.Wait();
        }
        (database as IDisposable)?.Dispose();
        return 0;
    }
}
