namespace Zelvaro.Engine;

/// <summary>
/// The graphics quality levels. The game defines them; the renderer reads the current one. The state
/// belongs to the current engine, so a fresh boot starts from the defaults and forgets old listeners.
/// </summary>
public static class QualitySettings
{
    static PlatformState P => GameEngine.Current.Platform;

    public static string[] names
    {
        get => P.qualityNames;
        set
        {
            if (value is not { Length: > 0 }) return;
            P.qualityNames = value;
            P.qualityLevel = System.Math.Clamp(P.qualityLevel, 0, value.Length - 1);
        }
    }

    /// <summary>Raised after the level changed, so scenes can re-apply draw distances and effects.</summary>
    public static event Action<int>? changed
    {
        add => P.qualityChanged += value;
        remove => P.qualityChanged -= value;
    }

    public static int GetQualityLevel() => P.qualityLevel;

    /// <summary>Sets the level; a number beyond the defined levels uses the nearest one.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        P.qualityLevel = System.Math.Clamp(index, 0, P.qualityNames.Length - 1);
        P.qualityChanged?.Invoke(P.qualityLevel);
    }
}
