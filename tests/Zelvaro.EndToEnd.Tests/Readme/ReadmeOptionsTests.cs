using System.Text.RegularExpressions;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Services.Hosting;

namespace Zelvaro.EndToEnd.Tests.Readme;

/// <summary>
/// The README's options tables and the programs' --help texts list the same options, so that neither
/// promises an option the other does not know.
/// </summary>
public sealed partial class ReadmeOptionsTests
{
    public static TheoryData<string, string> Programs => new()
    {
        { "`./run --help` lists them all:", CommandLineSyntax.HelpText },
        { "`zelvaro-services --help` (`./run --services --help`) lists its options:", ServicesCommandLine.HelpText },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void The_readme_table_lists_exactly_the_options_of_the_help_text(string tableIntro, string helpText)
    {
        var inHelp = HelpOption().Matches(helpText).Select(m => m.Groups[1].Value).ToHashSet();
        var inReadme = OptionsTable(tableIntro);

        Assert.NotEmpty(inHelp);
        Assert.Equal(inHelp.Order(), inReadme.Order());
    }

    /// <summary>The option that starts each row's first cell in the table right after the intro line.</summary>
    static HashSet<string> OptionsTable(string tableIntro)
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        int start = Array.IndexOf(lines, tableIntro);
        Assert.True(start >= 0, $"README.md has no line \"{tableIntro}\"");
        return lines.Skip(start + 1).SkipWhile(string.IsNullOrWhiteSpace).TakeWhile(line => line.StartsWith('|'))
            .Select(line => TableOption().Match(line)).Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
    }

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Zelvaro.slnx"))) return folder.FullName;
        throw new InvalidOperationException($"no Zelvaro.slnx above {AppContext.BaseDirectory}");
    }

    [GeneratedRegex(@"^  (--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex HelpOption();

    [GeneratedRegex(@"^\| `(--[a-z-]+)")]
    private static partial Regex TableOption();
}
