/*
 * Plays the game in a child process under poor surroundings and writes failures and a summary into
 * the RunReport passed in. Each public method is a scenario with its own data folder, deleted at
 * the end, and no state passes from one to the next. Three of them drive the game through
 * GameProcess and PlayerScript and turn a GameProcessException into a failure line; the window
 * without a display is a plain process, judged by exit code and error output alone. LogWatch
 * supplies the logged exceptions that count as failures.
 */
using Zelvaro.Services.Promo;
using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Sdk;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The machine around the game missing things: no display (headless must not care; the window must
/// say so and stop cleanly), no audio device (the window plays on silently and says so once), and
/// a network that comes and goes while ads load and the promotion feed is read.
/// </summary>
public static class EnvironmentFaults
{
    const string SilentLine = "Audio device unavailable; running silent";
    /// <summary>
    /// Both names matter: a window can come from an X server or from Wayland, and one left set
    /// could still lead to a display.
    /// </summary>
    static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    public static void NoDisplayHeadless(RunReport report)
    {
        var folder = NewFolder("nodisplay");
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it writes to.
            using var game = GameProcess.Start(folder, environment: NoDisplay);
            var player = new PlayerScript(game);
            player.WaitForScene(0);
            player.OpenCareerLevels();
            player.StartLevel(1);
            player.RaceToTheEnd(1);
            CheckLog(report, "headless without a display", game);
            if (!game.Quit(TimeSpan.FromSeconds(30)) || game.ExitCode != 0) report.Fail("headless without a display: the game did not quit cleanly");
            else report.Say("headless without a display: a race played to its end");
        }
        catch (GameProcessException e)
        {
            report.Fail($"headless without a display: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    public static void NoDisplayWindow(RunReport report)
    {
        var folder = NewFolder("nowindow");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
            foreach (var arg in new[] { typeof(Zelvaro.Desktop.Hosting.Launcher).Assembly.Location, "--data-dir", folder }) start.ArgumentList.Add(arg);
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
            using var process = Process.Start(start)!;
            // Reading starts before the wait: a child that fills the error pipe with nobody
            // reading would block and look like a hang.
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(30_000))
            {
                process.Kill();
                report.Fail("the window without a display: the game hung instead of saying there is no display");
                return;
            }
            var said = errors.Result;
            // All three signs are needed: an unhandled exception could also mention the display,
            // and the right message with another exit code would mislead a calling script.
            if (process.ExitCode != 1 || !said.Contains("no display", StringComparison.Ordinal) || said.Contains("Unhandled exception", StringComparison.Ordinal))
                report.Fail($"the window without a display: exit code {process.ExitCode}, said: {GameChannel.Shorten(said.Trim())}");
            else report.Say($"the window without a display: refused with exit code 1 and \"{said.Trim().Split('\n')[0]}\"");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>The windowed game (needs a display) on this machine's audio, which is none where there is no sound card.</summary>
    public static void NoAudioDevice(RunReport report)
    {
        // A missing display is said, not failed, so the whole fault run can still pass on a
        // machine without one.
        if (!Zelvaro.Desktop.Window.WindowCheck.DisplayAvailable())
        {
            report.Say("no audio device: not run (the window needs a display; tools/faults provides a virtual one where Xvfb is installed)");
            return;
        }
        var folder = NewFolder("noaudio");
        try
        {
            using var game = GameProcess.Start(folder, ["--fps", "60"], headless: false);
            // With the window, frames pass in real time and commands are applied between them.
            var start = game.Ok(Requests.Wait(3));
            var log = new LogWatch(game);
            log.Poll();
            // Counts whole lines equal to the message: one means the silent path ran, none that a
            // device was found, and more than one that the message repeats, which fails.
            int silent = log.Lines.Count(l => l == SilentLine);
            if (silent > 1) report.Fail($"no audio device: the log says so {silent} times");
            foreach (var line in log.Exceptions.Take(3)) report.Fail("no audio device: the log reports " + line);
            var player = new PlayerScript(game);
            player.WaitForScene(0);
            player.OpenCareerLevels();
            player.StartLevel(1);
            game.Ok(Requests.Autopilot(true));
            game.Ok(Requests.Wait(3));
            // Polls again to take in what the log gained during the menu and the race.
            log.Poll();
            foreach (var line in log.Exceptions.Take(3)) report.Fail("no audio device: the log reports " + line);
            if (!game.Quit(TimeSpan.FromSeconds(30)) || game.ExitCode != 0) report.Fail($"no audio device: the game did not quit cleanly{SoakRun.Tail(game.Errors)}");
            report.Say(silent == 1
                ? $"no audio device: the window ran silently and said so once (frame {start.GetProperty("frame")} after 3 s)"
                : "no audio device: this machine has one, so the silent path was not exercised; the window ran with sound");
        }
        catch (GameProcessException e)
        {
            report.Fail($"no audio device: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>
    /// The network switched on and off every few frames while menus start (each reads the promotion
    /// feed from a local server), ads load and show, and races run; then left on, the ads must come back.
    /// </summary>
    public static void NetworkFlapping(RunReport report, int seed, int rounds = 6)
    {
        var folder = NewFolder("flapping");
        // Fixes the order of network states and step lengths, so a failing run can be repeated
        // with its seed.
        var random = new System.Random(seed);
        int feedReads = 0;
        // Lives outside the try and so outlasts the game, which may ask for the feed until it
        // quits. The count is raised on the server's threads, hence Interlocked.
        using var server = SlowFeedServer(seed, () => Interlocked.Increment(ref feedReads));
        try
        {
            using var game = GameProcess.Start(folder, ["--feed-url", server.FeedAddress]);
            var player = new PlayerScript(game);
            var log = new LogWatch(game);
            int flips = 0;
            // Each turn sets the network by a coin toss instead of toggling it, so the same state
            // can come twice running; flips counts the requests sent. The game then steps 1 to 39
            // frames, as the upper bound is exclusive.
            void Flap(int times)
            {
                for (int i = 0; i < times; i++)
                {
                    game.Ok(Requests.Network(random.Next(2) == 0));
                    game.Ok(Requests.Step(random.Next(1, 40)));
                    flips++;
                }
            }
            player.WaitForScene(0);
            for (int round = 1; round <= rounds; round++)
            {
                Flap(20);
                player.OpenCareerLevels();
                Flap(5);
                player.StartLevel(1);
                Flap(10);
                var result = player.RaceToTheEnd(1);
                Flap(5);
                // The video may or may not have loaded, depending on where the network stood.
                if (result.Finished) player.DoubleCoins();
                Flap(5);
                // The scene to leave depends on how the race ended, so the name must follow the
                // result.
                player.Home(result.Finished ? "GameFinish" : "GameFail");
            }
            // The last toss may have left the network off, and the wait for ads means something
            // only with it on.
            game.Ok(Requests.Network(true));
            var loaded = WaitForAds(game);
            log.Poll();
            foreach (var line in log.Exceptions.Distinct().Take(3)) report.Fail("network flapping: the log reports " + line);
            int linkErrors = log.Lines.Count(l => l == "Link Error");
            if (loaded == 0) report.Fail("network flapping: with the network back, no ad loaded again within 200 s");
            if (!game.Quit(TimeSpan.FromSeconds(30)) || game.ExitCode != 0) report.Fail($"network flapping: the game did not quit cleanly{SoakRun.Tail(game.Errors)}");
            report.Say($"network flapping: {flips} switches over {rounds} rounds of menu, race and ads; {feedReads} slow feed reads answered " +
                $"(a menu that starts offline does not ask), {linkErrors} failed and said so; {loaded} ads loaded once the network was back");
        }
        catch (GameProcessException e)
        {
            report.Fail($"network flapping: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>The sample feed, answered after a random delay, so that the network's switches fall inside feed reads too.</summary>
    static PromoServer SlowFeedServer(int seed, Action served)
    {
        // A generator apart from the caller's, though seeded alike: this one is used on server
        // threads, and System.Random instances are not thread-safe.
        var random = new System.Random(seed);
        var content = PromoServer.FindContentFolder(AppContext.BaseDirectory) ?? PromoServer.FindContentFolder(Directory.GetCurrentDirectory());
        var server = new PromoServer(content);
        // Without the content folder a bare root element still gives the menu a well-formed
        // document to read.
        var feed = content != null ? File.ReadAllBytes(Path.Combine(content, "feed.xml")) : "<Quellmar/>"u8.ToArray();
        var gate = new object();
        server.Map(PromoServer.FeedPath, async (_, cancellation) =>
        {
            int delay;
            // Overlapping requests share the generator, so only the draw of 0 to 399 ms is locked;
            // the delay itself runs outside, letting slow answers overlap.
            lock (gate) delay = random.Next(400);
            await Task.Delay(delay, cancellation).ConfigureAwait(false);
            // Counted after the delay, so a read cancelled while waiting is left out of the total.
            served();
            return PromoResponse.Bytes(200, "application/xml", feed);
        });
        return server;
    }

    static int WaitForAds(GameChannel game)
    {
        // Asks at 0, 5, 10 and so on up to 195 s, 40 times at most. Ads that are there at the
        // third ask end the wait after 10 s; zero tells the caller that none came.
        for (int waited = 0; waited < 200; waited += 5)
        {
            int loaded = game.Ok(Requests.Ads).GetProperty("loaded").GetArrayLength();
            if (loaded > 0) return loaded;
            game.Ok(Requests.Wait(5));
        }
        return 0;
    }

    /// <summary>
    /// Reports at most three exceptions, so one repeating error does not flood the report.
    /// </summary>
    static void CheckLog(RunReport report, string fault, GameChannel game)
    {
        var log = new LogWatch(game);
        log.Poll();
        foreach (var line in log.Exceptions.Take(3)) report.Fail($"{fault}: the log reports {line}");
    }

    /// <summary>
    /// Only makes up the path, creating nothing; the GUID keeps runs at the same time out of each
    /// other's data.
    /// </summary>
    static string NewFolder(string what) => Path.Combine(Path.GetTempPath(), $"zelvaro-{what}-" + Guid.NewGuid().ToString("N"));
}
