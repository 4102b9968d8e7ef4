using System.Diagnostics;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Window;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Window;

/// <summary>A player's game in its window says nothing on standard error: its log, raylib's and the sound library's messages go to the log file or nowhere.</summary>
[Collection(ScreenCollection.Name)]
public sealed class QuietStandardErrorTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-quiet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task A_players_window_keeps_standard_error_quiet_and_its_log_in_the_file()
    {
        // ./test gives every window test a display (its virtual screen).
        Assert.True(WindowCheck.DisplayAvailable(), "no display: run the window tests through ./test");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { typeof(Launcher).Assembly.Location, "--level", "0", "--data-dir", dataFolder }) start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(dataFolder, LogFileSink.FileName);
        try
        {
            // Up once the window has opened its sound device (or said in the log that it has none) and the menu has logged.
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited && !(File.Exists(log) && File.ReadAllLines(log).Length >= 3))
                await Task.Delay(100);
            await Task.Delay(500);
            if (game.HasExited) Assert.Fail($"the game ended early: {await errors}");
        }
        finally
        {
            // A termination signal quits the game as the player's quit does.
            using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", game.Id.ToString()]) { UseShellExecute = false })!) term.WaitForExit();
            if (!game.WaitForExit(30_000)) game.Kill(entireProcessTree: true);
        }

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", await errors);
        Assert.Equal("", await output);
        Assert.True(File.ReadAllLines(log).Length >= 3, "the log file holds the game's lines");
    }
}
