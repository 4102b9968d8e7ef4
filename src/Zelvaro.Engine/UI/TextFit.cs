namespace Zelvaro.Engine;

/// <summary>
/// Fitting one line of text into a width, given the pen advance of each character at the size drawn:
/// the arithmetic behind <see cref="TextOverflow.Ellipsis"/> and <see cref="TextOverflow.Shrink"/>,
/// kept apart from any font so it can be checked on its own.
/// </summary>
public static class TextFit
{
    public const string Ellipsis = "\u2026";

    /// <summary>The width of <paramref name="text"/> on one line.</summary>
    public static float Width(string text, Func<int, float> advance)
    {
        float width = 0;
        foreach (var cp in Codepoints(text)) width += advance(cp);
        return width;
    }

    /// <summary>
    /// <paramref name="text"/> when it fits <paramref name="width"/>; otherwise its longest start that
    /// fits together with <paramref name="ellipsis"/>, trailing spaces dropped, and the ellipsis.
    /// Line breaks count as spaces, since the result is one line. Characters are never split.
    /// </summary>
    public static string Ellipsize(string text, float width, Func<int, float> advance, string ellipsis = Ellipsis)
    {
        var line = text.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ');
        if (Width(line, advance) <= width) return line;
        var room = width - Width(ellipsis, advance);
        float used = 0;
        int keep = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            int units = 1;
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) { cp = char.ConvertToUtf32(line[i], line[i + 1]); units = 2; }
            used += advance(cp);
            if (used > room) break;
            keep = i + units;
            i += units - 1;
        }
        return line[..keep].TrimEnd() + ellipsis;
    }

    /// <summary>
    /// The size to draw at so that a line measuring <paramref name="lineWidth"/> at <paramref name="size"/>
    /// fits <paramref name="width"/>: <paramref name="size"/> itself when it fits, never below 1.
    /// </summary>
    public static int ShrunkSize(int size, float lineWidth, float width)
    {
        if (lineWidth <= width || lineWidth <= 0) return size;
        return Math.Max(1, (int)MathF.Floor(size * width / lineWidth));
    }

    static IEnumerable<int> Codepoints(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else yield return text[i];
        }
    }
}
