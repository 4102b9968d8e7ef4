/*
 * Turns the command line of the reliability tools into one soak, fault or fuzz run and hands back
 * that run's exit code. Run collects name and value pairs, checks the names against the chosen
 * command, then converts the values while building the arguments of the run, so a bad value stops
 * it before the run starts. Bad input ends in Misused, either directly or through a
 * FormatException thrown by Number or Flag.
 */
using System.Globalization;
using Zelvaro.Tools.Reliability;

namespace Zelvaro.Tools;

/// <summary>The command line of the reliability tools: one run per command, its options, its exit code (0 passed, 1 failed, 2 misused).</summary>
public static class ToolCommands
{
    public const string Usage = """
        Usage:
          tools/soak   [--rounds N] [--data-dir DIR] [--in-process yes]
              scripted rounds through the driver (default 100), the autopilot on its grip and its
              drift line by turns; with --in-process yes the game runs inside the tool and its live
              heap is measured instead of its resident memory
          tools/faults [--kills N] [--seed N]
              SIGKILLs during play (default 100), with second games started on the folder and some
              rounds' flushes failing, then flushes failing (EIO, ENOSPC), only the folder's flush
              failing, a full data folder, no display, no audio device, and the network coming and going
          tools/fuzz   [--commands N] [--seed N]
              random input and driver requests (default 5000), damaged preference files, special
              files and links in the data folder (one at a time, then at every file the game reads,
              headless and windowed), the protocol's edges and the store filled to its cap, damaged
              and hostile promotion feeds and redirects
        Exit code: 0 passed, 1 failed, 2 misused.
        """;

    public static int Run(string[] args, TextWriter output)
    {
        // Help is looked for in every position, so "soak --rounds --help" prints the usage and
        // returns 0 instead of reading "--help" as a value.
        if (args.Length == 0 || args.Any(a => a is "--help" or "-h"))
        {
            output.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            // Options come strictly in pairs, so a trailing name without a value is refused here
            // too. The value is taken unchecked, and a repeated option keeps its last value.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) return Misused(output, $"unexpected argument {args[i]}");
            options[args[i]] = args[++i];
        }
        try
        {
            var known = args[0] switch
            {
                "soak" => new[] { "--rounds", "--data-dir", "--in-process" },
                "faults" => ["--kills", "--seed"],
                "fuzz" => ["--commands", "--seed"],
                _ => [],
            };
            // An unknown command has an empty list, so with options it is refused here, and
            // without them by the last arm of the switch below.
            if (options.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) return Misused(output, $"{args[0]} does not take {unknown}");
            return args[0] switch
            {
                "soak" => SoakRun.Run(Number(options, "--rounds", 100), output, options.GetValueOrDefault("--data-dir"), Flag(options, "--in-process")).Finish(),
                "faults" => FaultRun.Run(Number(options, "--kills", 100), Number(options, "--seed", Environment.TickCount & 0xFFFF), output).Finish(),
                "fuzz" => FuzzRun.Run(Number(options, "--commands", 5000), Number(options, "--seed", Environment.TickCount & 0xFFFF), output).Finish(),
                _ => Misused(output, $"unknown command {args[0]}"),
            };
        }
        catch (FormatException e)
        {
            return Misused(output, e.Message);
        }
    }

    /// <summary>
    /// An absent option gives the fallback. Only digits with an optional leading sign parse: "+5"
    /// gives 5, while "-1", "1,000", " 5" and anything above int.MaxValue throw.
    /// </summary>
    static int Number(Dictionary<string, string> options, string name, int fallback)
    {
        if (!options.Remove(name, out var text)) return fallback;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= 0
            ? value
            : throw new FormatException($"{name} needs a whole number, not {text}");
    }

    /// <summary>
    /// Absent means false; the accepted words are case-sensitive, so "Yes" throws.
    /// </summary>
    static bool Flag(Dictionary<string, string> options, string name) =>
        options.Remove(name, out var text) && (text is "yes" or "true" or "1" ? true : text is "no" or "false" or "0" ? false : throw new FormatException($"{name} takes yes or no, not {text}"));

    static int Misused(TextWriter output, string problem)
    {
        output.WriteLine($"zelvaro tools: {problem}");
        output.WriteLine(Usage);
        return 2;
    }
}
