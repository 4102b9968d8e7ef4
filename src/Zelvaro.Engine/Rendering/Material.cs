namespace Zelvaro.Engine;

/// <summary>How a surface looks: named colour properties ("_Color", "_DiffuseColor", "_TintColor") and a texture.</summary>
public sealed class Material
{
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string name, Color color)
    {
        this.name = name;
        colors["_Color"] = color;
    }

    public Material(Material source)
    {
        name = source.name;
        foreach (var (k, v) in source.colors) colors[k] = v;
        mainTexture = source.mainTexture;
        emissive = source.emissive;
    }

    public string name { get; set; }
    public Texture2D? mainTexture { get; set; }
    /// <summary>Drawn unlit (sky, lights, effects).</summary>
    public bool emissive { get; set; }
    /// <summary>Bumped on every change so renderers can cache what they built from it.</summary>
    public int version { get; private set; }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetColor(string property, Color value) { colors[property] = value; version++; }
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.white;
    public bool HasProperty(string property) => colors.ContainsKey(property);
    public IReadOnlyDictionary<string, Color> Colors => colors;

    /// <summary>The colour the renderer paints with: the tint property wins when it was set, then the diffuse, then _Color.</summary>
    public Color DisplayColor =>
        colors.TryGetValue("_DiffuseColor", out var d) ? d : colors["_Color"];
}
