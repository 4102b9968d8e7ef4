/*
 * Turns a string into glyphs placed relative to the start of their line, for a painter to align
 * later. Build resets the state and passes the text, whole or run by run, to Append, which sets
 * each glyph where the previous one ended and calls Wrap when a word crosses the width. Only once
 * the glyphs have settled does Build measure the lines. Matches tells the caller whether the last
 * Build still holds, so it is asked first; the spans and widths read afterwards belong to that
 * Build.
 */
namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// A label broken into positioned glyphs: colour runs from the markup, explicit line breaks, and word
/// wrapping at the rectangle's width. Built once per change of text, size, face or width, then reused
/// every frame.
/// </summary>
sealed class TextLayout
{
    public struct Glyph
    {
        public int codepoint;
        public float x;
        public int line;
        /// <summary>Index into <see cref="runColors"/>, or -1 for the label's own colour.</summary>
        public int colorIndex;
    }

    Glyph[] glyphs = new Glyph[32];
    float[] lineWidths = new float[4];
    readonly List<Color> runColors = new();

    string? text;
    int fontSize;
    bool rich;
    float wrapWidth;
    FontAtlas? atlas;

    public int glyphCount { get; private set; }
    public int lineCount { get; private set; }
    public ReadOnlySpan<Glyph> Glyphs => glyphs.AsSpan(0, glyphCount);
    public IReadOnlyList<Color> RunColors => runColors;
    public float LineWidth(int line) => lineWidths[line];
    public static float LineHeight(float fontSize) => fontSize * 1.18f;
    /// <summary>
    /// The last line counts for the bare font size, without line spacing: three lines at size 20
    /// give 2 × 23.6 + 20 = 67.2.
    /// </summary>
    public float Height(float size) => lineCount == 0 ? 0 : (lineCount - 1) * LineHeight(size) + size;

    /// <summary>
    /// Strings are compared by reference, which costs the same for long texts; an equal string in
    /// another instance merely causes a rebuild.
    /// </summary>
    public bool Matches(string s, int size, bool richText, float width, FontAtlas font) =>
        ReferenceEquals(s, text) && size == fontSize && richText == rich && width == wrapWidth && ReferenceEquals(font, atlas);

    public void Build(string s, int size, bool richText, float width, FontAtlas font)
    {
        text = s;
        fontSize = size;
        rich = richText;
        wrapWidth = width;
        atlas = font;
        glyphCount = 0;
        lineCount = 1;
        runColors.Clear();
        EnsureLines(1);
        lineWidths[0] = 0;

        if (richText && s.IndexOf('<') >= 0)
        {
            foreach (var run in RichText.Parse(s))
            {
                int colorIndex = -1;
                if (run.color is { } c) { colorIndex = runColors.Count; runColors.Add(c); }
                Append(run.text, colorIndex, size, width, font);
            }
        }
        else Append(s, -1, size, width, font);

        // Widths are taken after placement because Wrap changes the line and x of glyphs already
        // added.
        for (int l = 0; l < lineCount; l++) lineWidths[l] = 0;
        for (int i = 0; i < glyphCount; i++)
        {
            ref var g = ref glyphs[i];
            if (g.codepoint == ' ') continue; // trailing spaces do not push a line off-centre
            float right = g.x + font.Advance(g.codepoint, size);
            if (right > lineWidths[g.line]) lineWidths[g.line] = right;
        }
    }

    void Append(string s, int colorIndex, int size, float width, FontAtlas font)
    {
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            // A surrogate pair becomes one glyph, and the extra i++ skips its second half.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            if (cp == '\r') continue;
            if (cp == '\n') { NewLine(); continue; }
            float x = PenX();
            float advance = font.Advance(cp, size);
            // A width of 0 turns wrapping off, and x > 0 keeps a line's first glyph from wrapping.
            // The pen is read again below because Wrap may have moved it.
            if (width > 0 && cp != ' ' && x + advance > width && x > 0) Wrap();
            Add(cp, PenX(), colorIndex);
        }
    }

    float PenX()
    {
        if (glyphCount == 0) return 0;
        ref var last = ref glyphs[glyphCount - 1];
        // After a line break the last glyph is still on the previous line, so the pen starts at 0.
        if (last.line != lineCount - 1) return 0;
        return last.x + atlas!.Advance(last.codepoint, fontSize);
    }

    /// <summary>Moves the word being written to a new line, breaking at the last space of the current one.</summary>
    void Wrap()
    {
        int line = lineCount - 1;
        int space = -1;
        for (int i = glyphCount - 1; i >= 0 && glyphs[i].line == line; i--)
            if (glyphs[i].codepoint == ' ') { space = i; break; }
        if (space < 0) return; // one long word: let it run over rather than split it
        NewLine();
        // With advances of 10 and a width of 45, the d of "ab cd" would end at 50: c moves from x
        // 30 to 0 on the new line, and d lands at 10. The space stays behind.
        float shift = space + 1 < glyphCount ? glyphs[space + 1].x : 0;
        for (int i = space + 1; i < glyphCount; i++)
        {
            glyphs[i].line = lineCount - 1;
            glyphs[i].x -= shift;
        }
    }

    void NewLine()
    {
        lineCount++;
        EnsureLines(lineCount);
        lineWidths[lineCount - 1] = 0;
    }

    void Add(int codepoint, float x, int colorIndex)
    {
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = new Glyph { codepoint = codepoint, x = x, line = lineCount - 1, colorIndex = colorIndex };
    }

    void EnsureLines(int n)
    {
        if (lineWidths.Length < n) Array.Resize(ref lineWidths, System.Math.Max(n, lineWidths.Length * 2));
    }
}
