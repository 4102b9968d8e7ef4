using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Zelvaro.Bench;

/// <summary>
/// The yardstick: a plain Raylib window with none of the game, opened the way the game opens its own
/// (1280×720, no vsync, no frame cap). It either measures its own start (process start to the first
/// drawn frame) or draws a scene of the size the game's race frame has, so the two frame times compare.
/// The scene is drawn the way the game draws: meshes uploaded once and lit per pixel with a sun and
/// fog in a shader, a second camera for the minimap, panels, and text from a TrueType atlas.
/// </summary>
public static unsafe class BareWindowChild
{
    /// <summary>How the bare scene is drawn, for the benchmark's table.</summary>
    public const string HowDrawn = "meshes uploaded once, lit per pixel (sun and fog shader), road strips out of sight left out, a minimap camera, rounded panels, TrueType text";

    const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragment = """
        #version 330
        in vec3 worldPos;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 eye;
        uniform vec3 haze;
        out vec4 finalColor;
        void main()
        {
            // Flat faces: the normal from the screen-space slopes of the surface.
            vec3 normal = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            if (dot(normal, eye - worldPos) < 0.0) normal = -normal;
            float light = 0.45 + 0.55 * max(dot(normal, -sunDir), 0.0);
            float distance = length(eye - worldPos);
            float fog = clamp((distance - 60.0) / 240.0, 0.0, 1.0);
            finalColor = vec4(mix(colDiffuse.rgb * light, haze, fog * fog), colDiffuse.a);
        }
        """;

    static readonly string[] FontPlaces = ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"];

    const int Width = 1280;
    const int Height = 720;
    const float RoadLength = 600f;
    /// <summary>Road strips short enough that the ones out of a camera's sight can be left out, as the game leaves out its meshes.</summary>
    const int MaxRowsPerMesh = 1000;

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
        report.Add("jitMethods", System.Runtime.JitInfo.GetCompiledMethodCount());
        report.Add("jitMs", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);
        report.AddMemory();
        report.Print(Console.Out);
        CloseWindow();
        return 0;
    }

    public static int RunScene(BenchChildReport report, SceneCensus census, double seconds)
    {
        Open();
        var lit = LoadShaderFromMemory(LitVertex, LitFragment);
        SetShaderValue(lit, GetShaderLocation(lit, "sunDir"), System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.4f, -1f, 0.3f)), ShaderUniformDataType.Vec3);
        SetShaderValue(lit, GetShaderLocation(lit, "haze"), new System.Numerics.Vector3(0.6f, 0.78f, 0.94f), ShaderUniformDataType.Vec3);
        int eye = GetShaderLocation(lit, "eye");
        var cube = Lit(LoadModelFromMesh(GenMeshCube(1.5f, 1.5f, 1.5f)), lit);
        var ground = Lit(LoadModelFromMesh(GenMeshPlane(2000f, 2000f, 1, 1)), lit);
        var road = RoadChunks(census.MeshTriangles + Math.Max(0, census.ShapeTriangles - census.Shapes * 12)).Select(chunk => Lit(chunk, lit)).ToList();
        var texts = Texts(census);
        var fontPath = FontPlaces.FirstOrDefault(File.Exists);
        var font = fontPath != null ? LoadFontEx(fontPath, 56, null, 0) : GetFontDefault();
        if (fontPath != null) SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var frame = Stopwatch.StartNew();
        var total = Stopwatch.StartNew();
        var times = new FrameTimes();
        int warmUp = 60;
        float travelled = 0;
        while (total.Elapsed.TotalSeconds < seconds || warmUp > 0)
        {
            travelled = (travelled + 0.5f) % RoadLength;
            SetShaderValue(lit, eye, new System.Numerics.Vector3(0, 4, travelled - 8), ShaderUniformDataType.Vec3);
            DrawFrame(census, cube, ground, road, texts, font, travelled);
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
        // The models share the one lit shader: it goes once, after they are back on raylib's own.
        foreach (var model in road.Append(cube).Append(ground)) UnloadModel(Lit(model, new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }));
        UnloadShader(lit);
        if (fontPath != null) UnloadFont(font);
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

    /// <summary>The model drawn with the lit shader instead of raylib's plain one.</summary>
    static Model Lit(Model model, Shader shader)
    {
        for (int i = 0; i < model.MaterialCount; i++) model.Materials[i].Shader = shader;
        return model;
    }

    static void DrawFrame(SceneCensus census, Model cube, Model ground, List<Model> road, string[] texts, Font font, float travelled)
    {
        BeginDrawing();
        ClearBackground(new Color(150, 200, 240, 255));
        DrawRectangleGradientV(0, 0, Width, Height / 2, new Color(90, 150, 220, 255), new Color(200, 225, 245, 255));
        var chase = new Camera3D(new System.Numerics.Vector3(0, 4, travelled - 8), new System.Numerics.Vector3(0, 1, travelled + 10),
            System.Numerics.Vector3.UnitY, 60f, CameraProjection.Perspective);
        DrawWorld(chase, census, cube, ground, road, travelled - 12, travelled + 1000);
        if (census.Cameras > 1)
        {
            // The minimap: the same world again from above, in a corner.
            BeginScissorMode(Width - 270, 20, 250, 250);
            var above = new Camera3D(new System.Numerics.Vector3(0, 120, travelled), new System.Numerics.Vector3(0, 0, travelled + 0.01f),
                System.Numerics.Vector3.UnitZ, 60f, CameraProjection.Perspective);
            DrawWorld(above, census, cube, ground, road, travelled - 75, travelled + 75);
            EndScissorMode();
        }
        for (int i = 0; i < census.Images; i++)
        {
            int column = i % 8, row = i / 8;
            DrawRectangleRounded(new Rectangle(20 + column * 150, 20 + (row % 6) * 110, 130, 90), 0.3f, 6, new Color(20, 20, 30, 160));
        }
        for (int i = 0; i < texts.Length; i++)
            DrawTextEx(font, texts[i], new System.Numerics.Vector2(30 + (i % 6) * 200, 40 + (i / 6 % 12) * 55), 28, 1, Color.White);
        EndDrawing();
    }

    /// <summary>The world as <paramref name="camera"/> sees it: only the road strips between <paramref name="fromZ"/> and <paramref name="toZ"/>, the stretch it can see.</summary>
    static void DrawWorld(Camera3D camera, SceneCensus census, Model cube, Model ground, List<Model> road, float fromZ, float toZ)
    {
        BeginMode3D(camera);
        DrawModel(ground, new System.Numerics.Vector3(0, -0.01f, RoadLength / 2), 1f, new Color(90, 170, 80, 255));
        float chunkLength = RoadLength / Math.Max(1, road.Count);
        for (int i = 0; i < road.Count; i++)
        {
            if (chunkLength * (i + 1) < fromZ || chunkLength * i > toZ) continue;
            DrawModel(road[i], new System.Numerics.Vector3(0, 0, chunkLength * (i + 0.5f)), 1f, new Color(70, 70, 78, 255));
        }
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
