namespace Zelvaro.Engine;

/// <summary>A scene the engine can load: its build index (-1 outside the build list), name and builder.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action Build);

/// <summary>The scenes of the build list, by index, and any named scenes outside it.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<int, SceneDefinition> byIndex = new();
    readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);

    public void Add(SceneDefinition def)
    {
        if (def.BuildIndex >= 0) byIndex[def.BuildIndex] = def;
        byName[def.Name] = def;
    }

    public void Add(int buildIndex, string name, Action build) => Add(new SceneDefinition(buildIndex, name, build));

    public SceneDefinition? Get(int buildIndex) => byIndex.GetValueOrDefault(buildIndex);
    public SceneDefinition? Get(string name) => byName.GetValueOrDefault(name);
    public int CountInBuild => byIndex.Count;
    public IEnumerable<SceneDefinition> All => byName.Values;
}
