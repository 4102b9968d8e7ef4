using Zelvaro.Engine;

namespace Zelvaro.Game;

/// <summary>
/// Typed accessors over fixed preference keys. Booleans are kept as the words "True" and "False";
/// reading ignores letter case and surrounding white space, and any other text (or a missing key)
/// reads false.
/// </summary>
public static class Preferences
{
    public static bool ShowInterstitial { get => GetWord("ShowInterstitial"); set => SetWord("ShowInterstitial", value); }
    public static int DefaultRateCounter { get => PlayerPrefs.GetInt("DefaultRateCounter", 0); set => PlayerPrefs.SetInt("DefaultRateCounter", value); }
    public static int LevelCompleteCounter { get => PlayerPrefs.GetInt("LevelCompleteCounter", 0); set => PlayerPrefs.SetInt("LevelCompleteCounter", value); }
    public static int RateUSCounter { get => PlayerPrefs.GetInt("RateUSCounter", 2); set => PlayerPrefs.SetInt("RateUSCounter", value); }
    public static int AppOpenCounter { get => PlayerPrefs.GetInt("AppOpenCounter", 0); set => PlayerPrefs.SetInt("AppOpenCounter", value); }
    public static bool AppOpen { get => GetWord("AppOpen"); set => SetWord("AppOpen", value); }
    public static bool AppFirstOpen { get => GetWord("AppFirstOpen"); set => SetWord("AppFirstOpen", value); }
    public static int TipTextVal { get => PlayerPrefs.GetInt("TipTextVal", 0); set => PlayerPrefs.SetInt("TipTextVal", value); }
    public static bool MissionsScreen { get => GetWord("MissionsScreen"); set => SetWord("MissionsScreen", value); }
    public static bool shownXpopup { get => GetWord("shownXpopup"); set => SetWord("shownXpopup", value); }
    public static bool shootToast { get => GetWord("shootToast"); set => SetWord("shootToast", value); }
    public static bool AchivementEntered { get => GetWord("AchivementEntered"); set => SetWord("AchivementEntered", value); }
    public static bool SurvaivalMode { get => GetWord("SurvaivalMode"); set => SetWord("SurvaivalMode", value); }
    public static int LevelCounter { get => PlayerPrefs.GetInt("LevelCounter", 0); set => PlayerPrefs.SetInt("LevelCounter", value); }
    // The property's spelling and its key's differ; the key is what saved games hold.
    public static bool GameFirsVisit { get => GetWord("GameFirstVisit"); set => SetWord("GameFirstVisit", value); }
    public static int TotalCreatureKillVal { get => PlayerPrefs.GetInt("TotalCreatureKillVal", 0); set => PlayerPrefs.SetInt("TotalCreatureKillVal", value); }
    public static int TotalDragonkilval { get => PlayerPrefs.GetInt("TotalDragonkilval", 0); set => PlayerPrefs.SetInt("TotalDragonkilval", value); }
    public static int RAdcounter { get => PlayerPrefs.GetInt("RAdcounter", 0); set => PlayerPrefs.SetInt("RAdcounter", value); }
    public static int NAdcounter { get => PlayerPrefs.GetInt("NAdcounter", 0); set => PlayerPrefs.SetInt("NAdcounter", value); }
    public static int NWAdcounter { get => PlayerPrefs.GetInt("NWAdcounter", 0); set => PlayerPrefs.SetInt("NWAdcounter", value); }
    public static int TryVehcile { get => PlayerPrefs.GetInt("TryVehcile", 0); set => PlayerPrefs.SetInt("TryVehcile", value); }

    /// <summary>Stores 1 for true and 0 for false under <paramref name="key"/>.</summary>
    public static void TryVehSetBool(string key, bool state) => PlayerPrefs.SetInt(key, state ? 1 : 0);

    /// <summary>True exactly when <paramref name="key"/> holds the integer 1.</summary>
    public static bool TryVehGetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    /// <summary>Reads a word string: "True" in any letter case, white space around it ignored.</summary>
    public static bool ParseWord(string text) => string.Equals(text.Trim(), "True", StringComparison.OrdinalIgnoreCase);

    static bool GetWord(string key) => ParseWord(PlayerPrefs.GetString(key, "False"));

    static void SetWord(string key, bool value) => PlayerPrefs.SetString(key, value ? "True" : "False");
}
