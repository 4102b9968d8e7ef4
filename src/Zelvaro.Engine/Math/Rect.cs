using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>An axis-aligned rectangle, origin at its top-left corner (canvas space, y down).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    public Rect Offset(float dx, float dy) => new(x + dx, y + dy, width, height);

    /// <summary>A rectangle of the given size centred on a point.</summary>
    public static Rect Centered(float cx, float cy, float w, float h) => new(cx - w / 2, cy - h / 2, w, h);
}
