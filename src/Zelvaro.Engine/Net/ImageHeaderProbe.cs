using System.Buffers.Binary;

namespace Zelvaro.Engine;

/// <summary>
/// Reads the pixel size from a PNG or JPEG header without decoding anything. A downloaded image of
/// a few kilobytes can claim to be 60000x60000 pixels; asking first lets the caller refuse it before
/// a decoder allocates for it.
/// </summary>
public static class ImageHeaderProbe
{
    /// <summary>The largest side accepted for a downloaded picture by default.</summary>
    public const int DefaultMaxSide = 4096;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryRead(ReadOnlySpan<byte> data, out ImageHeader header)
    {
        if (data.StartsWith(PngSignature)) return TryReadPng(data, out header);
        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8) return TryReadJpeg(data, out header);
        header = default;
        return false;
    }

    /// <summary>True for a PNG or JPEG whose stated size fits within <paramref name="maxSide"/> on both sides.</summary>
    public static bool IsAcceptable(ReadOnlySpan<byte> data, int maxSide = DefaultMaxSide) =>
        TryRead(data, out var header) && header.FitsWithin(maxSide);

    // The first chunk of a PNG must be IHDR: length 13, then width and height as big-endian 31-bit numbers.
    static bool TryReadPng(ReadOnlySpan<byte> data, out ImageHeader header)
    {
        header = default;
        const int ihdrEnd = 8 + 4 + 4 + 8;
        if (data.Length < ihdrEnd) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != 13) return false;
        if (!data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var width = BinaryPrimitives.ReadUInt32BigEndian(data[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        if (width > int.MaxValue || height > int.MaxValue) return false;
        header = new ImageHeader(ImageFormat.Png, (int)width, (int)height);
        return true;
    }

    // Walks the marker segments up to the first start-of-frame, which holds the size. Markers without
    // a length (restart markers, TEM) and fill bytes are stepped over; reaching the scan data or the
    // end of the image first means the header is not there.
    static bool TryReadJpeg(ReadOnlySpan<byte> data, out ImageHeader header)
    {
        header = default;
        var at = 2;
        while (at < data.Length)
        {
            if (data[at] != 0xFF) return false;
            while (at < data.Length && data[at] == 0xFF) at++;
            if (at >= data.Length) return false;
            var marker = data[at++];
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue;
            if (marker is 0xD9 or 0xDA) return false;
            if (at + 2 > data.Length) return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            if (length < 2 || at + length > data.Length) return false;
            if (IsStartOfFrame(marker))
            {
                if (length < 7) return false;
                var height = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 3)..]);
                var width = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..]);
                header = new ImageHeader(ImageFormat.Jpeg, width, height);
                return true;
            }
            at += length;
        }
        return false;
    }

    // SOF0-SOF15 except DHT (C4), JPG (C8) and DAC (CC), which share the range.
    static bool IsStartOfFrame(byte marker) => marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
}
