/*
 * Runs the built game as a child process and checks its replies, exit codes and saved data from
 * the outside. Each run goes through one helper that writes the whole input at once, closes it and
 * collects the output, so a test cannot react to a reply in the middle of a run. Replies are
 * matched to requests by position, which means adding a request to a script shifts the indexes
 * after it. Runs that share the data folder act as launches of the same install.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>The built executable, started as a script starts it, talking over its real standard streams.</summary>
public sealed class DriverProcessTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reading starts before the input is written, so neither side can block on a full pipe.
    /// Closing the input lets a script without "quit" end the game, and a run that outlasts 60
    /// seconds is killed and fails the test. Empty output lines are dropped before the replies are
    /// returned.
    /// </summary>
    static (int ExitCode, string[] Output, string Errors) RunGame(string input, params string[] args)
    {
        using var process = Process.Start(GameProcess.Headless(args))!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit at the end of its input");
        }
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (process.ExitCode, lines, errors.Result);
    }

    /// <summary>
    /// Two requests, hence two replies at the front of each script that uses it. The extra step
    /// gives the menu a frame to run its start after the scene changes. There is no newline at the
    /// end, so callers must add one before the next request.
    /// </summary>
    const string OpenMenu = """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":10}""" + "\n" + """{"cmd":"step"}""";

    [Fact]
    public void A_script_plays_over_the_standard_streams_and_the_store_keeps_its_coins()
    {
        // Six requests in all: two from OpenMenu and four here. There is no "quit", so this run
        // also shows that the game exits with code 0 when its input ends.
        var script = string.Join("\n",
            OpenMenu,
            """not json""",
            """{"cmd":"click","text":"CLAIM"}""",
            """{"cmd":"prefs"}""",
            """{"cmd":"get","path":"SystemInfo.deviceUniqueIdentifier"}""") + "\n";
        var (exit, replies, errors) = RunGame(script, "--headless", "--drive", "--data-dir", dataFolder);

        Assert.True(exit == 0, errors);
        // Every line of standard output is a reply, one per request, in order.
        Assert.Equal(6, replies.Length);
        var parsed = replies.Select(r => JsonDocument.Parse(r).RootElement).ToArray();
        // The broken line gets an ok:false reply of its own and the requests after it still work,
        // so one bad line does not end the session.
        Assert.Equal([true, true, false, true, true, true], parsed.Select(p => p.GetProperty("ok").GetBoolean()));
        // Comparing the raw JSON pins the stored type as well as the amount.
        Assert.Equal("""{"int":500}""", parsed[4].GetProperty("prefs").GetProperty("GameScore").GetRawText());
        // The store is opened from disk after the process has gone, so the coins were really saved
        // and not merely held in memory.
        Assert.Equal(500, PreferenceStore.Open(dataFolder).GetInt("GameScore"));
        Assert.True(File.Exists(Path.Combine(dataFolder, LogFileSink.FileName)));

        // A second run on the same folder is the same install: same device, same coins, and no second
        // welcome gift to claim.
        var deviceId = parsed[5].GetProperty("value").GetString();
        Assert.True(Guid.TryParse(deviceId, out _));
        // Five requests this time: replies 0 and 1 open the menu, 2 is the refused claim, 3 the
        // device id and 4 the answer to "quit".
        var again = RunGame(OpenMenu + "\n" + """{"cmd":"click","text":"CLAIM"}""" + "\n" + """{"cmd":"get","path":"SystemInfo.deviceUniqueIdentifier"}""" + "\n" + """{"cmd":"quit"}""" + "\n",
            "--headless", "--drive", "--data-dir", dataFolder);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal(5, again.Output.Length);
        Assert.Equal("no active button or toggle with the text \"CLAIM\"", JsonDocument.Parse(again.Output[2]).RootElement.GetProperty("error").GetString());
        Assert.Equal(deviceId, JsonDocument.Parse(again.Output[3]).RootElement.GetProperty("value").GetString());
        Assert.Equal(500, PreferenceStore.Open(dataFolder).GetInt("GameScore"));
        // Two launches on one folder count as two sessions, while the coins above stay at 500
        // because the gift was not paid again.
        Assert.Equal(2, PreferenceStore.Open(dataFolder).GetInt("SessionsCount"));
    }

    [Fact]
    public void The_command_line_explains_itself_and_refuses_what_it_does_not_know()
    {
        var help = RunGame("", "--help");
        Assert.Equal(0, help.ExitCode);
        var text = string.Join("\n", help.Output);
        foreach (var option in new[] { "--headless", "--drive", "--data-dir", "--offline", "--feed-url", "--seed", "--level", "--collector", "--dev", "--fps", "--help" })
            Assert.Contains(option, text);

        // The first row spells out its array so that the compiler can infer the type of the
        // bracketed rows after it. The last row uses a name of 256 bytes, one more than the limit,
        // to test the boundary itself.
        foreach (var (args, reason) in new[]
        {
            (new[] { "--warp-speed" }, "unknown option --warp-speed"),
            (["--headless", "--drive", "--data-dir", dataFolder, "--level", "77"], "--level needs a scene's build index from 0 (the menu) to 24, not 77"),
            (["--headless", "--fps", "-5"], "--fps needs a frame rate from 0 (uncapped) to 1000, not -5"),
            (["--headless", "--data-dir", "   "], "--data-dir needs a folder, not an empty or blank name"),
            (["--headless", "--drive", "--level", "+1"], "--level needs a scene's build index from 0 (the menu) to 24, not +1"),
            (["--headless", "--drive", "--data-dir", "/tmp/" + new string('d', 256)], "--data-dir needs a shorter name: one of its names is 256 bytes long (dddddddddddddddddddddddd...), past the 255 a folder takes"),
        })
        {
            var refused = RunGame("", args);
            // A refused command line exits with 2 and the missing display below with 1, so a
            // calling script can tell them apart. The reason goes to standard error, leaving
            // standard output empty for whoever parses replies.
            Assert.Equal(2, refused.ExitCode);
            Assert.Equal($"zelvaro: {reason} (--help lists the options)", refused.Errors.TrimEnd('\n'));
            Assert.Empty(refused.Output);
        }

        // Without "--headless" the game wants a window; the arguments are valid, so it gets past
        // parsing and fails only at the display.
        var noDisplay = RunGame("", "--data-dir", dataFolder);
        Assert.Equal(1, noDisplay.ExitCode);
        Assert.Contains("no display", noDisplay.Errors);
    }
}
