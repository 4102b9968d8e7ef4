using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Rendering;

/// <summary>One font rasterised at one size, with a quick codepoint → glyph lookup.</summary>
sealed unsafe class FontAtlas : IDisposable
{
    Rl.Font font;
    readonly bool owned;
    readonly int[] latin = new int[0x250];
    readonly Dictionary<int, int> others = new();
    readonly int fallback;

    public FontAtlas(Rl.Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        Array.Fill(latin, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp >= 0 && cp < latin.Length) latin[cp] = i;
            else others[cp] = i;
        }
        fallback = latin['?'] >= 0 ? latin['?'] : 0;
        if (!owned) return; // raylib's built-in font is pixel art and stays as it is
        // The font library picks an atlas at least as large as the text drawn, so glyphs are only ever
        // scaled down a little: bilinear filtering is enough, and mipmaps cost a tenth of a second at start.
        SetTextureFilter(this.font.Texture, Rl.TextureFilter.Bilinear);
    }

    public int baseSize => font.BaseSize;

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
        int i = Index(codepoint);
        float scale = size / font.BaseSize;
        int adv = font.Glyphs[i].AdvanceX;
        return (adv != 0 ? adv : font.Recs[i].Width) * scale;
    }

    public void DrawGlyph(UiBatch batch, int codepoint, Vector2 pen, float size, Rl.Color tint)
    {
        if (codepoint == ' ' || codepoint == '\t') return;
        int i = Index(codepoint);
        float scale = size / font.BaseSize;
        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        float pad = font.GlyphPadding;
        var dst = new Rl.Rectangle(
            pen.X + (glyph.OffsetX - pad) * scale, pen.Y + (glyph.OffsetY - pad) * scale,
            (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
        float tw = font.Texture.Width, th = font.Texture.Height;
        var uv0 = new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th);
        var uv1 = new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
        var p0 = new Vector2(dst.X, dst.Y);
        var p1 = new Vector2(dst.X + dst.Width, dst.Y + dst.Height);
        batch.Reserve(6, font.Texture.Id);
        batch.Vertex(p0, tint, uv0);
        batch.Vertex(new Vector2(p0.X, p1.Y), tint, new Vector2(uv0.X, uv1.Y));
        batch.Vertex(p1, tint, uv1);
        batch.Vertex(p0, tint, uv0);
        batch.Vertex(p1, tint, uv1);
        batch.Vertex(new Vector2(p1.X, p0.Y), tint, new Vector2(uv1.X, uv0.Y));
    }

    public void Dispose()
    {
        if (owned) UnloadFont(font);
    }
}
