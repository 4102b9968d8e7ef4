using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using Zelvaro.Desktop.Audio;
using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// The game's desktop window. Each frame the caller asks <see cref="BeginFrame"/> for the real frame
/// time (which also copies the keyboard, mouse and gamepad into the current engine's input), steps the
/// engine, then calls <see cref="Draw"/>, which paints the current engine's scenes and plays its audio.
/// F11 toggles full screen and F12 saves a screenshot, whoever owns the input.
/// The window can open while the game starts on another thread (see <see cref="WindowHost(WindowOptions, Task?)"/>).
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly WindowOptions options;
    readonly InputMapper input = new();
    readonly ScreenshotWriter screenshots = new();
    readonly MeshCache meshes = new();
    readonly FrameScene scene;
    readonly SceneRenderer world;
    readonly UiRenderer ui;
    readonly AudioHost audio;
    readonly DisplayKeeper? display;
    Rl.RenderTexture2D worldTarget;
    bool hasWorldTarget;
    bool focused = true;
    bool rumbleConnected;
    int frame;
    bool disposed;

    /// <summary>
    /// Opens the window. With <paramref name="gameStarting"/> (the game's start, running on another
    /// thread) the GL context and the renderers are prepared meanwhile, and the audio once the game is
    /// up, so that what it logs lands in the game's log. If the game's start fails the window closes
    /// again and its exception comes out of here; once it is up, its engine is the current one here.
    /// </summary>
    public WindowHost(WindowOptions options, Task<Hosting.GameHost>? gameStarting = null)
    {
        this.options = options;
        RaylibLog.Install();
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= Rl.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(System.Math.Max(320, options.Width), System.Math.Max(180, options.Height), "Zelvaro");
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?)");
        RaylibScreenshots.SendToNowhere();
        SetWindowMinSize(320, 180);
        // Escape pauses the game; it must not close the window.
        SetExitKey(Rl.KeyboardKey.Null);
        SetTargetFPS(System.Math.Max(0, options.TargetFps ?? Hosting.CommandLineOptions.DefaultFps));
        scene = new FrameScene(meshes);
        world = new SceneRenderer();
        ui = new UiRenderer(options.DataFolder);
        if (gameStarting != null)
        {
            try
            {
                // The game booted its engine on the worker: from here this thread plays that engine.
                var game = gameStarting.GetAwaiter().GetResult();
                game.Engine.MakeCurrent();
                RaylibLog.Attach(game.Engine.Log);
            }
            catch
            {
                ui.Dispose();
                world.Dispose();
                CloseWindow();
                throw;
            }
        }
        // The player's display settings live in the game's store, so they are taken over once the game
        // is up: the window moves to its remembered size, place and mode before the first frame.
        if (options.RememberDisplay) display = DisplayKeeper.Open(options.TargetFps);
        // After the game is up: the audio device says in the game's log when it is missing.
        Audio.AlsaMessages.Silence();
        audio = new AudioHost();
    }

    /// <summary>The phone's vibration becomes gamepad rumble; the kit shakes the camera itself.</summary>
    static void Rumble(float strength, float seconds)
    {
        if (IsGamepadAvailable(0)) SetGamepadVibration(0, strength, strength * 0.6f, seconds);
    }

    /// <summary>The window's close button was pressed; the caller runs the engine's quit callbacks.</summary>
    public bool ShouldClose => WindowShouldClose();

    /// <summary>Whether sounds are heard (false when the machine has no audio device).</summary>
    public bool AudioAvailable => audio.isReady;

    /// <summary>Reads this frame's input into the current engine (unless the driver owns it) and returns the real frame time in seconds.</summary>
    public float BeginFrame()
    {
        var engine = Zelvaro.Engine.GameEngine.Current;
        if (!rumbleConnected)
        {
            // Joined at the first frame, when the game that vibrates is surely up.
            Zelvaro.Driving.Vibration.Requested += Rumble;
            rumbleConnected = true;
        }
        input.TakeKeyQueue();
        if (input.WasPressed(Rl.KeyboardKey.F11))
        {
            if (display != null) display.ToggleFullScreen();
            else ToggleBorderlessWindowed();
        }
        display?.Update(GetTime());
        if (input.WasPressed(Rl.KeyboardKey.F12)) SaveScreenshotToDataFolder(engine);
        if (!options.DriverOwnsInput)
        {
            input.Poll(engine.InputState, CurrentLetterbox());
            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused && frame > 0) Hosting.AppFocus.Set(engine, nowFocused);
            focused = nowFocused;
        }
        return GetFrameTime();
    }

    /// <summary>Draws the current engine's loaded scenes (3D per camera, then the canvases), writes requested screenshots, then plays audio.</summary>
    public void Draw()
    {
        var engine = Zelvaro.Engine.GameEngine.Current;
        frame++;
        meshes.BeginFrame(frame);
        var box = CurrentLetterbox();
        BeginDrawing();
        ClearBackground(Rl.Color.Black);
        scene.Collect(engine);
        DrawWorld(box);
        ui.Draw(scene, box, frame);
        screenshots.Capture();
        EndDrawing();
        audio.Update(engine, scene.audioSources);
    }

    /// <summary>
    /// The 3D views, at the render scale the player chose: below 100% they are drawn into a smaller
    /// target and stretched over the window, and the UI is then drawn over them at full resolution.
    /// </summary>
    void DrawWorld(Letterbox box)
    {
        int fbWidth = GetRenderWidth(), fbHeight = GetRenderHeight();
        int percent = display?.renderScale ?? 100;
        if (percent >= 100 || scene.cameras.Count == 0)
        {
            world.Draw(scene, box, fbWidth, fbHeight, null);
            return;
        }
        int width = System.Math.Max(1, fbWidth * percent / 100), height = System.Math.Max(1, fbHeight * percent / 100);
        if (!hasWorldTarget || worldTarget.Texture.Width != width || worldTarget.Texture.Height != height)
        {
            if (hasWorldTarget) UnloadRenderTexture(worldTarget);
            worldTarget = LoadRenderTexture(width, height);
            SetTextureFilter(worldTarget.Texture, Rl.TextureFilter.Bilinear);
            hasWorldTarget = true;
        }
        BeginTextureMode(worldTarget);
        ClearBackground(Rl.Color.Black);
        world.Draw(scene, Letterbox.For(width, height), width, height, worldTarget);
        EndTextureMode();
        DrawTexturePro(worldTarget.Texture, new Rl.Rectangle(0, 0, width, -height), new Rl.Rectangle(0, 0, GetScreenWidth(), GetScreenHeight()),
            Vector2.Zero, 0, Rl.Color.White);
    }

    /// <summary>Writes the next drawn frame as a PNG at <paramref name="path"/>; <paramref name="done"/> says whether it worked.</summary>
    public void RequestScreenshot(string path, Action<bool> done) => screenshots.Request(path, done);

    static Letterbox CurrentLetterbox() => Letterbox.For(GetScreenWidth(), GetScreenHeight());

    void SaveScreenshotToDataFolder(Zelvaro.Engine.GameEngine engine)
    {
        var folder = engine.Platform.persistentDataPath;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) folder = Directory.GetCurrentDirectory();
        var path = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        screenshots.Request(path, ok => Debug.Log(ok ? $"Screenshot saved to {path}" : $"Screenshot could not be saved to {path}"));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (rumbleConnected) Zelvaro.Driving.Vibration.Requested -= Rumble;
        display?.Flush();
        if (hasWorldTarget) UnloadRenderTexture(worldTarget);
        screenshots.FailPending();
        audio.Dispose();
        input.Dispose();
        ui.Dispose();
        world.Dispose();
        meshes.Dispose();
        CloseWindow();
    }
}
