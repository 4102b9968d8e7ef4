using System.Diagnostics;
using System.Text;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The edges of the driver's protocol and the command line: a blank line, a name given twice, an
/// empty preference key, values that fill the store to what it can read back (every write answered
/// "saved": true must be there at the next start, every one past the cap refused), and numbers and
/// folders the command line must refuse with code 2.
/// </summary>
public static class ProtocolEdges
{
    const int MaxValueChars = 1_500_000;

    public static void Run(RunReport report, int writes, int seed, Func<string, GameChannel> startGame)
    {
        Nits(report, startGame);
        UpToTheCap(report, writes, seed, startGame);
        CommandLine(report);
    }

    /// <summary>Each request must be answered with ok:false and its reason, and none may change the store or end the game.</summary>
    static void Nits(RunReport report, Func<string, GameChannel> startGame)
    {
        (string Line, string Reason)[] cases =
        [
            ("", "a blank line is not a request"),
            ("  \t", "a blank line is not a request"),
            ("""{"cmd":"scene","cmd":"quit"}""", "\"cmd\" is given twice"),
            ("""{"cmd":"quit","cmd":"scene"}""", "\"cmd\" is given twice"),
            ("""{"cmd":"setpref","key":"GameScore","int":1,"int":999999}""", "\"int\" is given twice"),
            ("""{"cmd":"setpref","key":"","int":5}""", "an empty key is not stored"),
            ("""{"cmd":"setpref","key":"","string":""}""", "an empty key is not stored"),
        ];
        var folder = NewFolder();
        try
        {
            using var game = startGame(folder);
            new PlayerScript(game).WaitForScene(0);
            game.Ok(Requests.SetPrefInt("GameScore", 1234));
            var before = game.Ok(Requests.Prefs).GetProperty("prefs").GetRawText();
            var failures = report.Failures.Count;
            foreach (var (line, reason) in cases)
            {
                var reply = game.Send(line);
                var error = reply.TryGetProperty("error", out var e) ? e.GetString() ?? "" : "";
                if (reply.GetProperty("ok").GetBoolean() || !error.Contains(reason, StringComparison.Ordinal))
                    report.Fail($"protocol: {GameChannel.Shorten(line)} was answered {GameChannel.Shorten(reply.GetRawText())}, not with \"{reason}\"");
            }
            if (game.Ok(Requests.Prefs).GetProperty("prefs").GetRawText() != before) report.Fail("protocol: a refused request changed the store");
            game.Ok(Requests.Scene);
            if (!game.Quit(TimeSpan.FromSeconds(30))) report.Fail("protocol: the game did not quit");
            if (report.Failures.Count == failures)
                report.Say($"protocol: {cases.Length} requests (blank lines, names given twice, empty keys) each answered with its reason; nothing changed, the game played on");
        }
        catch (GameProcessException e)
        {
            report.Fail($"protocol: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>
    /// Large values of every kind of text (plain, escaped, not well-formed UTF-16, under keys of the same
    /// kinds), written until the store is full and beyond: what was answered saved must all come back at
    /// the next start, and nothing may be set aside.
    /// </summary>
    static void UpToTheCap(RunReport report, int writes, int seed, Func<string, GameChannel> startGame)
    {
        var random = new System.Random(seed);
        var folder = NewFolder();
        var acknowledged = new Dictionary<string, string>(StringComparer.Ordinal);
        int refused = 0;
        try
        {
            using (var game = startGame(folder))
            {
                new PlayerScript(game).WaitForScene(0);
                for (var i = 0; i < writes; i++)
                {
                    var key = acknowledged.Count > 0 && random.Next(4) == 0 ? acknowledged.Keys.ElementAt(random.Next(acknowledged.Count)) : Text(random, random.Next(1, 40));
                    var value = Text(random, random.Next(MaxValueChars));
                    var reply = game.Send(Requests.SetPrefString(key, value));
                    if (reply.GetProperty("ok").GetBoolean())
                    {
                        if (reply.GetProperty("saved").GetBoolean()) acknowledged[key] = value;
                        else report.Fail($"up to the cap: a write was answered as not saved on a sound disk");
                    }
                    else if (reply.GetProperty("error").GetString() is { } error && error.Contains("past the", StringComparison.Ordinal)) refused++;
                    else report.Fail($"up to the cap: a write was refused for another reason: {GameChannel.Shorten(reply.GetRawText())}");
                }
                if (!game.Quit(TimeSpan.FromSeconds(60))) report.Fail("up to the cap: the game did not quit");
            }
            var store = PreferenceStore.Open(folder);
            var lost = acknowledged.Count(pair => store.GetString(pair.Key, "\u0000missing") != pair.Value);
            if (lost > 0) report.Fail($"up to the cap: {lost} of {acknowledged.Count} keys answered as saved did not come back at the next start");
            if (Directory.GetFiles(folder).Any(f => f.Contains(".corrupt-", StringComparison.Ordinal))) report.Fail("up to the cap: the next start set the store aside");
            var size = new FileInfo(Path.Combine(folder, PreferenceStore.DefaultFileName)).Length;
            if (size > PreferenceStore.MaxFileBytes) report.Fail($"up to the cap: the store grew to {size} bytes");
            report.Say($"up to the cap: {writes} writes of up to {MaxValueChars:N0} characters; {acknowledged.Count} keys saved and all back at the next start, {refused} refused as past the cap; the store is {size:N0} of {PreferenceStore.MaxFileBytes:N0} bytes");
        }
        catch (GameProcessException e)
        {
            report.Fail($"up to the cap: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>Text of one kind, chosen at random: plain letters, characters that take an escape each, letters beyond ASCII with surrogate pairs among them, or anything up to CJK.</summary>
    static string Text(System.Random random, int length)
    {
        var kind = random.Next(4);
        var text = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            if (kind == 2 && random.Next(10) == 0 && i + 1 < length)
            {
                text.Append("\U0001F3CE");
                i++;
                continue;
            }
            text.Append(kind switch
            {
                0 => (char)('a' + random.Next(26)),
                1 => (char)random.Next(1, 0x20),
                2 => 'é',
                _ => (char)random.Next(0x20, 0x3000),
            });
        }
        return text.ToString();
    }

    /// <summary>Values the command line must refuse with exit code 2 and one line, before anything starts.</summary>
    static void CommandLine(RunReport report)
    {
        var tooDeep = Path.Combine(Path.GetTempPath(), string.Join("/", Enumerable.Repeat("folder", 700)));
        var tooLongName = Path.Combine(Path.GetTempPath(), new string('n', 300));
        string[][] cases =
        [
            ["--level", "-0"], ["--level", "+1"], ["--level=+20"], ["--level", "٣"], ["--fps", "+60"],
            ["--data-dir", tooDeep], ["--data-dir", tooLongName],
        ];
        var failures = report.Failures.Count;
        foreach (var args in cases)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(Zelvaro.Desktop.Hosting.Launcher).Assembly.Location);
            foreach (var arg in new[] { "--headless", "--drive" }.Concat(args)) start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            process.StandardInput.Close();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var shown = GameChannel.Shorten(string.Join(" ", args));
            if (process.ExitCode != Zelvaro.Desktop.Hosting.ExitCodes.BadCommandLine || lines.Length != 1 || !lines[0].Contains(args[0].Split('=')[0], StringComparison.Ordinal))
                report.Fail($"command line: {shown} exited with code {process.ExitCode}, saying: {GameChannel.Shorten(errors.Trim())}");
        }
        if (Directory.Exists(tooLongName)) report.Fail("command line: a refused data folder was made");
        if (report.Failures.Count == failures)
            report.Say($"command line: {cases.Length} values (signed levels and frame rates, a level in other digits, data folders too long) refused with code 2 and one line each");
    }

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-protocol-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
