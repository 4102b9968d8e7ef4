using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// Race times as the game shows them: minutes, two-digit seconds and two-digit hundredths
/// ("{0:00}:{1:00}.{2:00}"), the hundredths truncated rather than rounded, so 59.999 s is 00:59.99.
/// </summary>
public static class ClockText
{
    public static string Format(float seconds)
    {
        int hundredths = (int)(seconds * 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}.{2:00}", hundredths / 6000, hundredths % 6000 / 100, hundredths % 100);
    }
}
