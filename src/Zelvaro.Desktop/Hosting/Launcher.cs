using Zelvaro.Desktop.Window;

namespace Zelvaro.Desktop.Hosting;

/// <summary>The executable's entry: reads the command line and starts the mode it asks for.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        var options = CommandLineOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"zelvaro: {error} (--help lists the options)");
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLineOptions.HelpText);
            return 0;
        }
        if (options.Bench)
        {
            // The benchmark is a tool of its own beside the game, started from the source tree.
            Console.Error.WriteLine("zelvaro: the benchmark runs from the source tree: ./run --bench");
            return 2;
        }
        if (options.PromoServerPort is { } port) return PromoServerMode.Run(port, Console.Out, Console.Error);
        if (!options.Headless && !WindowCheck.DisplayAvailable())
        {
            Console.Error.WriteLine("zelvaro: no display to open the window on: use --headless, or start through ./run, which provides a virtual screen");
            return 1;
        }

        Stream? replies = null;
        if (options.Drive)
        {
            // Standard output carries the replies and nothing else: anything else printed goes to standard error.
            replies = new BufferedStream(Console.OpenStandardOutput(), 64 * 1024);
            Console.SetOut(Console.Error);
        }

        GameHost host;
        try
        {
            host = GameHost.Start(options, Console.Error);
        }
        catch (Exception e) when (e is HostStartException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"zelvaro: cannot start: {e.Message}");
            return 1;
        }

        using (host)
        {
            if (options.Headless && replies != null)
            {
                // Blocked on reading the script, Ctrl+C keeps its usual effect; every write is on disk already.
                HeadlessLoop.RunDriven(Console.OpenStandardInput(), replies);
            }
            else
            {
                using var signal = new QuitSignal();
                if (options.Headless) HeadlessLoop.RunUntilQuit(signal);
                else
                {
                    try
                    {
                        WindowedLoop.Run(options, replies, signal);
                    }
                    catch (HostStartException e)
                    {
                        Console.Error.WriteLine($"zelvaro: cannot open the window: {e.Message}");
                        return 1;
                    }
                }
            }
        }
        replies?.Flush();
        return 0;
    }
}
