/*
 * Turns the arguments into one immutable record, or into null and a one-line reason. Parse and
 * HelpText each build a fresh Syntax, so the options accepted and the options listed come from the
 * same array. Each value is checked alone by its option's own parser, many of them made by
 * PortOption and TextOption; Parse then applies the rules that span several options. Nothing here
 * opens a file, a port or a database: the values are passed on for the modes to use.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using System.Text;
using Zelvaro.Services.Promo;

namespace Zelvaro.Services.Hosting;

/// <summary>
/// What the services program's command line asked for: the publisher's server (the default, or
/// --services), or the promotion feed alone (--promo-server [PORT]).
/// </summary>
public sealed record ServicesCommandLine
{
    /// <summary>
    /// Help and Version are plain flags that Parse only records, so a bad value elsewhere still
    /// wins: --help --port 0 reports the port and prints no help.
    /// </summary>
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Set when the promotion server alone was asked for: the port to serve on.</summary>
    public int? PromoServerPort { get; init; }
    /// <summary>
    /// Null when --port is absent. The default is filled in later by ServicesMode, which lets Parse
    /// tell a given port from none when it refuses options beside --promo-server.
    /// </summary>
    public int? Port { get; init; }
    public string? Db { get; init; }
    /// <summary>
    /// Read only when Db is null; with --db the folder is neither resolved nor created.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>The address to listen on; 127.0.0.1 unless --bind says otherwise.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>The file holding the admin token the page asks for; needed with any --bind but loopback.</summary>
    public string? AdminTokenFile { get; init; }

    /// <summary>Days of events kept (today counting as one); none keeps them all.</summary>
    public int? KeepDays { get; init; }

    /// <summary>The game executable that verifies submitted laps by replaying them (--game); none verifies none.</summary>
    public string? Game { get; init; }

    /// <summary>
    /// Response files (@file) stay off: a database or folder name that starts with @ means itself.
    /// </summary>
    static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>The program's options, made afresh for each parse.</summary>
    sealed class Syntax
    {
        /// <summary>
        /// Running the server is the default anyway, so this flag's value matters only for refusing
        /// it together with --promo-server.
        /// </summary>
        public readonly Option<bool> Services = new("--services")
        {
            Description = "run the publisher's server (the default): the feed, the analytics collector at /collect and the funnel page at /",
            Arity = ArgumentArity.Zero,
        };
        /// <summary>
        /// The last argument is the value of the bare option: --promo-server alone means the
        /// default port, while --port passes null there and so cannot stand without a number.
        /// </summary>
        public readonly Option<int?> Promo = PortOption("--promo-server", "[PORT]",
            $"serve only the sample cross-promotion feed and its pictures (default port {PromoServer.DefaultPort})", PromoServer.DefaultPort);
        public readonly Option<int?> Port = PortOption("--port", "N", $"the port of the publisher's server (default {ServicesServer.DefaultPort})", null);
        public readonly Option<string?> Db = TextOption("--db", "FILE|URL", "a database file or a postgresql:// address",
            "the events' SQLite file (default: services.db in the data folder) or postgresql://USER@HOST[:PORT]/DATABASE, the password in PGPASSWORD or ~/.pgpass");
        public readonly Option<string?> DataDir = TextOption("--data-dir", "DIR", "a folder",
            "the folder of services.db (default: $XDG_DATA_HOME/zelvaro, else ~/.local/share/zelvaro)");
        public readonly Option<IPAddress?> Bind = new("--bind")
        {
            Description = "the address to listen on (default 127.0.0.1); any other needs --admin-token-file",
            HelpName = "ADDRESS",
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
                if (text == "localhost") return IPAddress.Loopback;
                if (IPAddress.TryParse(text, out var address) && text.Length > 0 && (text.Contains('.') || text.Contains(':'))) return address;
                result.AddError($"--bind needs an IP address such as 127.0.0.1 or 0.0.0.0, not {text}");
                return null;
            },
        };
        public readonly Option<string?> AdminTokenFile = TextOption("--admin-token-file", "FILE", "a file",
            "a file whose first line is the token the page and /summary.json ask for (16 characters at least)");
        public readonly Option<int?> KeepDays = new("--keep-days")
        {
            Description = "delete the events recorded more than N days ago (today counts as one), a small batch at a time",
            HelpName = "N",
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 0 ? "" : result.Tokens[0].Value;
                // NumberStyles.None takes digits only, so +7, -7 and 7 with a space before it all
                // fail, as does a number too large for an int. The range then refuses 0 and 36501.
                if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var days) && days is >= 1 and <= 36500) return days;
                result.AddError($"--keep-days needs a number of days from 1 to 36500, not {text}");
                return null;
            },
        };
        public readonly Option<string?> Game = TextOption("--game", "PATH", "the game's executable",
            "the game that verifies submitted laps by replaying them (./run passes the one it builds)");
        public readonly Option<bool> Version = new("--version") { Description = "print the version and the commit it was built from", Arity = ArgumentArity.Zero };
        public readonly Option<bool> Help = new("--help", "-h") { Description = "show this text", Arity = ArgumentArity.Zero };

        /// <summary>
        /// Parse registers the options from this array and HelpText prints them in its order, so a
        /// new option must be added here to be recognised and listed.
        /// </summary>
        public Option[] All => [Services, Promo, Port, Db, DataDir, Bind, AdminTokenFile, KeepDays, Game, Version, Help];
    }

    /// <summary>The options, or null with a one-line reason in <paramref name="error"/>.</summary>
    public static ServicesCommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var syntax = new Syntax();
        var root = new RootCommand("Zelvaro's publisher services");
        // Only these options: no built-in help or version, no [directives].
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var option in syntax.All) root.Options.Add(option);
        var result = root.Parse(args, Configuration);
        // Looked at before Errors, because the library also reports an unmatched token as an error
        // of its own; this order gives the user the wording below instead.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            error = token.StartsWith('-') ? $"unknown option {token}" : $"unexpected argument {token}";
            return null;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        // The given values have passed their parsers by now, so a null option value means the
        // option was absent. For the promotion port, --promo-server 9000 gives 9000, the bare
        // option gives the default port, and no option gives null, which selects the publisher's
        // server.
        var parsed = new ServicesCommandLine
        {
            Help = result.GetValue(syntax.Help),
            Version = result.GetValue(syntax.Version),
            PromoServerPort = result.GetResult(syntax.Promo) != null ? result.GetValue(syntax.Promo) : null,
            Port = result.GetValue(syntax.Port),
            Db = result.GetValue(syntax.Db),
            DataDir = result.GetValue(syntax.DataDir),
            Bind = result.GetValue(syntax.Bind) ?? IPAddress.Loopback,
            AdminTokenFile = result.GetValue(syntax.AdminTokenFile),
            KeepDays = result.GetValue(syntax.KeepDays),
            Game = result.GetValue(syntax.Game),
        };
        if (parsed.PromoServerPort != null && (result.GetValue(syntax.Services) || parsed.Port != null || parsed.Db != null || parsed.DataDir != null
            || result.GetResult(syntax.Bind) != null || parsed.AdminTokenFile != null || parsed.KeepDays != null || parsed.Game != null))
        {
            error = "--promo-server serves the feed alone: it takes no --services, --port, --db, --data-dir, --bind, --admin-token-file, --keep-days or --game";
            return null;
        }
        if (!IPAddress.IsLoopback(parsed.Bind) && parsed.AdminTokenFile == null)
        {
            error = $"--bind {parsed.Bind} opens the page to the network: it needs --admin-token-file FILE";
            return null;
        }
        error = null;
        return parsed;
    }

    /// <summary>The help text, one line an option.</summary>
    public static string HelpText
    {
        get
        {
            var text = new StringBuilder();
            text.AppendLine("Usage: zelvaro-services [--services] [--port N] [--db FILE|URL] [--data-dir DIR]");
            text.AppendLine("                        [--bind ADDRESS --admin-token-file FILE] [--keep-days N] [--game PATH]");
            text.AppendLine("       zelvaro-services --promo-server [PORT]");
            text.AppendLine();
            text.AppendLine("The publisher's side of Zelvaro, on 127.0.0.1 (or --bind) until Ctrl+C.");
            text.AppendLine();
            foreach (var option in new Syntax().All)
            {
                // The label column is 23 characters wide, which --admin-token-file FILE fills
                // exactly. PadRight never cuts, so a longer label would push its own description
                // out of line.
                var label = option.HelpName is { } value ? $"{option.Name} {value}" : option.Name;
                text.AppendLine("  " + label.PadRight(23) + " " + option.Description);
            }
            return text.ToString().TrimEnd();
        }
    }

    /// <summary>
    /// Arity ZeroOrOne lets an option without a value reach the parser below, so the user reads
    /// which range is needed instead of the library's arity message. A null whenBare makes the
    /// missing value an error; any other becomes the result.
    /// </summary>
    static Option<int?> PortOption(string name, string helpName, string description, int? whenBare) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
            {
                if (whenBare == null) result.AddError($"{name} needs a port from 1 to 65535");
                return whenBare;
            }
            var text = result.Tokens[0].Value;
            // Digits only, and no 0, which would ask the system for any free port. 65536 is
            // refused too, while 080 reads as 80.
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value is >= 1 and <= 65535) return value;
            result.AddError($"{name} needs a port from 1 to 65535, not {text}");
            return null;
        },
    };

    /// <summary>
    /// Builds an option whose value is any non-blank text; need completes the error sentence, as in
    /// "--data-dir needs a folder". ZeroOrOne again leaves the missing value to this parser.
    /// </summary>
    static Option<string?> TextOption(string name, string helpName, string need, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result =>
        {
            // A NUL character is refused here because .NET's path functions throw on one. The
            // value that passes is returned as typed, with any spaces around it kept.
            if (result.Tokens.Count == 0 || string.IsNullOrWhiteSpace(result.Tokens[0].Value) || result.Tokens[0].Value.Contains('\0'))
            {
                result.AddError($"{name} needs {need}");
                return null;
            }
            return result.Tokens[0].Value;
        },
    };
}
