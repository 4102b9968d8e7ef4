using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Zelvaro.Game;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The game's command line as a table of options read by System.CommandLine: each option knows its
/// help line, how its value is checked, and what it sets in <see cref="CommandLineOptions"/>. A new
/// option is one more entry in <see cref="CreateTable"/>. A refused command line gets one line that
/// names the option and the value it could not use.
/// </summary>
public static class CommandLineSyntax
{
    /// <summary>Where the descriptions start in the help text.</summary>
    const int DescriptionColumn = 24;
    const int HelpWidth = 100;

    /// <summary>One option of the table: the parser's option and what its value does to the options record.</summary>
    sealed record Entry(Option Option, Func<ParseResult, CommandLineOptions, CommandLineOptions> Apply);

    static List<Entry> CreateTable() =>
    [
        Flag("--headless", "no window and no audio; time moves one frame of 1/60 s at a time", o => o with { Headless = true }),
        Flag("--drive", "read driver commands (one JSON object a line) on standard input and answer each on standard output; see DRIVER.md",
            o => o with { Drive = true }),
        Text("--data-dir", "DIR", "a folder",
            "keep the preferences, the log and the analytics file in DIR (default: $XDG_DATA_HOME/zelvaro, else ~/.local/share/zelvaro; on Windows %LOCALAPPDATA%\\Zelvaro)",
            (o, dir) => o with { DataDir = dir }, FolderProblem),
        Flag("--offline", "start with the network unreachable", o => o with { Offline = true }),
        Text("--feed-url", "URL", "an address", "read the cross-promotion feed from URL", (o, url) => o with { FeedUrl = url }),
        Number("--seed", "N", int.MinValue, int.MaxValue, "a whole number", "seed of the game's random numbers (default: fixed when headless)",
            (o, seed) => o with { Seed = seed }),
        Number("--level", "N", GameScenes.MenuIndex, LevelCatalog.LastLevel,
            $"a scene's build index from {GameScenes.MenuIndex} (the menu) to {LevelCatalog.LastLevel}",
            "start in the scene with build index N instead of the splash: 0 the menu, 1 to 20 the career, 21 free roam, 22 to 24 the challenges",
            (o, level) => o with { Level = level }),
        Text("--collector", "URL", "an address", "also post the analytics events to the collector at URL", (o, url) => o with { CollectorUrl = url }),
        Text("--records-url", "URL", "an address", "share best laps and scores with the records server at URL", (o, url) => o with { RecordsUrl = url }),
        Flag("--dev", "show the developer panel in the menu", o => o with { Dev = true }),
        Number("--fps", "N", 0, CommandLineOptions.MaxFps, $"a frame rate from 0 (uncapped) to {CommandLineOptions.MaxFps}",
            $"frame rate cap of the window for this run, 0 for none (default: the display settings' cap, {CommandLineOptions.DefaultFps} until changed)", (o, fps) => o with { Fps = fps }),
        Text("--replay", "FILE", "a lap record",
            "drive the lap record FILE (a laps/level-NN.lap of the data folder) again headless with this build, print its result as one JSON line and exit: 0 when it finishes in the recorded time, 4 when not, 5 when the record cannot be replayed",
            (o, file) => o with { Replay = file }),
        Flag("--version", "print the version and the commit it was built from", o => o with { Version = true }),
        Flag("--help", "show this text", o => o with { Help = true }, "-h"),
    ];

    /// <summary>
    /// Response files (@file) stay off: a data folder or an address that starts with @ means itself, and
    /// nothing on the command line makes the game read another file for more options.
    /// </summary>
    static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>The options of the publisher's servers, which run as a program of their own.</summary>
    static readonly string[] PublisherOptions = ["--services", "--promo-server"];

