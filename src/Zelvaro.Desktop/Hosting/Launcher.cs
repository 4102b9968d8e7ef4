using Zelvaro.Desktop.Window;
using Zelvaro.Hosting;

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
            return ExitCodes.BadCommandLine;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLineOptions.HelpText);
            return ExitCodes.Ok;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"zelvaro {BuildVersion.Text}");
            return 0;
        }
        CrashReport.Install(() => Zelvaro.Engine.DataFolder.Resolve(options.DataDir));
        try
        {
            return Play(options);
        }
        catch (Exception e) when (Reported(e))
        {
            return CrashReport.ExitCode;
        }
    }

    /// <summary>Reports from the exception filter, before anything unwinds: the folder and the log are as the crash left them.</summary>
    static bool Reported(Exception crash)
    {
        CrashReport.Report(crash);
        return true;
    }

    static int Play(CommandLineOptions options)
    {
        if (options.Replay is { } record) return ReplayMode.Run(options, record, Console.Out, Console.Error);
        if (!options.Headless && !WindowCheck.DisplayAvailable())
        {
            Console.Error.WriteLine("zelvaro: no display to open the window on: start it in a desktop session (or under a virtual screen such as xvfb-run), or use --headless");
            return ExitCodes.CannotStart;
        }

        Stream? replies = null;
        if (options.Drive)
        {
            // Standard output carries the replies and nothing else: anything else printed goes to standard error.
            replies = new BufferedStream(Console.OpenStandardOutput(), 64 * 1024);
            Console.SetOut(Console.Error);
        }

        if (!options.Headless) return RunWindowed(options, replies);

        GameHost host;
        try
        {
            host = GameHost.Start(options, Console.Error);
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            Console.Error.WriteLine($"zelvaro: cannot start: {e.Message}");
            return ExitCodes.CannotStart;
        }

        using (host)
        {
            // Blocked on reading the script, Ctrl+C keeps its usual effect; every write is on disk already.
            if (replies != null) HeadlessLoop.RunDriven(Console.OpenStandardInput(), replies);
            else
            {
                using var signal = new QuitSignal();
                HeadlessLoop.RunUntilQuit(signal);
            }
        }
        replies?.Flush();
        return Ending(host);
    }

    /// <summary>The code of a game that ran: whether its last changes reached the disk.</summary>
    static int Ending(GameHost host)
    {
        if (host.SavedAtExit) return ExitCodes.Ok;
        Console.Error.WriteLine($"zelvaro: the last changes were not saved: {host.Engine.Preferences.SaveProblem ?? "the disk refused them"}");
        return ExitCodes.NotSaved;
    }

    static bool IsStartFailure(Exception e) => e is HostStartException or IOException or UnauthorizedAccessException or InvalidOperationException;

    /// <summary>
    /// The game in its window. The host (settings, store, the first scene) needs no GL context, so it
    /// starts on a worker thread while this thread opens the window; the first frame waits for both.
    /// </summary>
    static int RunWindowed(CommandLineOptions options, Stream? replies)
    {
        using var signal = new QuitSignal();
        var starting = Task.Run(() => GameHost.Start(options, Console.Error));
        WindowHost? window = null;
        string? windowProblem = null;
        try
        {
            window = new WindowHost(WindowedLoop.WindowOptionsFor(options), starting);
        }
        catch (Exception e) when (!starting.IsFaulted && e is InvalidOperationException)
        {
            windowProblem = e.Message;
        }
        catch (Exception) when (starting.IsFaulted)
        {
            // The game's own failure is told below.
        }

        GameHost host;
        try
        {
            host = starting.GetAwaiter().GetResult();
            host.Engine.MakeCurrent();
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            window?.Dispose();
            Console.Error.WriteLine($"zelvaro: cannot start: {e.Message}");
            return ExitCodes.CannotStart;
        }
        using (host)
        {
            if (window == null)
            {
                Console.Error.WriteLine($"zelvaro: cannot open the window: {windowProblem}");
                return ExitCodes.CannotStart;
            }
            using (window) WindowedLoop.Run(window, replies, signal);
        }
        replies?.Flush();
        return Ending(host);
    }
}
