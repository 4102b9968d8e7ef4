using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// Reads the desktop's own settings from the preference store. A missing key gives the default
/// quietly (a fresh install); a value of the wrong kind, or one the setting does not take, gives the
/// default too, and the log says so once per key in a run, however often the setting is read.
/// </summary>
public static class StoredSetting
{
    sealed class Reported { public readonly HashSet<string> keys = new(StringComparer.Ordinal); }

    static readonly PerEngine<Reported> ReportedKeys = new(static _ => new Reported());

    /// <summary>The int under <paramref name="key"/> when <paramref name="accepts"/> takes it, else <paramref name="fallback"/>.</summary>
    public static int Int(string key, int fallback, Func<int, bool> accepts, string expected)
    {
        if (!PlayerPrefs.Store.TryGet(key, out var stored)) return fallback;
        if (stored.Kind == PreferenceKind.Int && accepts(stored.IntValue)) return stored.IntValue;
        Refuse(key, stored, expected, fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>An int kept as 1 for on and 0 for off.</summary>
    public static bool Flag(string key, bool fallback) =>
        Int(key, fallback ? 1 : 0, static v => v is 0 or 1, "1 (on) or 0 (off)") == 1;

    /// <summary>The text under <paramref name="key"/> parsed by <paramref name="parse"/>, else <paramref name="fallback"/>.</summary>
    public static T Text<T>(string key, T fallback, TryParse<T> parse, string expected, string fallbackText)
    {
        if (!PlayerPrefs.Store.TryGet(key, out var stored)) return fallback;
        if (stored.Kind == PreferenceKind.String && parse(stored.StringValue, out var value)) return value;
        Refuse(key, stored, expected, fallbackText);
        return fallback;
    }

    public delegate bool TryParse<T>(string text, out T value);

    /// <summary>Logs <paramref name="message"/> about <paramref name="key"/> unless a line about that key was logged already in this run.</summary>
    public static void ReportOnce(string key, string message)
    {
        if (ReportedKeys.Current.keys.Add(key)) Debug.Log(message);
    }

    static void Refuse(string key, PreferenceValue stored, string expected, string fallbackText)
    {
        if (ReportedKeys.Current.keys.Contains(key)) return;
        var shown = stored.Kind == PreferenceKind.String ? $"\"{stored}\"" : $"{stored.Kind.ToString().ToLowerInvariant()} {stored}";
        ReportOnce(key, $"Preference {key} holds {shown}, not {expected}; using {fallbackText}");
    }
}
