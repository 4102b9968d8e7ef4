using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Window;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>A test that needs a screen: the real one, or a virtual one through xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowCheck.DisplayAvailable() && !WindowedDriveTests.XvfbRunAvailable)
            Skip = "no display and no xvfb-run (install the xvfb package)";
    }
}

/// <summary>The game in its real window, driven over its standard streams with frames passing in real time.</summary>
[Collection(DriverCollection.Name)]
public sealed class WindowedDriveTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-window-" + Guid.NewGuid().ToString("N"));

    public static bool XvfbRunAvailable =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "xvfb-run")));

    public void Dispose()
    {
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void The_title_scene_draws_and_a_click_through_the_driver_stores_the_coins()
    {
        Directory.CreateDirectory(dataFolder);
        var shot = Path.Combine(dataFolder, "title.png");
        var script = string.Join("\n",
            """{"cmd":"step","frames":3}""",
            """{"cmd":"click","text":"ADD COINS"}""",
            """{"cmd":"wait","seconds":0.2}""",
            $$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(shot)}}}""",
            """{"cmd":"prefs"}""",
            """{"cmd":"quit"}""") + "\n";

        var start = WindowCheck.DisplayAvailable() ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("xvfb-run");
        if (!WindowCheck.DisplayAvailable())
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { typeof(Launcher).Assembly.Location, "--drive", "--data-dir", dataFolder }) start.ArgumentList.Add(arg);
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardInput.Write(script);
        process.StandardInput.Close();
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the windowed game did not finish its script");
        }
        Assert.True(process.ExitCode == 0, errors.Result);

        var replies = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(6, replies.Length);
        Assert.All(replies, r => Assert.True(r.GetProperty("ok").GetBoolean(), r.GetRawText()));
        // Real frames: the wait took at least its 0.2 s of real time.
        Assert.True(replies[2].GetProperty("time").GetDouble() - replies[0].GetProperty("time").GetDouble() >= 0.2);
        Assert.Equal("""{"GameScore":{"int":100}}""", replies[4].GetProperty("prefs").GetRawText());
        Assert.Equal(100, PreferenceStore.Open(dataFolder).GetInt("GameScore"));

        // The picture shows the scene: the orange button where the scene put it, on a dark background.
        var picture = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var button = picture[470, 445];
        Assert.True(button.R > 200 && button.G is > 60 and < 160 && button.B < 90, $"button pixel {button}");
        var background = picture[40, 680];
        Assert.True(background.R < 60 && background.G < 60 && background.B < 90, $"background pixel {background}");
    }
}
