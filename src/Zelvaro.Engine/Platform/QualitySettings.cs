namespace Zelvaro.Engine;

/// <summary>The graphics quality levels. The game defines them; the renderer reads the current one.</summary>
public static class QualitySettings
{
    static string[] levelNames = { "Low", "Medium", "High", "Ultra" };
    static int current = 3;

    public static string[] names { get => levelNames; set { levelNames = value.Length > 0 ? value : levelNames; current = System.Math.Clamp(current, 0, levelNames.Length - 1); } }

    /// <summary>Raised after the level changed, so scenes can re-apply draw distances and effects.</summary>
    public static event Action<int>? changed;

    public static int GetQualityLevel() => current;

    /// <summary>Sets the level; a number beyond the defined levels uses the nearest one.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        current = System.Math.Clamp(index, 0, levelNames.Length - 1);
        changed?.Invoke(current);
    }
}
