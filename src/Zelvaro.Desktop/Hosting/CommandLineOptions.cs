using System.Globalization;

namespace Zelvaro.Desktop.Hosting;

/// <summary>What the command line asked for. <see cref="Parse"/> refuses anything it does not know.</summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    public bool Drive { get; init; }
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public string? FeedUrl { get; init; }
    public int? Seed { get; init; }
    public int? Level { get; init; }
    public bool Bench { get; init; }
    /// <summary>Set when the promotion server was asked for: the port to serve on.</summary>
    public int? PromoServerPort { get; init; }
    public string? CollectorUrl { get; init; }
    /// <summary>--services: the publisher's server; --port and --db go with it.</summary>
    public bool Services { get; init; }
    public int? Port { get; init; }
    public string? Db { get; init; }
    public bool Dev { get; init; }
    /// <summary>--fps: the frame rate cap of this run, over the one in the display settings; null when not given.</summary>
    public int? Fps { get; init; }

    public const int MaxFps = 1000;

    public const string HelpText = """
        Usage: ./run [options]

        Zelvaro, a drift-racing game. With no options it opens the game's window.

          --headless            no window and no audio; time moves one frame of 1/60 s at a time
          --drive               read driver commands (one JSON object a line) on standard input and
                                answer each on standard output; see DRIVER.md
          --data-dir DIR        keep the preferences, the log and the analytics file in DIR
                                (default: $XDG_DATA_HOME/zelvaro, else ~/.local/share/zelvaro)
          --offline             start with the network unreachable
          --feed-url URL        read the cross-promotion feed from URL
          --seed N              seed of the game's random numbers (default: fixed when headless)
          --level N             start in the scene with build index N instead of the menu
          --collector URL       also post the analytics events to the collector at URL
          --dev                 show the developer panel in the menu
          --fps N               frame rate cap of the window for this run, 0 for none (default:
                                the display settings' cap, 60 until changed)
          --bench               run the engine benchmarks and print their figures
          --promo-server [PORT] serve the sample cross-promotion feed on 127.0.0.1 (default port
                                8765) until Ctrl+C; start the game beside it in another terminal
          --services            run the publisher's server on 127.0.0.1 until Ctrl+C: the feed,
                                the analytics collector at /collect and the funnel page at /
          --port N              the port of --services (default 8765)
          --db FILE             the SQLite file of --services (default: services.db in the data folder)
          --help                show this text

        Examples:
          ./run                                    play
          ./run --headless --drive --data-dir /tmp/z   drive the game from a script
          ./run --level 5                          jump straight into level 5
        """;

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new CommandLineOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            string? Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (name)
            {
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--headless": options = options with { Headless = true }; break;
                case "--drive": options = options with { Drive = true }; break;
                case "--offline": options = options with { Offline = true }; break;
                case "--bench": options = options with { Bench = true }; break;
                case "--dev": options = options with { Dev = true }; break;
                case "--data-dir":
                    if (Value() is not { Length: > 0 } dir) return Fail(out error, "--data-dir needs a folder");
                    options = options with { DataDir = dir };
                    break;
                case "--feed-url":
                    if (Value() is not { Length: > 0 } feed) return Fail(out error, "--feed-url needs an address");
                    options = options with { FeedUrl = feed };
                    break;
                case "--collector":
                    if (Value() is not { Length: > 0 } collector) return Fail(out error, "--collector needs an address");
                    options = options with { CollectorUrl = collector };
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, int.MaxValue, out var seed)) return Fail(out error, "--seed needs a whole number");
                    options = options with { Seed = seed };
                    break;
                case "--level":
                    if (!TryInt(Value(), 0, int.MaxValue, out var level)) return Fail(out error, "--level needs a scene's build index (0 or more)");
                    options = options with { Level = level };
                    break;
                case "--fps":
                    if (!TryInt(Value(), 0, MaxFps, out var fps)) return Fail(out error, $"--fps needs a frame rate from 0 (uncapped) to {MaxFps}");
                    options = options with { Fps = fps };
                    break;
                case "--promo-server":
                    // The port is optional, so only a number that follows is taken as one.
                    var port = Sdk.PromoServer.DefaultPort;
                    if (inlineValue != null)
                    {
                        if (!TryInt(inlineValue, 1, 65535, out port)) return Fail(out error, "--promo-server takes a port from 1 to 65535");
                    }
                    else if (i + 1 < args.Count && TryInt(args[i + 1], 1, 65535, out var next))
                    {
                        port = next;
                        i++;
                    }
                    options = options with { PromoServerPort = port };
                    break;
                case "--services": options = options with { Services = true }; break;
                case "--port":
                    if (!TryInt(Value(), 1, 65535, out var servicesPort)) return Fail(out error, "--port takes a port from 1 to 65535");
                    options = options with { Port = servicesPort };
                    break;
                case "--db":
                    if (Value() is not { Length: > 0 } db) return Fail(out error, "--db needs a database file");
                    options = options with { Db = db };
                    break;
                default:
                    return Fail(out error, $"unknown option {args[i]}");
            }
        }
        if (!options.Services && (options.Port != null || options.Db != null)) return Fail(out error, "--port and --db go with --services");
        return options;
    }

    static (string Name, string? Value) Split(string arg)
    {
        var equals = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    static CommandLineOptions? Fail(out string? error, string reason)
    {
        error = reason;
        return null;
    }
}
