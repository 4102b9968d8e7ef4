using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// The progression event names: a prefix and the level number with at least two digits, so level 5
/// is "level_start_05" and the free-roam level "level_start_21". Every sender forms them here.
/// </summary>
public static class ProgressionNames
{
    public const string StartPrefix = "level_start_";
    public const string CompletePrefix = "level_complete_";
    public const string FailPrefix = "level_fail_";

    public static string Start(int level) => StartPrefix + TwoDigits(level);

    public static string Complete(int level) => CompletePrefix + TwoDigits(level);

    public static string Fail(int level) => FailPrefix + TwoDigits(level);

    public static string For(ProgressionStatus status, int level) => status switch
    {
        ProgressionStatus.Start => Start(level),
        ProgressionStatus.Complete => Complete(level),
        _ => Fail(level),
    };

    static string TwoDigits(int level) => level.ToString("00", CultureInfo.InvariantCulture);
}
