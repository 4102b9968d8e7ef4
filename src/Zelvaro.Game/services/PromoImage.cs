namespace Zelvaro.Game;

/// <summary>
/// Turns a downloaded tile picture into a texture. Only PNG and JPEG are accepted, and the size the
/// header claims is checked before anything is decoded: a few kilobytes can claim a picture big
/// enough to exhaust memory once unpacked.
/// </summary>
public static class PromoImage
{
    /// <summary>The largest picture body fetched; the sample tiles are about 3 KB.</summary>
    public const long MaxBytes = 2L * 1024 * 1024;

    /// <summary>The largest side accepted; the entrance tile is drawn at most about 700 units wide.</summary>
    public const int MaxSide = 2048;

    public static Texture2D? TryDecode(byte[] bytes, string name, out string failure)
    {
        failure = "";
        if (bytes.LongLength > MaxBytes)
        {
            failure = $"Picture for {name} refused: larger than {MaxBytes} bytes";
            return null;
        }
        if (!ImageHeaderProbe.TryRead(bytes, out var header))
        {
            failure = $"Picture for {name} refused: not a PNG or JPEG image";
            return null;
        }
        if (!header.FitsWithin(MaxSide))
        {
            failure = $"Picture for {name} refused: {header.Width}x{header.Height} is larger than {MaxSide}x{MaxSide}";
            return null;
        }
        return new Texture2D(header.Width, header.Height, bytes, name);
    }
}
