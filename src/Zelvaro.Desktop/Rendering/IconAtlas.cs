using Rl = Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Icons drawn once per size into one texture, in white, and from then on drawn as tinted squares: a
/// screen of locked levels and stars costs a few quads instead of thousands of vector triangles. Sizes
/// are rounded up to a few steps, so a popping icon does not redraw itself every frame. The texture
/// also holds the white spot every plain shape samples, so shapes and icons share draw calls. The
/// texture starts small, which is quick to make and clear at start, and grows once when a screen
/// needs more icons than it holds.
/// </summary>
sealed class IconAtlas : IDisposable
{
    const int FirstSide = 1024;
    const int LargestSide = 2048;
    const int Padding = 3;
    const int WhiteSpot = 8;
    const int MaxIconPixels = 256;

    readonly UiBatch batch;
    readonly IconPainter painter;
    readonly Dictionary<(Icon, int), Rect> slots = new();
    Rl.RenderTexture2D target;
    int atlasSide;
    int shelfX, shelfY, shelfHeight;

    public IconAtlas(UiBatch batch, IconPainter painter)
    {
        this.batch = batch;
        this.painter = painter;
        Open(FirstSide);
    }

    public uint textureId => target.Texture.Id;

    /// <summary>Where plain shapes sample: the middle of the white spot (flipped, as render targets are).</summary>
    public Vector2 WhiteUv => Uv(new Vector2(WhiteSpot / 2f, WhiteSpot / 2f));

    Vector2 Uv(Vector2 targetPixel) => new(targetPixel.X / atlasSide, (atlasSide - targetPixel.Y) / atlasSide);

    void Open(int newSide)
    {
        atlasSide = newSide;
        target = LoadRenderTexture(atlasSide, atlasSide);
        SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        Reset();
        // Plain shapes sample this texture's white spot: they follow it to a new texture.
        batch.SetPlainTexture(textureId, WhiteUv);
    }

    static int Bucket(float pixels)
    {
        int p = (int)MathF.Ceiling(pixels);
        if (p <= 16) return 16;
        if (p <= 64) return (p + 7) / 8 * 8;
        if (p <= 128) return (p + 15) / 16 * 16;
        return System.Math.Min(MaxIconPixels, (p + 31) / 32 * 32);
    }

    /// <summary>
    /// Makes sure the icon exists at the size it will be drawn (window pixels). Call outside a recording:
    /// it may draw into the texture.
    /// </summary>
    public void Prepare(Icon icon, float pixels)
    {
        if (icon == Icon.None) return;
        int size = Bucket(pixels);
        if (slots.ContainsKey((icon, size))) return;
        int cell = size + Padding * 2;
        if (shelfX + cell > atlasSide) { shelfX = 0; shelfY += shelfHeight; shelfHeight = 0; }
        if (shelfY + cell > atlasSide)
        {
            // Full: the first time it grows, after that it starts over; either way icons are painted again as they are drawn.
            if (atlasSide < LargestSide)
            {
                batch.Flush();
                UnloadRenderTexture(target);
                Open(LargestSide);
            }
            else Reset();
        }
        var slot = new Rect(shelfX + Padding, shelfY + Padding, size, size);
        shelfX += cell;
        shelfHeight = System.Math.Max(shelfHeight, cell);
        Render(icon, slot);
        slots[(icon, size)] = slot;
    }

    /// <summary>The icon as a tinted square of side <paramref name="side"/> (canvas units) around <paramref name="centre"/>.</summary>
    public void Draw(Icon icon, Vector2 centre, float side, float pixels, RlColor tint)
    {
        if (icon == Icon.None || !slots.TryGetValue((icon, Bucket(pixels)), out var slot)) return;
        float unitsPerPixel = side / slot.width;
        float pad = Padding * unitsPerPixel;
        float half = side / 2 + pad;
        var p0 = centre - new Vector2(half, half);
        var p1 = centre + new Vector2(half, half);
        var uv0 = Uv(new Vector2(slot.x - Padding, slot.y - Padding));
        var uv1 = Uv(new Vector2(slot.xMax + Padding, slot.yMax + Padding));
        batch.TexturedQuad(textureId, p0, p1, uv0, uv1, tint);
    }

    void Reset()
    {
        slots.Clear();
        shelfX = WhiteSpot + Padding;
        shelfY = 0;
        shelfHeight = WhiteSpot + Padding;
        batch.Flush();
        BeginTextureMode(target);
        // Transparent white: the soft edges blend towards white, not towards a dark fringe.
        ClearBackground(new RlColor(255, 255, 255, 0));
        DrawRectangle(0, 0, WhiteSpot, WhiteSpot, RlColor.White);
        EndTextureMode();
    }

    void Render(Icon icon, Rect slot)
    {
        batch.Flush();
        var saved = batch.transform;
        var plain = batch.plainTexture;
        var plainUv = WhiteUv;
        // Shapes must not sample the texture being drawn into; raylib's own white texture stands in.
        batch.SetPlainTexture(Rl.Rlgl.GetTextureIdDefault(), Vector2.Zero);
        BeginTextureMode(target);
        // Coverage must add up in the alpha channel rather than be blended away.
        Rl.Rlgl.SetBlendFactorsSeparate(Rl.Rlgl.SRC_ALPHA, Rl.Rlgl.ONE_MINUS_SRC_ALPHA, Rl.Rlgl.ONE, Rl.Rlgl.ONE_MINUS_SRC_ALPHA, Rl.Rlgl.FUNC_ADD, Rl.Rlgl.FUNC_ADD);
        BeginBlendMode(Rl.BlendMode.CustomSeparate);
        batch.transform = Matrix3x2.Identity;
        painter.Draw(icon, slot.center, slot.width, RlColor.White, 1f);
        batch.Flush();
        EndBlendMode();
        EndTextureMode();
        batch.transform = saved;
        batch.SetPlainTexture(plain, plainUv);
    }

    public void Dispose() => UnloadRenderTexture(target);
}
