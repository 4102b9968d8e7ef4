namespace Zelvaro.Game;

/// <summary>
/// One graphics quality level. The renderer reads <see cref="antiAliasing"/> (multisample count,
/// 0 for none) and <see cref="screenEffects"/> (the pause desaturation and the drift blur); scenes
/// read the rest when they build: objects marked <see cref="DistanceCulled"/> are drawn up to
/// <see cref="drawDistance"/> metres away, an emitter keeps at most <see cref="particleBudget"/>
/// particles, and <see cref="skidMarks"/> says whether tyres leave marks on the road.
/// </summary>
public sealed record QualityLevel(string name, int antiAliasing, bool screenEffects, bool skidMarks, float drawDistance, int particleBudget);

/// <summary>
/// The four quality levels, Low to Ultra, and the one place that applies them. The settings store
/// the level plus one; any number past the last level means the highest, any number below the
/// first the lowest.
/// </summary>
public static class QualityLevels
{
    public static readonly IReadOnlyList<QualityLevel> All =
    [
        new("Low", 0, false, false, 140f, 24),
        new("Medium", 2, false, true, 260f, 48),
        new("High", 4, true, true, 450f, 96),
        new("Ultra", 8, true, true, 800f, 160),
    ];

    public static int Highest => All.Count - 1;

    /// <summary>The level in force, as the engine last applied it.</summary>
    public static QualityLevel Current => All[Clamp(QualitySettings.GetQualityLevel())];

    /// <summary>Any level number made one of ours: beyond the last is the highest, below zero the lowest.</summary>
    public static int Clamp(int level) => System.Math.Clamp(level, 0, Highest);

    /// <summary>Makes the engine's level <paramref name="level"/> (zero-based, clamped) and re-applies it to the loaded scene.</summary>
    public static void Apply(int level)
    {
        InstallNames();
        QualitySettings.SetQualityLevel(Clamp(level));
        ApplyToLoadedObjects();
    }

    /// <summary>Sets the draw distance of every renderer under a <see cref="DistanceCulled"/> object from the current level.</summary>
    public static void ApplyToLoadedObjects()
    {
        var level = Current;
        foreach (var culled in Object.FindObjectsOfType<DistanceCulled>())
            foreach (var renderer in culled.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                renderer.drawDistance = level.drawDistance * culled.distanceScale;
    }

    static void InstallNames()
    {
        var names = QualitySettings.names;
        if (names.Length == All.Count && names.Zip(All).All(p => p.First == p.Second.name)) return;
        QualitySettings.names = All.Select(l => l.name).ToArray();
    }
}

/// <summary>
/// Marks scenery that may disappear in the distance (trees, cones, stands). The draw distance of the
/// quality level, times <see cref="distanceScale"/>, is given to every renderer under this object.
/// Roads, ground and cars are never marked, so they always draw.
/// </summary>
public sealed class DistanceCulled : Component
{
    public float distanceScale = 1f;
}
