using System.Diagnostics;
using System.Text.Json;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Window;

/// <summary>A lower render scale draws the 3D view at fewer pixels, while the UI stays at the window's full resolution.</summary>
[Collection(ScreenCollection.Name)]
public sealed class RenderScaleTests : IDisposable
{
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-scale-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => DriverHarness.DeleteFolder(dataFolder);

    [WindowFact]
    public void At_half_scale_the_track_softens_and_the_labels_stay_sharp()
    {
        Directory.CreateDirectory(dataFolder);
        string full = Path.Combine(dataFolder, "full.png"), half = Path.Combine(dataFolder, "half.png");
        using (var game = new GameProcess(GameProcess.Windowed(dataFolder)))
        {
            game.Ok("""{"cmd":"waitfor","path":"GameEngine.Current.ActiveScene.name","equals":"Menu","timeout":20}""");
            // The countdown holds the car and the camera still, so both pictures show the same scene.
            game.Ok("""{"cmd":"load","index":5}""");
            game.Ok("""{"cmd":"wait","seconds":0.5}""");
            game.Ok($$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(full)}}}""");
            game.Ok("""{"cmd":"setpref","key":"RenderScale","int":50}""");
            game.Ok("""{"cmd":"wait","seconds":0.2}""");
            Assert.Equal(50, game.Ok("""{"cmd":"get","path":"DisplayStatus.Current.renderScale"}""").GetProperty("value").GetInt32());
            game.Ok($$"""{"cmd":"screenshot","path":{{JsonSerializer.Serialize(half)}}}""");
            Assert.False(game.Ok("""{"cmd":"get","path":"GameUI.manage.gameStarted"}""").GetProperty("value").GetBoolean());
            game.Ok("""{"cmd":"quit"}""");
            Assert.Equal(0, game.Finish(TimeSpan.FromSeconds(30)));
        }

        var sharp = PngPixels.Read(full);
        var soft = PngPixels.Read(half);
        // The white type of the BEST TIME card: every pixel of it the same in both.
        int textPixels = 0, textChanged = 0;
        for (int y = 130; y < 220; y++)
            for (int x = 30; x < 270; x++)
            {
                var p = sharp[x, y];
                if (p.R < 245 || p.G < 245 || p.B < 245) continue;
                textPixels++;
                if (soft[x, y] != p) textChanged++;
            }
        Assert.True(textPixels > 300, $"only {textPixels} white pixels of type found");
        Assert.True(textChanged <= textPixels / 50, $"{textChanged} of {textPixels} pixels of the label changed");

        // The track below the horizon, drawn at a quarter of the pixels: many of its pixels differ (about a
        // tenth; the scene's own movement between the two pictures changes under a fiftieth).
        int trackPixels = 0, trackChanged = 0;
        for (int y = 300; y < 500; y += 2)
            for (int x = 0; x < 1280; x += 2)
            {
                trackPixels++;
                if (Distance(sharp[x, y], soft[x, y]) > 24) trackChanged++;
            }
        Assert.True(trackChanged > trackPixels / 16, $"only {trackChanged} of {trackPixels} track pixels changed");
    }

    static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
