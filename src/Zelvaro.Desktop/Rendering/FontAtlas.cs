using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Where one glyph sits in a font atlas and how it is placed on the line.</summary>
public readonly record struct GlyphMetrics(int Codepoint, int OffsetX, int OffsetY, int AdvanceX, Rl.Rectangle Source);

/// <summary>One font rasterised at one size into a texture, with a quick codepoint → glyph lookup.</summary>
sealed class FontAtlas : IDisposable
{
    readonly Rl.Texture2D texture;
    readonly bool ownsTexture;
    readonly int padding;
    readonly GlyphMetrics[] glyphs;
    readonly int[] latin = new int[0x250];
    readonly Dictionary<int, int> others = new();
    readonly int fallback;

    /// <param name="ownsTexture">False for raylib's built-in font, which raylib unloads itself.</param>
    public FontAtlas(Rl.Texture2D texture, int baseSize, int padding, GlyphMetrics[] glyphs, bool ownsTexture)
    {
        this.texture = texture;
        this.ownsTexture = ownsTexture;
        this.padding = padding;
        this.glyphs = glyphs;
        this.baseSize = baseSize;
        Array.Fill(latin, -1);
        for (int i = 0; i < glyphs.Length; i++)
        {
            int cp = glyphs[i].Codepoint;
            if (cp >= 0 && cp < latin.Length) latin[cp] = i;
            else others[cp] = i;
        }
        fallback = latin['?'] >= 0 ? latin['?'] : 0;
        if (!ownsTexture) return; // raylib's built-in font is pixel art and stays as it is
        // The font library picks an atlas at least as large as the text drawn, so glyphs are only ever
        // scaled down a little: bilinear filtering is enough, and mipmaps cost a tenth of a second at start.
        SetTextureFilter(texture, Rl.TextureFilter.Bilinear);
    }

    /// <summary>raylib's built-in pixel font.</summary>
    public static unsafe FontAtlas BuiltIn()
    {
        var font = GetFontDefault();
        var glyphs = new GlyphMetrics[font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
            glyphs[i] = new GlyphMetrics(font.Glyphs[i].Value, font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY, font.Glyphs[i].AdvanceX, font.Recs[i]);
        return new FontAtlas(font.Texture, font.BaseSize, font.GlyphPadding, glyphs, ownsTexture: false);
    }

    public int baseSize { get; }

    int Index(int codepoint)
    {
        if (codepoint >= 0 && codepoint < latin.Length) { int i = latin[codepoint]; return i >= 0 ? i : fallback; }
        return others.TryGetValue(codepoint, out var j) ? j : fallback;
    }

    /// <summary>Whether the font draws this character itself (anything else is drawn as its fallback).</summary>
    public bool Has(int codepoint) =>
        codepoint >= 0 && codepoint < latin.Length ? latin[codepoint] >= 0 : others.ContainsKey(codepoint);

    /// <summary>How far the pen moves after this character at <paramref name="size"/> (canvas units).</summary>
    public float Advance(int codepoint, float size)
    {
        ref readonly var glyph = ref glyphs[Index(codepoint)];
        float scale = size / baseSize;
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Source.Width) * scale;
    }

    public void DrawGlyph(UiBatch batch, int codepoint, Vector2 pen, float size, Rl.Color tint)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        ref readonly var glyph = ref glyphs[Index(codepoint)];
        float scale = size / baseSize;
        var rec = glyph.Source;
        float pad = padding;
        var dst = new Rl.Rectangle(
            pen.X + (glyph.OffsetX - pad) * scale, pen.Y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        float tw = texture.Width, th = texture.Height;
        var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
        var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        var p0 = new Vector2(dst.X, dst.Y);
        var p1 = new Vector2(dst.X + dst.Width, dst.Y + dst.Height);
        batch.TexturedQuad(texture.Id, p0, p1, uv0, uv1, tint);
    }

    public void Dispose()
    {
        if (ownsTexture) UnloadTexture(texture);
    }
}
