using System.Numerics;
using Xunit.Abstractions;
using Zelvaro.Desktop.Window;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;
using Zelvaro.EndToEnd.Tests.Driver;
using static Raylib_cs.Raylib;
using Color = Zelvaro.Engine.Color;

namespace Zelvaro.EndToEnd.Tests.Window;

/// <summary>
/// The real window, in this process: a small scene is drawn for a few frames and the screenshot is read
/// back. Needs a display (the test command provides a virtual one); without one it says so and passes.
/// </summary>
[Collection(ScreenCollection.Name)]
public sealed class WindowDrawingTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly string folder = Path.Combine(Path.GetTempPath(), "zelvaro-draw-" + Guid.NewGuid().ToString("N"));

    public WindowDrawingTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("ZELVARO_KEEP_SCREENSHOTS") == "1") return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Boots an engine on the sample scene; false (and said) when there is no display to open a window on.</summary>
    bool BootSample()
    {
        if (!WindowCheck.DisplayAvailable())
        {
            output.WriteLine("No display: the window test did not run (the test command runs it under a virtual screen).");
            return false;
        }
        var catalog = new SceneCatalog();
        var picture = TwoColourPng();
        catalog.Add(0, "Window sample", () => BuildSample(picture));
        GameEngine.Boot(new EngineOptions { Catalog = catalog });
        GameEngine.Current.LoadNow(0);
        return true;
    }

    static readonly Color PanelColor = new(0.1f, 0.15f, 0.4f, 1f);
    static readonly Color CubeColor = new(0.95f, 0.1f, 0.1f, 1f);

    [Fact]
    public void A_scene_draws_its_world_and_its_canvas_and_the_screenshot_shows_them()
    {
        if (!BootSample()) return;
        var path = Path.Combine(folder, "sample.png");
        bool? saved = null;
        bool audio;
        using (var host = new WindowHost(new WindowOptions(DriverOwnsInput: true, TargetFps: 0, Vsync: false)))
        {
            audio = host.AudioAvailable;
            for (int frame = 0; frame < 8; frame++)
            {
                host.BeginFrame();
                GameEngine.Current.Step(1 / 60f);
                if (frame == 5) host.RequestScreenshot(path, ok => saved = ok);
                host.Draw();
            }
        }
        Assert.True(saved, "the screenshot was not written");
        Assert.Equal(audio ? 0 : 1, Debug.LinesSince(0).Count(l => l == "Audio device unavailable; running silent"));

        var image = LoadImage(path);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(LuminanceVariance(image) > 200, "the frame is nearly uniform: nothing was drawn");
            // The panel sits at (60, 60)-(460, 300) of the canvas, which fills a 1280x720 window exactly.
            AssertNear(PanelColor, GetImageColor(image, 420, 120));
            // A texture given as PNG bytes is decoded and drawn stretched over its rectangle.
            AssertNear(new Color(0, 1, 0), GetImageColor(image, 520, 632));
            AssertNear(new Color(1, 0, 1), GetImageColor(image, 610, 632));
            // The red cube stands to the camera's right: with the engine's left-handed axes it must appear
            // on the right half of the picture, not mirrored to the left.
            int redRight = CountNear(image, CubeColor, 640, 1280);
            int redLeft = CountNear(image, CubeColor, 0, 640);
            Assert.True(redRight > 500 && redLeft < 50, $"red cube pixels: left {redLeft}, right {redRight}");
            // The sky gradient is lighter towards the horizon (about a quarter down, as the camera looks down a little).
            Assert.True(Luminance(GetImageColor(image, 800, 5)) + 10 < Luminance(GetImageColor(image, 800, 185)));
        }
        finally { UnloadImage(image); }
    }

    [Fact]
    public void Once_warmed_up_a_window_frame_allocates_next_to_nothing_even_while_a_meter_moves()
    {
        if (!BootSample()) return;
        var meter = GameObject.Find("Meter")!.GetComponent<Image>()!;
        const int WarmUpFrames = 30, MeasuredFrames = 120;
        var allocating = new List<(int frame, long bytes)>();
        using (var host = new WindowHost(new WindowOptions(DriverOwnsInput: true, TargetFps: 0, Vsync: false)))
        {
            for (int frame = 0; frame < WarmUpFrames + MeasuredFrames; frame++)
            {
                // A moving meter is tessellated again every frame, the other panels are replayed from their cache.
                meter.fillAmount = 0.2f + 0.6f * (frame % 50) / 50f;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.BeginFrame();
                long afterInput = GC.GetAllocatedBytesForCurrentThread();
                GameEngine.Current.Step(1 / 60f);
                long afterStep = GC.GetAllocatedBytesForCurrentThread();
                host.Draw();
                long windowBytes = (afterInput - before) + (GC.GetAllocatedBytesForCurrentThread() - afterStep);
                if (frame >= WarmUpFrames && windowBytes > 0) allocating.Add((frame, windowBytes));
            }
        }
        // The meter's kept triangles grow their arrays once, the first time its fill reaches a new size;
        // otherwise a frame of the window's own (input, drawing, audio) allocates nothing.
        output.WriteLine($"frames whose window part allocated: {string.Join(", ", allocating.Select(f => $"#{f.frame} {f.bytes} B"))}");
        Assert.True(allocating.Count <= MeasuredFrames / 20,
            $"{allocating.Count} of {MeasuredFrames} frames allocated in the window's part: {string.Join(", ", allocating.Take(8).Select(f => $"#{f.frame} {f.bytes} B"))}");
    }

    static void BuildSample(byte[] picture)
    {
        var camera = new GameObject("Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 3, -8);
        camera.transform.LookAt(new Vector3(0, 1, 0));
        new GameObject("Sun").AddComponent<Light>().transform.rotation = MathUtil.FromEuler(50, 30, 0);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(4, 1, 4);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Grass", new Color(0.3f, 0.65f, 0.3f));
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(3.2f, 1, 0);
        cube.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Box", CubeColor) { emissive = true };
        for (int i = 0; i < 3; i++)
        {
            var box = GameObject.CreatePrimitive(PrimitiveType.Cube);
            box.transform.position = new Vector3(-3 + i * 1.5f, 0.5f, 3 + i);
            box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Crate", new Color(0.2f, 0.4f, 0.9f));
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = Child(canvas, "Panel");
        panel.AddComponent<Image>(i => { i.rect = new Rect(60, 60, 400, 240); i.color = PanelColor; i.cornerRadius = 20; });
        Child(panel, "Title").AddComponent<Text>(t => { t.rect = new Rect(20, 10, 360, 60); t.text = "RACE <color=#FFC21A>READY</color>"; t.fontSize = 40; t.bold = true; t.shadow = true; });
        Child(panel, "Star").AddComponent<Image>(i => { i.rect = new Rect(20, 90, 64, 64); i.color = Color.clear; i.icon = Icon.Star; i.iconColor = new Color(1f, 0.8f, 0.1f); });
        var button = Child(panel, "Play");
        button.AddComponent<Image>(i => { i.rect = new Rect(180, 160, 200, 60); i.color = new Color(1f, 0.76f, 0.1f); i.cornerRadius = 30; });
        button.AddComponent<Button>(b => b.rect = new Rect(180, 160, 200, 60));
        Child(button, "Label").AddComponent<Text>(t => { t.rect = new Rect(0, 0, 200, 60); t.text = "PLAY"; t.fontSize = 30; t.bold = true; t.color = Color.black; });
        Child(canvas, "Picture").AddComponent<Image>(i => { i.rect = new Rect(500, 600, 128, 64); i.texture = new Texture2D(64, 32, picture, "two colours"); });
        Child(canvas, "Meter").AddComponent<Image>(i =>
        {
            i.rect = new Rect(1100, 40, 140, 140); i.color = new Color(1f, 0.3f, 0.2f); i.cornerRadius = 70;
            i.filled = true; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.7f;
        });
    }

    /// <summary>A PNG, left half green, right half magenta, made the way a downloaded picture arrives: as bytes.</summary>
    byte[] TwoColourPng()
    {
        var image = GenImageColor(64, 32, new Raylib_cs.Color(0, 255, 0, 255));
        ImageDrawRectangle(ref image, 32, 0, 32, 32, new Raylib_cs.Color(255, 0, 255, 255));
        var file = Path.Combine(folder, "two-colours.png");
        ExportImage(image, file);
        UnloadImage(image);
        return File.ReadAllBytes(file);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform);
        return go;
    }

    static float Luminance(Raylib_cs.Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    static double LuminanceVariance(Raylib_cs.Image image)
    {
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                double l = Luminance(GetImageColor(image, x, y));
                sum += l; sumSq += l * l; n++;
            }
        double mean = sum / n;
        return sumSq / n - mean * mean;
    }

    static bool Near(Color expected, Raylib_cs.Color actual, int tolerance = 12) =>
        Math.Abs(expected.r * 255 - actual.R) <= tolerance && Math.Abs(expected.g * 255 - actual.G) <= tolerance &&
        Math.Abs(expected.b * 255 - actual.B) <= tolerance;

    static void AssertNear(Color expected, Raylib_cs.Color actual) =>
        Assert.True(Near(expected, actual), $"expected about {expected}, found ({actual.R}, {actual.G}, {actual.B})");

    static int CountNear(Raylib_cs.Image image, Color color, int fromX, int toX)
    {
        int n = 0;
        for (int y = 0; y < image.Height; y += 2)
            for (int x = fromX; x < toX; x += 2)
                if (Near(color, GetImageColor(image, x, y), 20)) n++;
        return n;
    }
}
