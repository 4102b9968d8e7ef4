/*
 * Draws a label from two caches keyed by the label object itself. Draw first settles what a
 * one-line label shows (Fit), then has a TextLayout rebuilt if its inputs changed, and finally
 * places the block vertically and lets DrawGlyphs align each line horizontally. The shadow is a
 * second pass over the same layout. Sizes and positions are in canvas units; pixelsPerUnit serves
 * only to choose the font atlas. Sweep should be called with the running frame number so that
 * entries of dead labels go away.
 */
using RlColor = Raylib_cs.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>Draws text labels: aligned in their rectangle, wrapped, coloured per run, with an optional drop shadow.</summary>
sealed class TextPainter
{
    const int SweepEveryFrames = 300;

    readonly FontLibrary fonts;
    readonly UiBatch batch;
    readonly Dictionary<Text, TextLayout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Text, Fitted> fits = new(ReferenceEqualityComparer.Instance);
    readonly List<Text> gone = new();

    public TextPainter(FontLibrary fonts, UiBatch batch) { this.fonts = fonts; this.batch = batch; }

    /// <summary>Forgets the layouts of labels that no longer exist.</summary>
    public void Sweep(int frame)
    {
        if (frame % SweepEveryFrames != 0) return;
        // Walking the layouts covers the fits too, since Draw gives a label a layout whenever it
        // gives it a fit.
        foreach (var text in layouts.Keys)
            if (!Object.IsAlive(text)) gone.Add(text);
        foreach (var text in gone)
        {
            layouts.Remove(text);
            fits.Remove(text);
        }
        gone.Clear();
    }

    public void Draw(Text label, Rect r, float alpha, float pixelsPerUnit)
    {
        var s = label.text;
        if (string.IsNullOrEmpty(s) || alpha <= 0) return;
        int size = System.Math.Max(1, label.fontSize);
        var atlas = fonts.Get(label.bold, size * pixelsPerUnit);
        var rich = label.richText;
        var wrapWidth = r.width;
        if (label.overflow != TextOverflow.Wrap)
        {
            // One line, fitted to the rectangle: worked out again only when the text, size or width change.
            if (!fits.TryGetValue(label, out var fit) || !fit.Matches(s, size, r.width, label.overflow, atlas))
                fits[label] = fit = Fit(label, s, size, r.width, atlas);
            // While the fit matches, this is the same string instance each frame, which the
            // layout's comparison by reference relies on.
            s = fit.shown;
            if (fit.shownSize != size)
            {
                size = fit.shownSize;
                // Shrunk text takes an atlas for its smaller size. The fit was compared with the
                // full-size atlas above, so this switch must come after that check.
                atlas = fonts.Get(label.bold, size * pixelsPerUnit);
            }
            rich = fit.rich;
            // Zero tells the layout not to wrap; only explicit line breaks can still start a new
            // line.
            wrapWidth = 0;
        }
        if (!layouts.TryGetValue(label, out var layout)) layouts[label] = layout = new TextLayout();
        if (!layout.Matches(s, size, rich, wrapWidth, atlas)) layout.Build(s, size, rich, wrapWidth, atlas);

        float height = layout.Height(size);
        int anchor = (int)label.alignment;
        // The alignment value counts row by row, three to a row: 5 gives column 2 and row 1, which
        // is right-aligned in the middle.
        int column = anchor % 3;
        int row = anchor / 3;
        float top = row switch { 0 => r.y, 1 => r.y + (r.height - height) * 0.5f, _ => r.yMax - height };
        float lineHeight = TextLayout.LineHeight(size);

        if (label.shadow)
        {
            // Size 20 would give 1.2 and is raised to 1.5; size 50 gives 3. The shadow is drawn
            // before the text so that it lies beneath it.
            float offset = MathF.Max(1.5f, size * 0.06f);
            var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(System.Math.Clamp(label.color.a * alpha, 0f, 1f) * 110));
            DrawGlyphs(layout, atlas, r, top + offset, offset, column, size, lineHeight, label.color, alpha, shadow);
        }
        DrawGlyphs(layout, atlas, r, top, 0, column, size, lineHeight, label.color, alpha, null);
    }

    /// <summary>What a one-line label draws: its text cut with an ellipsis, or its size shrunk, to fit <paramref name="width"/>.</summary>
    static Fitted Fit(Text label, string text, int size, float width, FontAtlas atlas)
    {
        // Measures at the requested size, for shrinking as well: ShrunkSize works from the width
        // the text has at full size.
        float Advance(int cp) => atlas.Advance(cp, size);
        var plain = label.richText ? RichText.Strip(text) : text;
        if (label.overflow == TextOverflow.Shrink)
            return new Fitted(text, size, width, label.overflow, atlas, text, TextFit.ShrunkSize(size, TextFit.Width(plain, Advance), width), label.richText);
        // A cut text is drawn plain in the label's colour: its markup cannot be cut with it.
        var ellipsis = atlas.Has(0x2026) ? TextFit.Ellipsis : "...";
        var cut = TextFit.Ellipsize(plain, width, Advance, ellipsis);
        // If nothing was cut, the source string is kept with its markup, and it is drawn rich if
        // the label is.
        return new Fitted(text, size, width, label.overflow, atlas, cut == plain ? text : cut, size, label.richText && cut == plain);
    }

    sealed record Fitted(string source, int size, float width, TextOverflow mode, FontAtlas atlas, string shown, int shownSize, bool rich)
    {
        public bool Matches(string s, int sz, float w, TextOverflow m, FontAtlas a) =>
            ReferenceEquals(s, source) && sz == size && w == width && m == mode && ReferenceEquals(a, atlas);
    }

    void DrawGlyphs(TextLayout layout, FontAtlas atlas, Rect r, float top, float dx, int column, int size, float lineHeight,
        Color baseColor, float alpha, RlColor? only)
    {
        var colors = layout.RunColors;
        var own = GlSpace.ToRaylib(baseColor, alpha);
        int lastLine = -1;
        float lineX = 0;
        foreach (ref readonly var g in layout.Glyphs)
        {
            // Glyphs are stored in line order, so a line's start is worked out once, at its first
            // glyph.
            if (g.line != lastLine)
            {
                lastLine = g.line;
                float w = layout.LineWidth(g.line);
                lineX = column switch { 0 => r.x, 1 => r.x + (r.width - w) * 0.5f, _ => r.xMax - w };
            }
            RlColor tint;
            // The shadow's colour overrides the run colours, so coloured words cast the same black
            // shadow.
            if (only is { } fixedColor) tint = fixedColor;
            else if (g.colorIndex < 0) tint = own;
            else
            {
                var c = colors[g.colorIndex];
                // A run's colour replaces the label's, but the label's own opacity still fades it.
                tint = GlSpace.ToRaylib(c with { a = c.a * baseColor.a }, alpha);
            }
            atlas.DrawGlyph(batch, g.codepoint, new Vector2(lineX + g.x + dx, top + g.line * lineHeight), size, tint);
        }
    }
}
