using System.Text;

namespace Zelvaro.Engine;

/// <summary>An element that draws something: it has a colour.</summary>
public abstract class Graphic : UIElement
{
    public Color color { get; set; } = Color.white;
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A vector icon the renderer draws inside an image, so the UI needs no picture files.</summary>
public enum Icon { None, Star, Lock, Coin, ArrowLeft, ArrowRight, Pause, Play, Home, Restart, Gear, Share, Trophy, Video, Close, Check, Fuel, Car, Wheel, Flag, Speaker, Music, Info, Brake }

/// <summary>A filled rectangle, rounded box, texture or icon, with an optional partial fill.</summary>
public sealed class Image : Graphic
{
    public Texture2D? texture { get; set; }
    public float fillAmount { get; set; } = 1f;
    public bool filled { get; set; }
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Radial fills start at the top and run clockwise unless this is false.</summary>
    public bool fillClockwise { get; set; } = true;
    public float cornerRadius { get; set; }
    public Icon icon { get; set; }
    public Color iconColor { get; set; } = Color.white;
    public Color? outlineColor { get; set; }
    public float outlineWidth { get; set; } = 2f;
    /// <summary>Draws a vertical gradient from <see cref="Graphic.color"/> at the top to this at the bottom.</summary>
    public Color? gradientBottom { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What a label does with text wider than its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Breaks into lines at spaces (a single long word runs over).</summary>
    Wrap,
    /// <summary>Stays on one line, cut at the last character that fits, followed by an ellipsis.</summary>
    Ellipsis,
    /// <summary>Stays on one line, drawn smaller until it fits.</summary>
    Shrink,
}

/// <summary>A text label. With rich text on, "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" colours parts of it.</summary>
public sealed class Text : Graphic
{
    string content = "";

    /// <summary>The label's text; null reads back as empty.</summary>
    public string text { get => content; set => content = value ?? ""; }
    public int fontSize { get; set; } = 28;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool richText { get; set; } = true;
    public TextOverflow overflow { get; set; } = TextOverflow.Wrap;
    public bool bold { get; set; }
    public bool shadow { get; set; }

    public Text() { raycastTarget = false; }

    /// <summary>The text without its markup, as a reader sees it.</summary>
    public string PlainText => richText ? RichText.Strip(text) : text;

    IReadOnlyList<TextRun> runs = Array.Empty<TextRun>();
    string parsedText = "";
    bool parsedRich = true;

    /// <summary>The coloured runs to draw, parsed once per change of the text (the renderer asks every frame).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(parsedText, text) || parsedRich != richText)
            {
                parsedText = text;
                parsedRich = richText;
                runs = richText ? RichText.Parse(text) : text.Length == 0 ? Array.Empty<TextRun>() : new[] { new TextRun(text, null) };
            }
            return runs;
        }
    }
}

/// <summary>One run of text in a single colour.</summary>
public readonly record struct TextRun(string text, Color? color);

public static class RichText
{
    /// <summary>Splits marked-up text into runs; unknown or broken tags are kept as text.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        int i = 0;
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) &&
                        Color.TryParse(tag[6..].Trim('"', '\''), out var c))
                    {
                        Flush(); stack.Push(c); i = close + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && stack.Count > 0)
                    {
                        Flush(); stack.Pop(); i = close + 1; continue;
                    }
                    if (tag is "b" or "/b" or "i" or "/i") { i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.text);
        return sb.ToString();
    }
}
