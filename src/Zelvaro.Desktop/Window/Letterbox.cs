namespace Zelvaro.Desktop.Window;

/// <summary>
/// Where the 1280×720 reference canvas lands in a window of any size: scaled uniformly, centred, with
/// bars on the long side. The 3D views and the UI share it, so a minimap camera lines up with its frame.
/// </summary>
public readonly record struct Letterbox(float scale, float offsetX, float offsetY, int windowWidth, int windowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        int w = System.Math.Max(1, windowWidth);
        int h = System.Math.Max(1, windowHeight);
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        float offsetX = MathF.Floor((w - Canvas.ReferenceWidth * scale) * 0.5f);
        float offsetY = MathF.Floor((h - Canvas.ReferenceHeight * scale) * 0.5f);
        return new Letterbox(scale, offsetX, offsetY, w, h);
    }

    public float canvasPixelWidth => Canvas.ReferenceWidth * scale;
    public float canvasPixelHeight => Canvas.ReferenceHeight * scale;

    /// <summary>A window pixel position in canvas units (it may fall outside 0..1280 on the bars).</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixel) =>
        new((windowPixel.X - offsetX) / scale, (windowPixel.Y - offsetY) / scale);

    public Vector2 CanvasToWindow(Vector2 canvasPoint) =>
        new(offsetX + canvasPoint.X * scale, offsetY + canvasPoint.Y * scale);

    /// <summary>
    /// A camera's normalised viewport (x, y from the top-left, like the canvas) in whole window pixels
    /// inside the canvas area.
    /// </summary>
    public (int x, int y, int width, int height) ViewportPixels(Rect viewport)
    {
        float vx = System.Math.Clamp(viewport.x, 0f, 1f);
        float vy = System.Math.Clamp(viewport.y, 0f, 1f);
        float vw = System.Math.Clamp(viewport.width, 0f, 1f - vx);
        float vh = System.Math.Clamp(viewport.height, 0f, 1f - vy);
        int x0 = (int)MathF.Round(offsetX + vx * canvasPixelWidth);
        int y0 = (int)MathF.Round(offsetY + vy * canvasPixelHeight);
        int x1 = (int)MathF.Round(offsetX + (vx + vw) * canvasPixelWidth);
        int y1 = (int)MathF.Round(offsetY + (vy + vh) * canvasPixelHeight);
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
