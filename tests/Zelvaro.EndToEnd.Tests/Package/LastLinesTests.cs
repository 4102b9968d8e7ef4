/*
 * Checks which lines LastLines keeps of a long output and what Reason makes of them: the program's
 * own message where there is one, else the tail.
 */
using Zelvaro.Desktop.Hosting;

namespace Zelvaro.EndToEnd.Tests.Package;

/// <summary>What the Windows build, started from Explorer with nobody reading its streams, shows when it cannot start.</summary>
public sealed class LastLinesTests
{
    [Fact]
    public void Only_the_last_lines_are_kept_and_the_games_own_reason_is_picked_out_of_them()
    {
        var said = new LastLines(3);
        for (var i = 0; i < 1000; i++) said.WriteLine($"Requesting Interstitial Ad. {i}");
        said.WriteLine("zelvaro: cannot start: the game is already running there: C:\\Users\\Zoë\\AppData\\Local\\Zelvaro (process 4242)\r");
        said.Write("Audio device unavailable");

        // Three finished lines are kept, the last without its \r; the text from Write, which has
        // no line end yet, comes as a fourth.
        Assert.Equal(["Requesting Interstitial Ad. 998", "Requesting Interstitial Ad. 999",
            "zelvaro: cannot start: the game is already running there: C:\\Users\\Zoë\\AppData\\Local\\Zelvaro (process 4242)", "Audio device unavailable"], said.Lines);
        // The zelvaro line wins although other text follows it, and loses its prefix.
        Assert.Equal("cannot start: the game is already running there: C:\\Users\\Zoë\\AppData\\Local\\Zelvaro (process 4242)", said.Reason());
    }

    [Fact]
    public void Without_a_line_of_its_own_the_reason_is_the_last_lines_said()
    {
        var said = new LastLines(40);
        for (var i = 0; i < 12; i++) said.WriteLine($"line {i}");

        Assert.Equal(string.Join(Environment.NewLine, Enumerable.Range(2, 10).Select(i => $"line {i}")), said.Reason());
    }
}
