/*
 * Parses the arguments and does one thing: print the help, print the version, serve the promotion
 * feed alone or run the publisher's server. A refused command line returns 2; a mode's own result
 * becomes the exit code.
 */
using Zelvaro.Services.Hosting;
using Zelvaro.Hosting;

// zelvaro-services: the publisher's programs, apart from the player's game.
var options = ServicesCommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"zelvaro-services: {error} (--help lists the options)");
    return 2;
}
if (options.Help)
{
    Console.Out.WriteLine(ServicesCommandLine.HelpText);
    return 0;
}
if (options.Version)
{
    Console.Out.WriteLine($"zelvaro-services {BuildVersion.Text}");
    return 0;
}
if (options.PromoServerPort is { } port) return PromoServerMode.Run(port, Console.Out, Console.Error);
return ServicesMode.Run(options, Console.Out, Console.Error);
