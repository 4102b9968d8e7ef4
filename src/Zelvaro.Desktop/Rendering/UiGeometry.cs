using RlColor = Raylib_cs.Color;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Triangles an element produced, kept so an unchanged element is redrawn by copying instead of being
/// tessellated again: vertices in the element's own canvas units, in runs that share a texture.
/// </summary>
sealed class UiGeometry
{
    Vector2[] points = new Vector2[64];
    RlColor[] tints = new RlColor[64];
    Vector2[] coords = new Vector2[64];
    readonly List<(uint texture, int start, int length)> runs = new();
    int count;

    /// <summary>The runs as a span: replayed every frame, so walking them must not box an enumerator.</summary>
    public ReadOnlySpan<(uint texture, int start, int length)> Runs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
    public (Vector2[] points, RlColor[] tints, Vector2[] coords) Vertices => (points, tints, coords);

    public void Clear()
    {
        count = 0;
        runs.Clear();
    }

    public void Use(uint texture)
    {
        if (runs.Count > 0 && runs[^1].texture == texture) return;
        runs.Add((texture, count, 0));
    }

    public void Add(Vector2 p, RlColor color, Vector2 uv)
    {
        if (runs.Count == 0) runs.Add((0, 0, 0));
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref tints, count * 2);
            Array.Resize(ref coords, count * 2);
        }
        points[count] = p;
        tints[count] = color;
        coords[count] = uv;
        count++;
        var last = runs[^1];
        runs[^1] = (last.texture, last.start, last.length + 1);
    }
}
