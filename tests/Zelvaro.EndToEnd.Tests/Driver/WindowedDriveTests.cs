using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Game;
using Zelvaro.Desktop.Window;
using Zelvaro.Engine;
using Zelvaro.EndToEnd.Tests.Window;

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
[Collection(ScreenCollection.Name)]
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
    public void The_menu_draws_and_a_click_through_the_driver_stores_the_coins()
    {
        Directory.CreateDirectory(dataFolder);
        var shot = Path.Combine(dataFolder, "menu.png");
        var script = string.Join("\n",
            """{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":20}""",
            """{"cmd":"step","frames":3}""",
            """{"cmd":"click","text":"CLAIM"}""",
            """{"cmd":"wait","seconds":0.2}""",
            // The menu clears from black as it opens; the picture is taken once the fade is gone.
            """{"cmd":"waitfor","path":"MainMenu.Agent.FadeBackGround.gameObject.Components[0].enabled","equals":false,"timeout":10}""",
            $$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(shot)}}}""",
            """{"cmd":"prefs"}""",
            """{"cmd":"quit"}""") + "\n";

        using var process = Process.Start(GameProcess.Windowed(dataFolder))!;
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
        Assert.Equal(8, replies.Length);
        Assert.All(replies, r => Assert.True(r.GetProperty("ok").GetBoolean(), r.GetRawText()));
        // Real frames: the splash held the menu back for its clip and a moment of real time, and the wait took its 0.2 s.
        Assert.True(replies[0].GetProperty("time").GetDouble() >= SplashSceneBuilder.IntroSeconds + 0.7 - 0.05, replies[0].GetRawText());
        Assert.True(replies[3].GetProperty("time").GetDouble() - replies[1].GetProperty("time").GetDouble() >= 0.2);
        Assert.Equal("""{"int":500}""", replies[6].GetProperty("prefs").GetProperty("GameScore").GetRawText());
        Assert.Equal(500, PreferenceStore.Open(dataFolder).GetInt("GameScore"));

        // The picture shows the menu with the popup gone: the amber PLAY button where the menu puts it,
        // the white title above it, on the dark backdrop.
        var picture = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var button = picture[700, 410];
        Assert.True(button.R > 200 && button.G is > 140 and < 220 && button.B < 90, $"button pixel {button}");
        var title = picture[640, 190];
        Assert.True(title.R > 200 && title.G > 200 && title.B > 200, $"title pixel {title}");
        var background = picture[100, 300];
        Assert.True(background.R < 60 && background.G < 60 && background.B < 90, $"background pixel {background}");
    }
}
