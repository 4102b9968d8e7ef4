/*
 * Walks the canvases of a FrameScene and turns images, texts, sliders and toggles into triangles
 * in one shared UiBatch. Draw sets the letterbox transform and canvasScale, then DrawNode recurses
 * through the hierarchy, passing down rectangle, alpha and scale and pushing a transform where an
 * element is scaled or turned. DrawImage records an image's triangles once and replays them until
 * its ImageLook changes, while sliders and toggles are tessellated on each draw. The batch is
 * flushed at the end of Draw, while culling is still off.
 */
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using Palette = Zelvaro.Game.Palette;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Draws every canvas on the 1280×720 reference grid, scaled into the letterbox: canvases by sorting
/// order, elements in hierarchy order, each element's rotation and scale (and an animator's pop) applied
/// to its whole subtree, canvas-group alpha multiplied down the tree.
/// </summary>
sealed class UiRenderer : IDisposable
{
    /// <summary>How long and how big the pop is that an animator's replay gives its element.</summary>
    const float PopSeconds = 0.25f, PopScale = 0.4f;

    /// <summary>
    /// The painter, the icons and the texts all write into this batch, which keeps their triangles
    /// in drawing order.
    /// </summary>
    readonly UiBatch batch = new();
    readonly VectorPainter painter;
    readonly IconAtlas icons;
    readonly FontLibrary fonts;
    readonly TextPainter texts;
    readonly TextureCache textures = new();
    /// <summary>
    /// Keyed by object identity. An entry keeps a reference to its image until SweepImages finds
    /// the image destroyed.
    /// </summary>
    readonly Dictionary<Image, (ImageLook look, UiGeometry geometry)> imageGeometry = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for SweepImages, kept so that a sweep does not allocate a new one.
    /// </summary>
    readonly List<Image> goneImages = new();
    /// <summary>
    /// Pixels per reference unit, set by Draw before any node is visited.
    /// </summary>
    float canvasScale;

    /// <summary>Everything that decides how an image is tessellated; while it stays the same the last triangles are reused.</summary>
    readonly record struct ImageLook(
        float width, float height, float radius, uint topRgba, uint bottomRgba, uint texture,
        bool filled, FillMethod fillMethod, float fillAmount, bool clockwise,
        bool hasOutline, uint outlineRgba, float outlineWidth, Icon icon, uint iconRgba, float pixelsPerUnit)
    {
        public RlColor top => Unpack(topRgba);
        public RlColor bottom => Unpack(bottomRgba);
        /// <summary>
        /// The flag is needed because a packed value of 0 is itself a colour, fully transparent
        /// black.
        /// </summary>
        public RlColor? outline => hasOutline ? Unpack(outlineRgba) : null;
        public RlColor iconColor => Unpack(iconRgba);
    }

    // Colours are kept packed so comparing two looks is plain integer work, with nothing boxed.
    static uint Pack(RlColor c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);
    /// <summary>
    /// Red sits in the top byte and alpha in the lowest: (255, 128, 0, 255) packs to 0xFF8000FF,
    /// and each cast keeps the low eight bits after the shift.
    /// </summary>
    static RlColor Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    /// <summary>A minute in: font atlases read ahead at start and still not drawn are let go.</summary>
    const int ForgetFontPreloadsAtFrame = 3600;

    /// <param name="dataFolder">Where the font atlases are cached, when known before the game is up.</param>
    public UiRenderer(string? dataFolder = null)
    {
        fonts = new FontLibrary(dataFolder);
        // The painter has to exist before the icons, whose IconPainter is built on it.
        painter = new VectorPainter(batch);
        icons = new IconAtlas(batch, new IconPainter(painter, batch));
        texts = new TextPainter(fonts, batch);
    }

