using System.Numerics;
using Zelvaro.Desktop.Window;
using Zelvaro.Engine;

namespace Zelvaro.EndToEnd.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0, 0)]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(1920, 720, 1f, 320, 0)]      // wide window: bars left and right
    [InlineData(1280, 1024, 1f, 0, 152)]     // tall window: bars top and bottom
    [InlineData(640, 720, 0.5f, 0, 180)]
    public void The_canvas_is_scaled_uniformly_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.For(width, height);
        Assert.Equal(scale, box.scale, 4);
        Assert.Equal(offsetX, box.offsetX);
        Assert.Equal(offsetY, box.offsetY);
    }

    [Theory]
    [InlineData(1920, 720)]
    [InlineData(1000, 900)]
    [InlineData(2560, 1440)]
    public void A_mouse_position_maps_to_the_canvas_point_drawn_under_it(int width, int height)
    {
        var box = Letterbox.For(width, height);
        foreach (var canvasPoint in new[] { Vector2.Zero, new Vector2(1280, 720), new Vector2(640, 360), new Vector2(100, 650) })
        {
            var back = box.WindowToCanvas(box.CanvasToWindow(canvasPoint));
            Assert.True(Vector2.Distance(canvasPoint, back) < 0.01f, $"{canvasPoint} came back as {back}");
        }
        // The window's centre is the canvas centre whatever the shape of the window.
        Assert.True(Vector2.Distance(new Vector2(640, 360), box.WindowToCanvas(new Vector2(width / 2f, height / 2f))) < 1f);
    }

    [Fact]
    public void A_minimap_viewport_lands_in_the_same_corner_of_the_canvas_in_a_wide_window()
    {
        var box = Letterbox.For(1920, 720);
        var (x, y, w, h) = box.ViewportPixels(new Rect(0.75f, 0f, 0.25f, 0.3f));
        Assert.Equal((320 + 960, 0, 320, 216), (x, y, w, h));
        // A viewport reaching past the edge is clipped to the canvas.
        var (_, _, cw, ch) = box.ViewportPixels(new Rect(0.9f, 0.9f, 0.5f, 0.5f));
        Assert.Equal((128, 72), (cw, ch));
    }

    [Fact]
    public void Every_key_the_engine_names_exists_on_the_desktop_keyboard()
    {
        // The window maps keys by name; a name raylib does not know would break the mapping at start.
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !Enum.TryParse<Raylib_cs.KeyboardKey>(k.ToString(), out _));
        Assert.Empty(missing);
    }
}
