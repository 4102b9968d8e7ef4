namespace Zelvaro.Game;

/// <summary>
/// Race times as the menu's lists show them: minutes, two-digit seconds and two-digit hundredths
/// ("{0:00}:{1:00}.{2:00}"), the same text the race shows (<see cref="RaceClock"/>).
/// </summary>
public static class ClockText
{
    public static string Format(float seconds) => RaceClock.Format(seconds);
}