    public void Draw(FrameScene scene, Window.Letterbox box, int frame)
    {
        if (frame == ForgetFontPreloadsAtFrame) fonts.ForgetUnusedPreloads();
        // The sweeps come before the early return, so caches are cleaned up even while no canvas
        // is shown.
        texts.Sweep(frame);
        textures.Sweep(frame);
        SweepImages(frame);
        if (scene.canvases.Count == 0) return;
        canvasScale = box.scale;
        // The UI goes out through DrawMesh, past raylib's own batch, so whatever is queued there
        // must be drawn first to end up underneath. Culling is off because a negative scale
        // reverses the winding.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Scale comes first, then the offset: at scale 1.5 and offsetX 100, x = 640 lands on 640 ×
        // 1.5 + 100 = 1060.
        batch.transform = Matrix3x2.CreateScale(box.scale) * Matrix3x2.CreateTranslation(box.offsetX, box.offsetY);
        foreach (var canvas in scene.canvases) DrawNode(canvas.gameObject, new Rect(0, 0, 0, 0), 1f, 1f);
        batch.Flush();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawNode(GameObject go, Rect parentRect, float alpha, float scale)
    {
        if (!go.activeInHierarchy) return;
        UIElement? element = null;
        var components = go.Components;
        // A pass of its own, because a CanvasGroup may come after the Image in the component list
        // and its alpha must be known before anything is drawn. The first living UIElement decides
        // the layout.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group when !group.isDestroyed: alpha *= System.Math.Clamp(group.alpha, 0f, 1f); break;
                case UIElement e when element == null && !e.isDestroyed: element = e; break;
            }
        }
        // Below 0.003 an opaque colour has less than one step of 255 left, so the whole subtree is
        // skipped.
        if (alpha <= 0.003f) return;

        // Rectangles are relative to the parent's corner: x = 20 under a parent at 100 gives 120.
        // An object without an element passes its parent's rectangle on to its children.
        var baseRect = element != null ? element.rect.Offset(parentRect.x, parentRect.y) : parentRect;
        bool pushed = false;
        if (element != null && element is not Canvas)
        {
            float s = element.scale * Pop(go);
            bool rotated = !go.transform.localRotation.IsIdentity;
            if (s != 1f || rotated)
            {
                var c = baseRect.center;
                var local = Matrix3x2.CreateScale(s, c);
                // The screen's y axis points down, so the negated angle turns a positive rotation
                // counter-clockwise. Both scale and rotation keep the centre in place.
                if (rotated) local *= Matrix3x2.CreateRotation(-element.rotation * MathUtil.Deg2Rad, c);
                batch.PushTransform(local);
                // This product only measures size in pixels, so a mirrored element counts with its
                // absolute scale.
                scale *= MathF.Abs(s);
                pushed = true;
            }
        }

