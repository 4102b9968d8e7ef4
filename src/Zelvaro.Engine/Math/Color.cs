/*
 * Holds an immutable colour value with named constants, blending and text parsing. Alpha is a
 * separate channel and is not multiplied into the others.
 */
namespace Zelvaro.Engine;

/// <summary>An RGBA colour with float channels, usually 0..1 but not clamped.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between the two colours: t = 1.5 returns b, not a colour
        // beyond it.
        t = System.Math.Clamp(t, 0f, 1f);
        return new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a few colour names; false when it is neither.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // On failure the caller still receives white. Input is trimmed and matched without regard
        // to case.
        color = white;
        var s = text.Trim().ToLowerInvariant();
        switch (s)
        {
            case "white": color = white; return true;
            case "black": color = black; return true;
            case "red": color = red; return true;
            case "green": color = green; return true;
            case "blue": color = blue; return true;
            // Parsed yellow is pure (1, 1, 0), unlike the softer yellow constant.
            case "yellow": color = new(1, 1, 0, 1); return true;
            case "orange": color = new(1, 0.65f, 0, 1); return true;
            case "grey": case "gray": color = gray; return true;
            case "cyan": color = new(0, 1, 1, 1); return true;
            case "magenta": color = new(1, 0, 1, 1); return true;
        }
        if (!s.StartsWith('#')) return false;
        var hex = s[1..];
        // Doubles each digit, so "f80" becomes "ff8800".
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => $"{c}{c}"));
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits carry no alpha, so an opaque byte is appended: 0xFF8800 becomes 0xFF8800FF.
        // Both lengths then unpack the same way, with red in the top byte.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
