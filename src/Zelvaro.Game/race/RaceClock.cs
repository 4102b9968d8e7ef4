using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The race's clock text, minutes:seconds.hundredths with each part at least two digits. Labels that
/// change every frame are built here into a single string, without the boxing of a composite format.
/// </summary>
public static class RaceClock
{
    /// <summary>Whole hundredths of a second, the product taken in single precision and truncated toward zero.</summary>
    public static int Hundredths(float elapsed)
    {
        float scaled = elapsed * 100f;
        return (int)scaled;
    }

    /// <summary>The clock text of <paramref name="elapsed"/> seconds; minutes are not capped (6000 s is 100:00.00).</summary>
    public static string Format(float elapsed) => Format("", Hundredths(elapsed));

    /// <summary>The label text: <paramref name="prefix"/> followed by the clock text of <paramref name="hundredths"/>.</summary>
    public static string Format(string prefix, int hundredths)
    {
        // Three numbers of at most eleven characters each (sign included) and two separators.
        Span<char> buffer = stackalloc char[prefix.Length + 40];
        prefix.AsSpan().CopyTo(buffer);
        int at = prefix.Length;
        at += TwoDigitsAtLeast(buffer[at..], hundredths / 6000);
        buffer[at++] = ':';
        at += TwoDigitsAtLeast(buffer[at..], hundredths % 6000 / 100);
        buffer[at++] = '.';
        at += TwoDigitsAtLeast(buffer[at..], hundredths % 100);
        return new string(buffer[..at]);
    }

    static int TwoDigitsAtLeast(Span<char> into, int value)
    {
        value.TryFormat(into, out int written, "00", CultureInfo.InvariantCulture);
        return written;
    }
}
