namespace Zelvaro.Engine;

/// <summary>The sun: the direction flat shading takes its light from.</summary>
public sealed class Light : Component
{
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public float ambient { get; set; } = 0.45f;
}
