namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// What the command line asked for. <see cref="Parse"/> reads it through <see cref="CommandLineSyntax"/>
/// and refuses anything it does not know or cannot use.
/// </summary>
public sealed record CommandLineOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public bool Headless { get; init; }
    public bool Drive { get; init; }
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public string? FeedUrl { get; init; }
    public int? Seed { get; init; }
    public int? Level { get; init; }
    public string? CollectorUrl { get; init; }

    /// <summary>The shared records server (--records-url); none sends nothing.</summary>
    public string? RecordsUrl { get; init; }
    public bool Dev { get; init; }
    /// <summary>--fps: the frame rate cap of this run, over the one in the display settings; null when not given.</summary>
    public int? Fps { get; init; }
    /// <summary>--replay: the lap record to drive again headless; null when not given.</summary>
    public string? Replay { get; init; }

    /// <summary>The frame cap until the player chooses one in the display settings.</summary>
    public const int DefaultFps = 60;
    public const int MaxFps = 1000;

    /// <summary>What --help prints: every option with what it does.</summary>
    public static string HelpText => CommandLineSyntax.HelpText;

    /// <summary>The options, or null with a one-line reason in <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error) => CommandLineSyntax.Parse(args, out error);
}
