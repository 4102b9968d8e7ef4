using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Zelvaro.Bench;

/// <summary>
/// The yardstick: a plain Raylib window with none of the game, opened the way the game opens its own
/// (1280×720, no vsync, no frame cap). It either measures its own start (process start to the first
/// drawn frame) or draws a scene of the size the game's race frame has, so the two frame times compare.
/// </summary>
public static class BareWindowChild
{
    const int Width = 1280;
    const int Height = 720;
    const float RoadLength = 600f;
    const int MaxRowsPerMesh = 16000;

    public static int RunStartup(BenchChildReport report)
    {
        report.Add("runtimeMs", BenchChild.MillisecondsSinceProcessStart());
        var clock = Stopwatch.StartNew();
        Open();
        report.Add("windowMs", clock.Elapsed.TotalMilliseconds);
        clock.Restart();
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        DrawText("bare", 20, 20, 28, Color.White);
        EndDrawing();
        report.Add("firstFrameMs", clock.Elapsed.TotalMilliseconds);
        report.Add("sinceProcessStartMs", BenchChild.MillisecondsSinceProcessStart());
        report.AddMemory();
        report.Print(Console.Out);
        CloseWindow();
        return 0;
    }

    public static int RunScene(BenchChildReport report, SceneCensus census, double seconds)
    {
        Open();
        var cube = LoadModelFromMesh(GenMeshCube(1.5f, 1.5f, 1.5f));
        var ground = LoadModelFromMesh(GenMeshPlane(2000f, 2000f, 1, 1));
        var road = RoadChunks(census.MeshTriangles + Math.Max(0, census.ShapeTriangles - census.Shapes * 12));
        var texts = Texts(census);
        var frame = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        var times = new FrameTimes();
        int warmUp = 60;
        float travelled = 0;
        while (total.Elapsed.TotalSeconds < seconds || warmUp > 0)
        {
            travelled = (travelled + 0.5f) % RoadLength;
            DrawFrame(census, cube, ground, road, texts, travelled);
            if (warmUp > 0)
            {
                warmUp--;
                if (warmUp == 0) total.Restart();
            }
            else times.Add(frame.Elapsed.TotalMilliseconds);
            frame.Restart();
        }
        times.WriteTo(report);
        report.AddCensus(census);
        report.AddMemory();
        report.Print(Console.Out);
        foreach (var chunk in road) UnloadModel(chunk);
        UnloadModel(cube);
        UnloadModel(ground);
        CloseWindow();
        return 0;
    }

    static void Open()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, "bare raylib");
        SetTargetFPS(0);
    }

    static void DrawFrame(SceneCensus census, Model cube, Model ground, List<Model> road, string[] texts, float travelled)
    {
        BeginDrawing();
        ClearBackground(new Color(150, 200, 240, 255));
        DrawRectangleGradientV(0, 0, Width, Height / 2, new Color(90, 150, 220, 255), new Color(200, 225, 245, 255));
        var chase = new Camera3D(new System.Numerics.Vector3(0, 4, travelled - 8), new System.Numerics.Vector3(0, 1, travelled + 10),
            System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective);
        DrawWorld(chase, census, cube, ground, road);
        if (census.Cameras > 1)
        {
            // The minimap: the same world again from above, in a corner.
            BeginScissorMode(Width - 270, 20, 250, 250);
            var above = new Camera3D(new System.Numerics.Vector3(0, 120, travelled), new System.Numerics.Vector3(0, 0, travelled + 0.01f),
                System.Numerics.Vector3.UnitZ, 60f, CameraProjection.Perspective);
            DrawWorld(above, census, cube, ground, road);
            EndScissorMode();
        }
        for (int i = 0; i < census.Images; i++)
        {
            int column = i % 8, row = i / 8;
            DrawRectangleRounded(new Rectangle(20 + column * 150, 20 + (row % 6) * 110, 130, 90), 0.3f, 6, new Color(20, 20, 30, 160));
        }
        for (int i = 0; i < texts.Length; i++) DrawText(texts[i], 30 + (i % 6) * 200, 40 + (i / 6 % 12) * 55, 28, Color.White);
        EndDrawing();
    }

    static void DrawWorld(Camera3D camera, SceneCensus census, Model cube, Model ground, List<Model> road)
    {
        BeginMode3D(camera);
        DrawModel(ground, new System.Numerics.Vector3(0, -0.01f, RoadLength / 2), 1f, new Color(90, 170, 80, 255));
        float chunkLength = RoadLength / Math.Max(1, road.Count);
        for (int i = 0; i < road.Count; i++)
            DrawModel(road[i], new System.Numerics.Vector3(0, 0, chunkLength * (i + 0.5f)), 1f, new Color(70, 70, 78, 255));
        for (int i = 0; i < census.Shapes; i++)
        {
            // Cones, barriers and trees along both sides of the road.
            float side = i % 2 == 0 ? -9f : 9f;
            float z = (i * 7.3f) % RoadLength;
            DrawModel(cube, new System.Numerics.Vector3(side + (i % 5) * 1.7f * Math.Sign(side), 0.75f, z), 1f, i % 3 == 0 ? Color.Red : Color.White);
        }
        EndMode3D();
    }

    /// <summary>The road as strips whose triangles add up to the game's built-mesh triangles.</summary>
    static List<Model> RoadChunks(int triangles)
    {
        var chunks = new List<Model>();
        // A plane of 2 columns and r rows has 4r triangles.
        int rows = Math.Max(1, triangles / 4);
        int count = (rows + MaxRowsPerMesh - 1) / MaxRowsPerMesh;
        for (int i = 0; i < count; i++)
        {
            int chunkRows = Math.Min(MaxRowsPerMesh, rows - i * MaxRowsPerMesh);
            chunks.Add(LoadModelFromMesh(GenMeshPlane(12f, RoadLength / count, 2, chunkRows)));
        }
        return chunks;
    }

    static string[] Texts(SceneCensus census)
    {
        int length = census.Texts == 0 ? 0 : Math.Max(1, census.TextCharacters / census.Texts);
        const string sample = "DRIFT 1234 COINS 00:42.17 BEST LAP ";
        var text = string.Concat(Enumerable.Repeat(sample, length / sample.Length + 1))[..length];
        return Enumerable.Repeat(text, census.Texts).ToArray();
    }
}
