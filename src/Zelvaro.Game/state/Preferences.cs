using Zelvaro.Engine;

namespace Zelvaro.Game;

/// <summary>
/// Typed accessors over fixed preference keys. Booleans are kept as the words "True" and "False";
/// reading ignores letter case and surrounding white space, and any other text (or a missing key)
/// reads false.
/// </summary>
public static class Preferences
{
    public static bool ShowInterstitial { get => GetWord(PrefKeys.ShowInterstitial); set => SetWord(PrefKeys.ShowInterstitial, value); }
    public static int DefaultRateCounter { get => PlayerPrefs.GetInt(PrefKeys.DefaultRateCounter, 0); set => PlayerPrefs.SetInt(PrefKeys.DefaultRateCounter, value); }
    public static int LevelCompleteCounter { get => PlayerPrefs.GetInt(PrefKeys.LevelCompleteCounter, 0); set => PlayerPrefs.SetInt(PrefKeys.LevelCompleteCounter, value); }
    public static int RateUSCounter { get => PlayerPrefs.GetInt(PrefKeys.RateUSCounter, 2); set => PlayerPrefs.SetInt(PrefKeys.RateUSCounter, value); }
    public static int AppOpenCounter { get => PlayerPrefs.GetInt(PrefKeys.AppOpenCounter, 0); set => PlayerPrefs.SetInt(PrefKeys.AppOpenCounter, value); }
    public static bool AppOpen { get => GetWord(PrefKeys.AppOpen); set => SetWord(PrefKeys.AppOpen, value); }
    public static bool AppFirstOpen { get => GetWord(PrefKeys.AppFirstOpen); set => SetWord(PrefKeys.AppFirstOpen, value); }
    public static int TipTextVal { get => PlayerPrefs.GetInt(PrefKeys.TipTextVal, 0); set => PlayerPrefs.SetInt(PrefKeys.TipTextVal, value); }
    public static bool MissionsScreen { get => GetWord(PrefKeys.MissionsScreen); set => SetWord(PrefKeys.MissionsScreen, value); }
    public static bool shownXpopup { get => GetWord(PrefKeys.ShownXpopup); set => SetWord(PrefKeys.ShownXpopup, value); }
    public static bool shootToast { get => GetWord(PrefKeys.ShootToast); set => SetWord(PrefKeys.ShootToast, value); }
    public static bool AchivementEntered { get => GetWord(PrefKeys.AchivementEntered); set => SetWord(PrefKeys.AchivementEntered, value); }
    public static bool SurvaivalMode { get => GetWord(PrefKeys.SurvaivalMode); set => SetWord(PrefKeys.SurvaivalMode, value); }
    public static int LevelCounter { get => PlayerPrefs.GetInt(PrefKeys.LevelCounter, 0); set => PlayerPrefs.SetInt(PrefKeys.LevelCounter, value); }
    // The property's spelling and its key's differ.
    public static bool GameFirsVisit { get => GetWord(PrefKeys.GameFirstVisit); set => SetWord(PrefKeys.GameFirstVisit, value); }
    public static int TotalCreatureKillVal { get => PlayerPrefs.GetInt(PrefKeys.TotalCreatureKillVal, 0); set => PlayerPrefs.SetInt(PrefKeys.TotalCreatureKillVal, value); }
    public static int TotalDragonkilval { get => PlayerPrefs.GetInt(PrefKeys.TotalDragonkilval, 0); set => PlayerPrefs.SetInt(PrefKeys.TotalDragonkilval, value); }
    public static int RAdcounter { get => PlayerPrefs.GetInt(PrefKeys.RAdcounter, 0); set => PlayerPrefs.SetInt(PrefKeys.RAdcounter, value); }
    public static int NAdcounter { get => PlayerPrefs.GetInt(PrefKeys.NAdcounter, 0); set => PlayerPrefs.SetInt(PrefKeys.NAdcounter, value); }
    public static int NWAdcounter { get => PlayerPrefs.GetInt(PrefKeys.NWAdcounter, 0); set => PlayerPrefs.SetInt(PrefKeys.NWAdcounter, value); }
    public static int TryVehcile { get => PlayerPrefs.GetInt(PrefKeys.TryVehcile, 0); set => PlayerPrefs.SetInt(PrefKeys.TryVehcile, value); }

    /// <summary>Races show the ghost of the level's best lap; kept as the off-flag "GhostActive" (1 means off), so it is on until switched off.</summary>
    public static bool ShowGhost { get => PlayerPrefs.GetInt(PrefKeys.GhostActive, 0) == 0; set => PlayerPrefs.SetInt(PrefKeys.GhostActive, value ? 0 : 1); }

    /// <summary>Stores 1 for true and 0 for false under <paramref name="key"/>.</summary>
    public static void TryVehSetBool(string key, bool state) => PlayerPrefs.SetInt(key, state ? 1 : 0);

    /// <summary>True exactly when <paramref name="key"/> holds the integer 1.</summary>
    public static bool TryVehGetBool(string key) => PlayerPrefs.GetInt(key, 0) == 1;

    /// <summary>Reads a word string: "True" in any letter case, white space around it ignored.</summary>
    public static bool ParseWord(string text) => string.Equals(text.Trim(), "True", StringComparison.OrdinalIgnoreCase);

    static bool GetWord(string key) => ParseWord(PlayerPrefs.GetString(key, "False"));

    static void SetWord(string key, bool value) => PlayerPrefs.SetString(key, value ? "True" : "False");
}
