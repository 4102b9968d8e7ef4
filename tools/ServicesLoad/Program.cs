/*
 * Turns the arguments into options, runs the load in a new temporary folder and prints the report.
 * The exit code is 0 for a pass, 1 for a failed check and 2 for bad arguments.
 */
using System.Globalization;
using Zelvaro.Tools.ServicesLoad;

// tools/services-load [--events N] [--clients N]: the full load-and-kill run of the services server.
var options = new LoadRunOptions();
for (var i = 0; i < args.Length; i++)
{
    // Moves i onto the value it reads. Only plain digits above zero pass, so "--events 0" or
    // "--events -5" falls through to the error case.
    bool Next(out int value)
    {
        value = 0;
        return i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }
    switch (args[i])
    {
        case "--events" when Next(out var events): options = options with { Events = events }; break;
        case "--clients" when Next(out var clients): options = options with { Clients = clients }; break;
        case "--help" or "-h":
            Console.WriteLine("tools/services-load [--events N] [--clients N]   (default 100000 events, 8 clients)");
            return 0;
        default:
            Console.Error.WriteLine($"services-load: unknown or bad option {args[i]} (--help lists them)");
            return 2;
    }
}

var work = Path.Combine(Path.GetTempPath(), "zelvaro-services-load-" + Guid.NewGuid().ToString("N"));
try
{
    var result = await LoadRun.RunAsync(options, work, Console.Out);
    Console.WriteLine(result.Report());
    return result.Passed ? 0 : 1;
}
finally
{
    // A folder that cannot be deleted must not replace the run's result or its exception.
    try { Directory.Delete(work, recursive: true); }
    catch (IOException) { }
}
