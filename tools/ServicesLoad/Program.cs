/*
 * Turns the command line into one of three runs and its outcome into an exit code. The argument
 * loop only collects settings and returns early on help or bad input; after it, a temporary work
 * folder is made and one run is chosen, records first, then scale, then the load run. The finally
 * block removes that folder on success and failure alike, so databases placed there by default do
 * not outlive the process.
 */
using System.Globalization;
using Zelvaro.Services.Storage;
using Zelvaro.Tools.ServicesLoad;

// tools/services-load: the load-and-kill run of the services server, or (--scale) how the page and
// the collector hold up at 0, 1 and 10 million events.
var options = new LoadRunOptions();
var scale = false;
// Null means no records run. Any of --records, --laps, --players or --game fills it, and a filled
// value wins over --scale.
var recordsRun = (RecordsRunOptions?)null;
long[] sizes = [0, 1_000_000, 10_000_000];
var pageReaders = 20;
for (var i = 0; i < args.Length; i++)
{
    // Reads the argument after the option as a whole number above zero; signs, spaces and overflow
    // fail. The index moves before parsing, so a failed guard falls to the default case with the
    // value as args[i]: "--events 0" reports 0, while a trailing "--events" reports itself.
    bool Next(out int value)
    {
        value = 0;
        return i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }
    switch (args[i])
    {
        case "--events" when Next(out var events): options = options with { Events = events }; break;
        case "--clients" when Next(out var clients): options = options with { Clients = clients }; break;
        case "--servers" when Next(out var servers): options = options with { Servers = servers }; break;
        case "--db" when i + 1 < args.Length: options = options with { Database = args[++i] }; break;
        case "--scale": scale = true; break;
        // Keeps options already gathered, so "--laps 50 --records" still runs 50 laps.
        case "--records": recordsRun ??= new RecordsRunOptions(); break;
        case "--laps" when Next(out var laps): recordsRun = (recordsRun ?? new RecordsRunOptions()) with { Laps = laps }; break;
        case "--players" when Next(out var players): recordsRun = (recordsRun ?? new RecordsRunOptions()) with { Players = players }; break;
        case "--game" when i + 1 < args.Length: recordsRun = (recordsRun ?? new RecordsRunOptions()) with { Game = args[++i] }; break;
        case "--sizes" when i + 1 < args.Length:
            // Text that does not parse becomes -1, which the check below rejects together with a
            // falling order: "0,5,5" passes, "5,0" and "0,x" do not.
            var parsed = args[++i].Split(',').Select(text => long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var size) ? size : -1).ToArray();
            if (parsed.Length == 0 || parsed.Any(size => size < 0) || !parsed.SequenceEqual(parsed.Order()))
            {
                Console.Error.WriteLine("services-load: --sizes takes growing numbers of events, such as 0,1000000,10000000");
                return 2;
            }
            sizes = parsed;
            break;
        case "--page-readers" when Next(out var readers): pageReaders = readers; break;
        case "--help" or "-h":
            Console.WriteLine("""
                tools/services-load [--events N] [--clients N] [--servers N] [--db DB]
                    N events (default 100000) from N clients (default 8) to N services processes (default 1)
                    on one database, with resends and a SIGKILL of one server half-way: every acknowledged
                    event must be in the database once. DB is a new SQLite file, or postgresql://USER@HOST/DB
                    (password in PGPASSWORD or ~/.pgpass); either must hold no events yet.
                tools/services-load --scale [--db DB] [--sizes 0,1000000,10000000] [--page-readers N]
                    fills the database straight through the store to each size and prints how long
                    /summary.json, the page and a batch upload take, alone and while N clients
                    (default 20) read the page.
                tools/services-load --records [--laps N] [--players N] [--game PATH]
                    drives one genuine lap of level 1 with the game, then N submissions (default 200; half
                    of them forged) from N players at once (default 32) to a server verifying them with
                    that game, while a collector client posts event batches: prints the laps verified
                    per second, the replay time against the lap time and the collector's latency.
                """);
            return 0;
        default:
            Console.Error.WriteLine($"services-load: unknown or bad option {args[i]} (--help lists them)");
            return 2;
    }
}

var work = Path.Combine(Path.GetTempPath(), "zelvaro-services-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
try
{
    // Awaiting inside the try keeps the work folder until the run ends and lets its failures reach
    // the catch.
    if (recordsRun is { } records)
        return await RecordsRun.RunAsync(records, work, Console.Out);
    if (scale)
    {
        var database = options.Database ?? Path.Combine(work, "scale.db");
        var steps = await ScaleRun.RunAsync(database, sizes, pageReaders, Console.Out);
        Console.WriteLine(ScaleRun.Table(EventDatabase.FromOption(database).Description, pageReaders, steps));
        return 0;
    }
    var result = await LoadRun.RunAsync(options, work, Console.Out);
    Console.WriteLine(result.Report());
    // Exit code 1 is kept for a finished run whose database check failed; bad options and caught
    // exceptions give 2.
    return result.Passed ? 0 : 1;
}
catch (Exception failure) when (failure is DatabaseChoiceException or InvalidOperationException or System.Data.Common.DbException or System.ComponentModel.Win32Exception)
{
    Console.Error.WriteLine($"services-load: {failure.Message}");
    return 2;
}
finally
{
    // Pooled SQLite connections can hold the database file open, which would block the delete on
    // Windows, so the pools are emptied first.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    // An IOException here is swallowed, so a leftover folder does not change the exit code.
    try { Directory.Delete(work, recursive: true); }
    catch (IOException) { }
}
