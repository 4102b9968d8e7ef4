/*
 * Renders a FrameScene camera by camera. For each one, Draw clears and paints the sky in 2D,
 * Begin3D swaps in the camera's matrices, SetLighting loads the uniforms the meshes are drawn
 * with, and End3D restores the 2D state before the optional post pass. DrawMeshes has to run
 * before DrawSeeThrough, because it fills the index list the latter draws from. Where depth or
 * matrix state changes, raylib's batch is flushed first, since queued vertices are drawn with the
 * state in force at the flush.
 */
using Rl = Raylib_cs;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Zelvaro.Engine.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Draws the 3D world once per enabled camera, lowest depth first, each in its viewport: the sky, the
/// meshes lit flat by the sun, the skid marks, the see-through meshes, then the particles. A camera with
/// a pause or drift effect draws into an off-screen target first and reaches the window through the post
/// shader.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    /// <summary>
    /// The direction the light travels, in engine space, so a negative Y shines downward.
    /// SetLighting falls back on it when the scene has no light.
    /// </summary>
    static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    readonly Shaders shaders = new();
    readonly Rl.Texture2D puff;
    /// <summary>
    /// Indices into scene.Items, rebuilt for each camera; they hold only while the items keep their
    /// places between DrawMeshes and DrawSeeThrough.
    /// </summary>
    readonly List<int> seeThrough = new();
    /// <summary>
    /// Shared by the cameras: each one copies its area out before the next draws into it.
    /// </summary>
    Rl.RenderTexture2D effectsTarget;
    /// <summary>
    /// The render texture is a struct with no null state, so this flag tells whether there is one
    /// to reuse or free.
    /// </summary>
    bool hasEffectsTarget;

    public SceneRenderer()
    {
        // A soft dot, white in the middle and transparent at the rim, which the particles tint.
        // The image is only a CPU copy and can go once it is uploaded; the upload needs raylib's
        // window to be open.
        var image = GenImageGradientRadial(64, 64, 0f, Rl.Color.White, Rl.Color.Blank);
        puff = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(puff, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Draws into the window, or into <paramref name="into"/> (the scaled-down world target) when
    /// given; <paramref name="fbWidth"/> and <paramref name="fbHeight"/> are the size drawn into.
    /// </summary>
    public void Draw(FrameScene scene, Window.Letterbox box, int fbWidth, int fbHeight, Rl.RenderTexture2D? into)
    {
        foreach (var item in scene.cameras)
        {
            var camera = item.camera;
            var (x, y, w, h) = box.ViewportPixels(camera.viewport);
            // Besides having nothing to show, a viewport of zero height would make the aspect
            // ratio below divide by zero.
            if (w <= 0 || h <= 0) continue;
            bool effects = camera.grayscale > 0.001f || camera.motionBlur > 0.001f;
            // A camera without effects draws into whatever is bound already, so the caller has to
            // bind the target given as into before calling.
            if (effects)
            {
                EnsureEffectsTarget(fbWidth, fbHeight);
                BeginTextureMode(effectsTarget);
            }

            var view = new CameraView(camera, item.position, item.rotation, w / (float)h);
            var background = camera.backgroundColor;
            var horizon = EngineColor.Lerp(background, EngineColor.white, 0.55f);
            // The scissor limits the clear too, which wipes both colour and depth, so the pictures
            // of other cameras outside this viewport survive.
            BeginScissorMode(x, y, w, h);
            // DrawSky paints nothing below the horizon, so with a sky the clear colour is what
            // shows there.
            ClearBackground(GlSpace.ToRaylib(camera.drawSky ? horizon : background.WithAlpha(1f)));
            if (camera.drawSky) DrawSky(x, y, w, h, view.HorizonFraction(camera), background, horizon);

            Begin3D(view, x, y, w, h, fbHeight);
            SetLighting(scene, view, horizon);
            DrawMeshes(scene, view, item.position + camera.shakeOffset);
            DrawSkidMarks(scene);
            DrawSeeThrough(scene);
            DrawParticles(scene, view);
            End3D(fbWidth, fbHeight);
            EndScissorMode();

            if (effects)
            {
                EndTextureMode();
                // EndTextureMode returns to the window and not to the target bound before it, so
                // the caller's target has to be bound again.
                if (into is { } target) BeginTextureMode(target);
                // The middle of the viewport in texture coordinates, where v runs upward while y
                // runs down. A viewport over the top half of a 720 high target gives v = (720 - 0
                // - 180) / 720 = 0.75.
                var centre = new Vector2((x + w * 0.5f) / fbWidth, (fbHeight - y - h * 0.5f) / fbHeight);
                shaders.SetPost(System.Math.Clamp(camera.grayscale, 0f, 1f), System.Math.Clamp(camera.motionBlur, 0f, 1f), centre);
                BeginShaderMode(shaders.post);
                // Render textures are stored bottom row first; the negative source height turns
                // the picture upright.
                DrawTexturePro(effectsTarget.Texture, new Rectangle(x, fbHeight - y - h, w, -h), new Rectangle(x, y, w, h), Vector2.Zero, 0, Rl.Color.White);
                EndShaderMode();
            }
        }
    }

    static void DrawSky(int x, int y, int w, int h, float horizonFraction, EngineColor background, EngineColor horizon)
    {
        var zenith = new EngineColor(background.r * 0.72f, background.g * 0.8f, MathF.Min(1f, background.b * 1.05f), 1f);
        int horizonY = y + (int)(horizonFraction * h);
        // The gradient covers 85% of the viewport height above the horizon, and plain zenith
        // colour fills what is left over it.
        int bandTop = horizonY - (int)(h * 0.85f);
        var top = GlSpace.ToRaylib(zenith);
        var low = GlSpace.ToRaylib(horizon);
        if (bandTop > y) DrawRectangle(x, y, w, bandTop - y, top);
        int from = System.Math.Max(bandTop, y);
        int to = System.Math.Min(horizonY, y + h);
        if (to > from)
        {
            // When the band starts above the viewport, the gradient begins part of the way
            // through. With h = 720 and the horizon halfway down, bandTop is -252, so the top row
            // starts at 252 / 612, about 0.41.
            float t0 = (from - bandTop) / (float)System.Math.Max(1, horizonY - bandTop);
            DrawRectangleGradientV(x, from, w, to - from, GlSpace.ToRaylib(EngineColor.Lerp(zenith, horizon, t0)), low);
        }
    }

    static void Begin3D(in CameraView view, int x, int y, int w, int h, int fbHeight)
    {
        // The sky rectangles are still queued and must go out under the 2D matrices. The
        // projection pushed below is popped by End3D, so the two calls have to stay paired.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, fbHeight - y - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view.projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view.view);
        Rlgl.EnableDepthTest();
        // Game meshes come with either winding; the shader lights whichever side faces the eye.
        Rlgl.DisableBackfaceCulling();
    }

    static void End3D(int fbWidth, int fbHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Begin3D narrowed the GL viewport to the camera; 2D drawing needs the whole target again.
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
    }

    void SetLighting(FrameScene scene, in CameraView view, EngineColor horizon)
    {
        var sun = DefaultSun;
        var lightColor = Vector3.One;
        float ambient = 0.5f;
        if (scene.light is { } light)
        {
            sun = Vector3.Transform(Vector3.UnitZ, scene.lightRotation);
            lightColor = GlSpace.Rgb(light.color) * System.Math.Clamp(light.intensity, 0f, 2f);
            ambient = System.Math.Clamp(light.ambient, 0f, 1f);
        }
        // Fog starts at 45% of the far distance and is full at the far plane, in the horizon
        // colour, so distant meshes blend into the sky instead of being cut off. With far = 200 it
        // runs from 90 to 200.
        shaders.SetScene(Vector3.Normalize(GlSpace.Point(sun)), lightColor, ambient, view.eye, GlSpace.Rgb(horizon),
            new Vector2(view.far * 0.45f, view.far));
    }

    void DrawMeshes(FrameScene scene, in CameraView view, Vector3 eyeEngine)
    {
        seeThrough.Clear();
        var items = scene.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            float dd = item.renderer.drawDistance;
            // A draw distance of zero or less means no limit. The distance is measured to the
            // item's position, not to its nearest surface.
            if (dd > 0 && Vector3.DistanceSquared(item.enginePosition, eyeEngine) > dd * dd) continue;
            if (!view.SphereVisible(item.centreGl, item.radius)) continue;
            var color = item.material?.DisplayColor ?? EngineColor.white;
            // Put off until the opaque meshes have filled the depth buffer. They are later drawn
            // in item order, not sorted by distance.
            if (color.a < 0.995f) { seeThrough.Add(i); continue; }
            DrawItem(ref item, color);
        }
    }

    void DrawSeeThrough(FrameScene scene)
    {
        if (seeThrough.Count == 0) return;
        var items = scene.Items;
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so opaque meshes hide these, but not written, so one see-through
        // surface does not block another or the particles behind it. Writing must be switched on
        // again afterwards, or the next camera's clear would leave the old depth in place.
        Rlgl.DisableDepthMask();
        foreach (var i in seeThrough)
        {
            ref var item = ref items[i];
            DrawItem(ref item, item.material?.DisplayColor ?? EngineColor.white);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void DrawItem(ref DrawItem item, EngineColor color)
    {
        // DrawMesh draws at once with the current colour and uniforms, so both are set before the
        // parts.
        shaders.SetColor(GlSpace.ToRaylib(color));
        shaders.SetEmissive(item.material?.emissive ?? false);
        foreach (var part in item.mesh.Parts) DrawMesh(part, shaders.surfaceMaterial, item.model);
    }

    static void DrawSkidMarks(FrameScene scene)
    {
        if (scene.skidMarks.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var marks in scene.skidMarks)
        {
            var c = marks.color;
            byte r = (byte)(System.Math.Clamp(c.r, 0f, 1f) * 255), g = (byte)(System.Math.Clamp(c.g, 0f, 1f) * 255), b = (byte)(System.Math.Clamp(c.b, 0f, 1f) * 255);
            // Kept as a float because each end of a quad scales it: a colour alpha of 0.8 gives
            // 204, and a startAlpha of 0.5 then gives 102.
            float alpha = System.Math.Clamp(c.a, 0f, 1f) * 255f;
            foreach (ref readonly var q in marks.Quads)
            {
                // Makes room before Begin, so a full batch is not flushed in the middle of a quad.
                Rlgl.CheckRenderBatchLimit(6);
                byte a0 = (byte)(alpha * q.startAlpha), a1 = (byte)(alpha * q.endAlpha);
                Rlgl.Begin(DrawMode.Triangles);
                Vertex(q.startLeft, r, g, b, a0); Vertex(q.endLeft, r, g, b, a1); Vertex(q.endRight, r, g, b, a1);
                Vertex(q.startLeft, r, g, b, a0); Vertex(q.endRight, r, g, b, a1); Vertex(q.startRight, r, g, b, a0);
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 engine, byte r, byte g, byte b, byte a)
    {
        // rlgl gives a vertex the colour current at that moment, so the colour comes first.
        // Negating Z takes the point from engine space to GL space.
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);
    }

    void DrawParticles(FrameScene scene, in CameraView view)
    {
        if (scene.particles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var system in scene.particles)
        {
            if (system.aliveCount == 0) continue;
            var c = system.startColor;
            foreach (ref readonly var p in system.Particles)
            {
                // Also keeps the division below away from zero.
                if (p.life <= 0) continue;
                float t = p.age / p.life;
                // Fades in over the first sixth of the life and out over all of it: t = 0.1 gives
                // 0.6 × 0.9 = 0.54, and t = 0.5 gives 0.5.
                float fade = MathF.Min(1f, t * 6f) * (1f - t);
                DrawBillboard(view.camera3D, puff, GlSpace.Point(p.position), p.size, GlSpace.ToRaylib(c, fade));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void EnsureEffectsTarget(int width, int height)
    {
        // Reallocates only when the drawn size changes; the old target is freed first.
        if (hasEffectsTarget && effectsTarget.Texture.Width == width && effectsTarget.Texture.Height == height) return;
        if (hasEffectsTarget) UnloadRenderTexture(effectsTarget);
        effectsTarget = LoadRenderTexture(width, height);
        SetTextureFilter(effectsTarget.Texture, TextureFilter.Bilinear);
        hasEffectsTarget = true;
    }

    public void Dispose()
    {
        if (hasEffectsTarget) UnloadRenderTexture(effectsTarget);
        UnloadTexture(puff);
        shaders.Dispose();
    }
}