        bool hasGraphic = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed) continue;
            switch (c)
            {
                case Image image when image.enabled:
                    hasGraphic = true;
                    // The graphic's own rect is relative to the parent as well, hence parentRect
                    // and not baseRect.
                    DrawImage(image, image.rect.Offset(parentRect.x, parentRect.y), alpha, scale);
                    break;
                case Text text when text.enabled:
                    hasGraphic = true;
                    texts.Draw(text, text.rect.Offset(parentRect.x, parentRect.y), alpha, canvasScale * scale);
                    break;
            }
        }
        // Only enabled images and texts on this same object replace the built-in look; those on
        // its children do not count.
        if (!hasGraphic && element is Slider slider) DrawSlider(slider, baseRect, alpha, scale);
        if (!hasGraphic && element is Toggle toggle) DrawToggle(toggle, baseRect, alpha, scale);

        var children = go.transform.Children;
        // Children come after the object's own graphics and so cover them. The transform is popped
        // only after them, which is how it reaches the subtree.
        for (int i = 0; i < children.Count; i++) DrawNode(children[i].gameObject, baseRect, alpha, scale);
        if (pushed) batch.PopTransform();
    }

    /// <summary>A replayed animator makes its element pop: big for a moment, then settling back.</summary>
    static float Pop(GameObject go)
    {
        var animator = go.GetComponent<Animator>();
        if (animator == null || animator.playCount == 0 || !animator.enabled) return 1f;
        float t = animator.stateTime / PopSeconds;
        if (t >= 1f) return 1f;
        float remaining = 1f - t;
        // The extra size shrinks with the square of the time left: 1.4 at the start, 1.1 after
        // 0.125 s and 1 from 0.25 s on.
        return 1f + PopScale * remaining * remaining;
    }

    void SweepImages(int frame)
    {
        // Runs on one frame in 300, since walking all the entries each frame would cost more than
        // keeping dead ones a little longer.
        if (frame % 300 != 0) return;
        foreach (var image in imageGeometry.Keys)
            if (!Object.IsAlive(image)) goneImages.Add(image);
        foreach (var image in goneImages) imageGeometry.Remove(image);
        goneImages.Clear();
    }

    void DrawImage(Image image, Rect r, float alpha, float scale)
    {
        // Part of the look, so an image is tessellated again while its scale changes, as during a
        // pop. Its position is not, so moving it only changes the replay.
        float ppu = canvasScale * scale;
        painter.pixelsPerUnit = ppu;
        var selectable = image.GetComponent<Selectable>();
        var tint = Palette.Untinted;
        if (selectable != null)
        {
            // A disabled control keeps the disabled tint even while it is pressed.
            if (!selectable.interactable) tint = Palette.DisabledTint;
            else if (selectable.isPressed) tint = Palette.PressedTint;
        }
        var top = Multiply(image.color, tint, alpha);
        // Without a second colour both ends are equal and the fill is plain.
        var bottom = image.gradientBottom is { } g ? Multiply(g, tint, alpha) : top;
        uint texture = textures.Get(image.texture);
        RlColor? outline = image.outlineColor is { } o ? Multiply(o, tint, alpha) : null;
        var look = new ImageLook(r.width, r.height, image.cornerRadius, Pack(top), Pack(bottom), texture, image.filled, image.fillMethod,
            image.fillAmount, image.fillClockwise, outline.HasValue, outline is { } oc ? Pack(oc) : 0u, image.outlineWidth, image.icon,
            Pack(Multiply(image.iconColor, tint, alpha)), ppu);
        if (!imageGeometry.TryGetValue(image, out var cached) || cached.look != look)
        {
            // Has to happen before recording starts: the icon atlas shares this batch, and
            // whatever is written to the batch while recording lands in the image's geometry.
            if (look.icon != Icon.None) icons.Prepare(look.icon, IconSide(look, r) * ppu);
            // A missing entry leaves cached at its default with a null geometry; an outdated one
            // gives its arrays to the new recording, which clears them first.
            var geometry = cached.geometry ?? new UiGeometry();
            batch.BeginRecording(geometry);
            Tessellate(look, new Rect(0, 0, r.width, r.height));
            batch.EndRecording();
            imageGeometry[image] = cached = (look, geometry);
        }
        // The triangles were recorded with the image's corner at (0, 0), so the replay moves them
        // into place under the transforms of its parents.
        batch.PushTransform(Matrix3x2.CreateTranslation(r.x, r.y));
        batch.Replay(cached.geometry);
        batch.PopTransform();
    }

    /// <summary>
    /// May depend only on the look and on a rectangle of its size. Any new input that alters the
    /// triangles must also become a field of ImageLook, or stale geometry would be replayed.
    /// </summary>
    void Tessellate(in ImageLook look, Rect r)
    {
        var (top, bottom, texture, radius) = (look.top, look.bottom, look.texture, look.radius);
        painter.pixelsPerUnit = look.pixelsPerUnit;
        bool visible = top.A > 0 || bottom.A > 0;

        if (visible)
        {
            if (look.filled && look.fillMethod == FillMethod.Radial360)
                painter.RadialFill(r, radius, look.fillAmount, look.clockwise, top, bottom, texture);
            else
            {
                var shape = r;
                if (look.filled)
                {
                    float f = System.Math.Clamp(look.fillAmount, 0f, 1f);
                    // Horizontal grows from the left edge, the other case from the bottom: at
                    // height 100 and fill 0.25 the shape starts 75 down and is 25 high.
                    shape = look.fillMethod == FillMethod.Horizontal
                        ? new Rect(r.x, r.y, r.width * f, r.height)
                        : new Rect(r.x, r.y + r.height * (1 - f), r.width, r.height * f);
                }
                if (shape.width > 0 && shape.height > 0) painter.RoundedRect(shape, radius, top, bottom, texture, r);
            }
        }
        // The outline follows the full rectangle, not the filled part, and the icon is drawn over
        // both.
        if (look.outline is { } outline) painter.RoundedRectOutline(r, radius, look.outlineWidth, outline);
        if (look.icon != Icon.None)
        {
            float side = IconSide(look, r);
            // The pixel size is the same product that DrawImage passed to Prepare; keep the two in
            // step.
            icons.Draw(look.icon, r.center, side, side * look.pixelsPerUnit, look.iconColor);
        }
    }

    /// <summary>An icon fills its image, or sits inside it with a margin when the image shows a box of its own.</summary>
    static float IconSide(in ImageLook look, Rect r)
    {
        bool boxed = look.top.A > 0 || look.bottom.A > 0 || look.outline != null;
        // A 100 × 60 image gives an icon of 37.2 with a box and 60 without.
        return MathF.Min(r.width, r.height) * (boxed ? 0.62f : 1f);
    }

    /// <summary>A slider with no pictures of its own: a rounded track, the filled part in the accent colour and a knob.</summary>
    void DrawSlider(Slider slider, Rect r, float alpha, float scale)
    {
        painter.pixelsPerUnit = canvasScale * scale;
        float t = slider.normalizedValue;
        // At a height of 40 the track is 12.8 high and the knob size is 20; very low sliders keep
        // a track of 6.
        float trackHeight = MathF.Max(6f, r.height * 0.32f);
        var track = new Rect(r.x, r.center.Y - trackHeight / 2, r.width, trackHeight);
        var dim = slider.interactable ? 1f : 0.5f;
        painter.RoundedRect(track, trackHeight / 2, GlSpace.ToRaylib(Palette.SliderTrack, alpha * dim), GlSpace.ToRaylib(Palette.SliderTrack, alpha * dim));
        var filled = track with { width = r.width * t };
        if (filled.width > 0.5f) painter.RoundedRect(filled, trackHeight / 2, GlSpace.ToRaylib(Palette.Accent, alpha * dim), GlSpace.ToRaylib(Palette.Accent, alpha * dim));
        float knob = MathF.Max(trackHeight * 1.1f, r.height * 0.5f);
        var centre = new Vector2(r.x + r.width * t, r.center.Y);
        // Drawn before the knob and two units lower, so only its lower rim shows.
        painter.Circle(centre + new Vector2(0, 2), knob, GlSpace.ToRaylib(Palette.KnobShadow, alpha));
        painter.Circle(centre, knob, GlSpace.ToRaylib(Palette.Knob, alpha * dim));
    }

    /// <summary>A toggle with no pictures of its own: a switch, the accent colour when on.</summary>
    void DrawToggle(Toggle toggle, Rect r, float alpha, float scale)
    {
        painter.pixelsPerUnit = canvasScale * scale;
        // The pill is 1.8 times as wide as it is high, so limiting h to 0.55 of the width keeps it
        // inside: 60 × 40 gives h = 33 and w = 59.4.
        float h = MathF.Min(r.height, r.width * 0.55f);
        float w = h * 1.8f;
        var pill = new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
        var dim = toggle.interactable ? 1f : 0.5f;
        var fill = toggle.isOn ? Palette.Accent : Palette.PlainSwitchOff;
        painter.RoundedRect(pill, h / 2, GlSpace.ToRaylib(fill, alpha * dim), GlSpace.ToRaylib(fill, alpha * dim));
        // The knob's centre is half the height from the end, the centre of the rounded cap.
        float knobX = toggle.isOn ? pill.xMax - h / 2 : pill.x + h / 2;
        painter.Circle(new Vector2(knobX, pill.center.Y), h * 0.4f, GlSpace.ToRaylib(Palette.Knob, alpha * dim));
    }

    static RlColor Multiply(Color c, Color tint, float alpha) =>
        GlSpace.ToRaylib(new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a), alpha);

    public void Dispose()
    {
        // The icons were built on the batch, so they are released before it.
        icons.Dispose();
        batch.Dispose();
        fonts.Dispose();
        textures.Dispose();
    }
}
