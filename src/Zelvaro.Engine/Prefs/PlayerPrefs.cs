namespace Zelvaro.Engine;

/// <summary>
/// The game's way to the running engine's preference store. The host points <see cref="Store"/> at
/// the player's file; until it does (and in tests), preferences live in memory.
/// </summary>
public static class PlayerPrefs
{
    public static PreferenceStore Store
    {
        get => GameEngine.Current.Preferences;
        set => GameEngine.Current.Preferences = value;
    }

    static PreferenceStore store => GameEngine.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Nothing to do: every setter has already written through to the disk.</summary>
    public static void Save() { }
}