    /// <summary>The options, or null with a one-line reason in <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var table = CreateTable();
        var root = new RootCommand("Zelvaro, a drift-racing game");
        // Only the table's options: no --version, no built-in help text, no [directives].
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var entry in table) root.Options.Add(entry.Option);

        var result = root.Parse(args, Configuration);
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            error = PublisherOptions.Contains(token.Split('=')[0]) ? $"{token.Split('=')[0]} belongs to the publisher's program, zelvaro-services, not to the game"
                : token.StartsWith('-') ? $"unknown option {token}" : $"unexpected argument {token}";
            return null;
        }
        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }
        error = null;
        var options = new CommandLineOptions();
        foreach (var entry in table)
            if (result.GetResult(entry.Option) != null) options = entry.Apply(result, options);
        return options;
    }

    /// <summary>The help text, written from the table.</summary>
    public static string HelpText
    {
        get
        {
            var text = new StringBuilder();
            text.AppendLine("Usage: zelvaro [options]");
            text.AppendLine();
            text.AppendLine("Zelvaro, a drift-racing game. With no options it opens the game's window.");
            text.AppendLine();
            foreach (var entry in CreateTable())
            {
                var label = entry.Option.HelpName is { } value ? $"{entry.Option.Name} {value}" : entry.Option.Name;
                AppendWrapped(text, "  " + label.PadRight(DescriptionColumn - 3) + " ", entry.Option.Description ?? "");
            }
            text.AppendLine();
            text.AppendLine("Examples:");
            text.AppendLine("  zelvaro                                        play");
            text.AppendLine("  zelvaro --headless --drive --data-dir /tmp/z   drive the game from a script");
            text.AppendLine("  zelvaro --level 5                              jump straight into level 5");
            text.Append("  zelvaro --replay level-05.lap                  check a recorded lap's time");
            return text.ToString();
        }
    }

    static void AppendWrapped(StringBuilder text, string lead, string description)
    {
        var line = new StringBuilder(lead);
        foreach (var word in description.Split(' '))
        {
            if (line.Length > DescriptionColumn && line.Length + 1 + word.Length > HelpWidth)
            {
                text.AppendLine(line.ToString());
                line.Clear().Append(' ', DescriptionColumn);
            }
            else if (line.Length > DescriptionColumn) line.Append(' ');
            line.Append(word);
        }
        text.AppendLine(line.ToString());
    }

    static Entry Flag(string name, string description, Func<CommandLineOptions, CommandLineOptions> set, params string[] aliases)
    {
        // A flag takes no value: a word after it is an argument of its own, and refused as one.
        var option = new Option<bool>(name, aliases) { Description = description, Arity = ArgumentArity.Zero };
        return new Entry(option, (result, options) => result.GetValue(option) ? set(options) : options);
    }

    /// <summary>
    /// A whole number from <paramref name="min"/> to <paramref name="max"/>; with <paramref name="whenBare"/>
    /// the number may be left out, and a value that does not parse as one is still refused.
    /// </summary>
    static Entry Number(string name, string helpName, int min, int max, string need, string description,
        Func<CommandLineOptions, int, CommandLineOptions> set, int? whenBare = null)
    {
        var option = new Option<int?>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    if (whenBare == null) result.AddError($"{name} needs {need}");
                    return whenBare;
                }
                var text = result.Tokens[0].Value;
                // A number that cannot be negative is written in digits alone: "-0" and "+1" are refused.
                var styles = min >= 0 ? NumberStyles.None : NumberStyles.AllowLeadingSign;
                if (int.TryParse(text, styles, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max) return value;
                result.AddError($"{name} needs {need}, not {text}");
                return null;
            },
        };
        return new Entry(option, (result, options) => result.GetValue(option) is { } value ? set(options, value) : options);
    }

    /// <summary>A text value that must be there and must not be blank; <paramref name="problem"/> may refuse more.</summary>
    static Entry Text(string name, string helpName, string need, string description, Func<CommandLineOptions, string, CommandLineOptions> set,
        Func<string, string, string?>? problem = null)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0)
                {
                    result.AddError($"{name} needs {need}");
                    return null;
                }
                var text = result.Tokens[0].Value;
                if (string.IsNullOrWhiteSpace(text))
                {
                    result.AddError($"{name} needs {need}, not an empty or blank name");
                    return null;
                }
                if (problem?.Invoke(name, text) is { } refusal)
                {
                    result.AddError(refusal);
                    return null;
                }
                return text;
            },
        };
        return new Entry(option, (result, options) => result.GetValue(option) is { } value ? set(options, value) : options);
    }

    /// <summary>
    /// A data folder that is an existing file, or a name longer than the system takes, can never hold
    /// the store: said now, not as a failed start.
    /// </summary>
    static string? FolderProblem(string name, string path) =>
        !Zelvaro.Engine.DataFolder.IsUsableOverride(path) ? $"{name} needs a folder, not {path}"
        : Zelvaro.Engine.DataFolder.LengthProblem(path) is { } tooLong ? $"{name} needs a shorter name: {tooLong}"
        : File.Exists(path) ? $"{name} {path} is a file, not a folder"
        : OperatingSystem.IsWindows() && Zelvaro.Engine.WindowsPaths.NamesDevice(path) ? $"{name} {path} is a device, not a folder" : null;
}
