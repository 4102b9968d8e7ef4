using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The game's clock text, minutes:seconds.hundredths with each part at least two digits, rounded to
/// the nearest hundredth (65.45 s reads 01:05.45, where a truncation of the single-precision value
/// would read 01:05.44). Labels that change every frame are built here into a single string, without
/// the boxing of a composite format.
/// </summary>
public static class RaceClock
{
    /// <summary>
    /// Whole hundredths of a second, to the nearest (halves away from zero). The product is taken in
    /// double precision, so a time stored as a float reads as the time it was written from.
    /// </summary>
    public static int Hundredths(float elapsed) => (int)Math.Round(elapsed * 100.0, MidpointRounding.AwayFromZero);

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
