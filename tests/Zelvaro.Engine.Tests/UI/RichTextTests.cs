/*
 * Pins down how colour markup turns into coloured runs and plain text, and when a label parses
 * again. The theory sends each table row through both RichText.Parse and RichText.Strip, and
 * flattens the runs to one string so that a row can state them as text. The last test covers the
 * run list that a Text label keeps between reads.
 */
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// A space after a semicolon belongs to the next run, as in "; rest". Closing a nested colour
    /// returns to the outer one, so c is green again in the a, b, c row.
    /// </summary>
    public static TheoryData<string, string, string> Markup => new()
    {
        // marked-up text, its runs as "text|#rrggbb" joined by ";" (no colour: "text|-"), the plain text
        { "Plain", "Plain|-", "Plain" },
        { "<color=#FF0000>Red</color> rest", "Red|#ff0000; rest|-", "Red rest" },
        { "Coins <color=#FFD700>x2</color>!", "Coins |-;x2|#ffd700;!|-", "Coins x2!" },
        { "<color=#00FF00>a<color=#0000FF>b</color>c</color>", "a|#00ff00;b|#0000ff;c|#00ff00", "abc" },
        { "<color=red>hot</color>", "hot|#ff0000", "hot" },
        { "<b>bold</b>", "bold|-", "bold" },
        { "stray </color> stays", "stray </color> stays|-", "stray </color> stays" },
        { "a < b > c", "a < b > c|-", "a < b > c" },
        { "<color=#nothex>x</color>", "<color=#nothex>x</color>|-", "<color=#nothex>x</color>" },
        { "open <color=#FFFFFF>to the end", "open |-;to the end|#ffffff", "open to the end" },
        { "ends with <", "ends with <|-", "ends with <" },
        { "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_markup_splits_into_runs_and_anything_else_stays_as_text(string markup, string runs, string plain)
    {
        var parsed = RichText.Parse(markup);

        Assert.Equal(runs, string.Join(";", parsed.Select(Describe)));
        Assert.Equal(plain, RichText.Strip(markup));
    }

    static string Describe(TextRun r) => $"{r.text}|{(r.color is { } c ? Hex(c) : "-")}";

    /// <summary>
    /// Channels run from 0 to 1 and are rounded, because a bare cast would turn 254.7 into 254.
    /// </summary>
    static string Hex(Color c) => $"#{(int)MathF.Round(c.r * 255):x2}{(int)MathF.Round(c.g * 255):x2}{(int)MathF.Round(c.b * 255):x2}";

    [Fact]
    public void A_label_parses_again_only_when_its_text_changes()
    {
        TestHost.Boot();
        var label = new GameObject("l").AddComponent<Text>();
        label.text = "<color=#FF0000>1</color>";
        var first = label.Runs;
        // Compares references: a second read must return the same list, not an equal one.
        Assert.Same(first, label.Runs);

        label.text = "<color=#FF0000>2</color>";
        Assert.Equal("2", Assert.Single(label.Runs).text);
        Assert.Equal("2", label.PlainText);

        // The text is unchanged, yet the runs must now hold the tags as typed.
        label.richText = false;
        Assert.Equal("<color=#FF0000>2</color>", Assert.Single(label.Runs).text);
    }
}
