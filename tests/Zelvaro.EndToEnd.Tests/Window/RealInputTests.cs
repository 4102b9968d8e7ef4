using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Window;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Window;

/// <summary>A test that types and clicks into the game's window through the X server, with xdotool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !WindowCheck.DisplayAvailable())
            Skip = "no X display to send input to (./test runs the tests under a virtual one)";
        else if (RealInputTests.Xdotool == null)
            Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

/// <summary>
/// The game in its window with no driver, played through the X server as a person plays it: a click
/// whose press and release come between two frames, at 30 frames a second, then keys tapped as fast.
/// F12's picture goes into the data folder alone.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class RealInputTests : IDisposable
{
    public static string? Xdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(dir => Path.Combine(dir, "xdotool")).FirstOrDefault(File.Exists);

    readonly string dataFolder = DriverHarness.NewDataFolder();

    // The folder the game is started from, as a player's home folder would be.
    readonly string startedFrom = Directory.CreateDirectory(DriverHarness.NewDataFolder()).FullName;

    public void Dispose()
    {
        DriverHarness.DeleteFolder(dataFolder);
        DriverHarness.DeleteFolder(startedFrom);
    }

    static string Run(params string[] args)
    {
        var start = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output.Trim();
    }

    JsonElement? Stored(string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "prefs.json")));
            return doc.RootElement.GetProperty("entries").TryGetProperty(key, out var value) ? value.Clone() : null;
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }

    static void Until(Func<bool> condition, double seconds, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Thread.Sleep(100);
        }
    }

    [XdotoolFact]
    public void A_click_and_keys_quicker_than_a_frame_reach_the_game_at_30_fps()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = startedFrom };
        foreach (var arg in new[] { typeof(Launcher).Assembly.Location, "--level", "0", "--data-dir", dataFolder, "--fps", "30", "--offline", "--feed-url", GameProcess.NoFeed })
            start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            // The welcome popup is up once the menu's first start has counted itself.
            Until(() => Stored("SessionsCount") != null, 60, "the menu never started");
            Thread.Sleep(1500);
            var window = Run("search", "--name", "^Zelvaro$").Split('\n').FirstOrDefault(line => line.Length > 0);
            Assert.False(string.IsNullOrEmpty(window), "no window named Zelvaro");

            // CLAIM is at (640, 513) on the 1280x720 window; xdotool's click has no time between press and release.
            Run("mousemove", "--window", window!, "640", "513");
            Thread.Sleep(300);
            Run("click", "1");
            Until(() => Stored("GameScore")?.GetProperty("int").GetInt32() == 500, 10, "the quick click on CLAIM was lost");

            // F12 pressed as a person presses it (for some frames): one picture, in the data folder, and
            // nothing in the folder the game was started from.
            Run("keydown", "F12");
            Thread.Sleep(200);
            Run("keyup", "F12");
            Until(() => Directory.GetFiles(dataFolder, "screenshot-*.png").Length == 1, 10, "F12 saved no screenshot into the data folder");
            Thread.Sleep(300);
            Assert.Empty(Directory.GetFileSystemEntries(startedFrom));

            // Esc asks before quitting; the ring starts on STAY, Right moves it to QUIT, Enter quits.
            foreach (var key in new[] { "Escape", "Right", "Return" })
            {
                Run("key", "--delay", "0", key);
                Thread.Sleep(400);
            }
            Assert.True(game.WaitForExit(15_000), "the game did not quit through its question");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
