namespace Zelvaro.Engine;

public enum ImageFormat
{
    Png,
    Jpeg,
}

/// <summary>An image's format and pixel size, as its header states them.</summary>
public readonly record struct ImageHeader(ImageFormat Format, int Width, int Height)
{
    /// <summary>True when neither side is zero and neither exceeds <paramref name="maxSide"/>.</summary>
    public bool FitsWithin(int maxSide) => Width > 0 && Height > 0 && Width <= maxSide && Height <= maxSide;
}
