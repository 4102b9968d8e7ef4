/*
 * Checks that an image's format and size can be read from its first bytes, and that oversized or
 * damaged data is refused without decoding. Png and Jpeg build minimal headers with no pixel data,
 * so the results can depend only on the header fields. Each test feeds such bytes to TryRead,
 * which reports the header, or to IsAcceptable, which also applies the size cap.
 */
using System.Buffers.Binary;

namespace Zelvaro.Engine.Tests.Net;

public sealed class ImageHeaderProbeTests
{
    static byte[] Png(uint width, uint height, string firstChunk = "IHDR")
    {
        // Signature, chunk length, chunk type, 13 bytes of header data and a checksum: 33 bytes.
        // The checksum stays zero, so these images are readable only while the probe does not
        // verify it.
        var bytes = new byte[8 + 4 + 4 + 13 + 4];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        // The name must be four ASCII characters; a longer one would run into the width at offset
        // 16.
        System.Text.Encoding.ASCII.GetBytes(firstChunk).CopyTo(bytes, 12);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 2;
        return bytes;
    }

    // SOI, an APP0 segment, fill bytes, a restart marker that carries no length, then the frame header.
    static byte[] Jpeg(byte frameMarker, ushort width, ushort height)
    {
        var bytes = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        bytes.AddRange("JFIF\0"u8.ToArray());
        bytes.AddRange(new byte[9]);
        bytes.AddRange(new byte[] { 0xFF, 0xFF, 0xFF, 0xD0 });
        bytes.AddRange(new byte[] { 0xFF, 0xC4, 0x00, 0x04, 0x00, 0x00 });
        // Height comes before width, each with its high byte first: 640 by 480 is written as 01 E0
        // 02 80. Swapping the pairs would swap the reported sides.
        bytes.AddRange(new byte[] { 0xFF, frameMarker, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 0x03 });
        bytes.AddRange(new byte[9]);
        bytes.AddRange(new byte[] { 0xFF, 0xDA, 0x00, 0x02, 0xFF, 0xD9 });
        return bytes.ToArray();
    }

    [Fact]
    public void Reads_the_size_of_png_and_of_baseline_and_progressive_jpeg()
    {
        Assert.True(ImageHeaderProbe.TryRead(Png(256, 128), out var png));
        Assert.Equal(new ImageHeader(ImageFormat.Png, 256, 128), png);

        Assert.True(ImageHeaderProbe.TryRead(Jpeg(0xC0, 640, 480), out var baseline));
        Assert.Equal(new ImageHeader(ImageFormat.Jpeg, 640, 480), baseline);

        Assert.True(ImageHeaderProbe.TryRead(Jpeg(0xC2, 300, 200), out var progressive));
        Assert.Equal(new ImageHeader(ImageFormat.Jpeg, 300, 200), progressive);
    }

    /// <summary>
    /// The cuts are chosen by offset. The PNG keeps 20 bytes, so its width is complete and its
    /// height missing; the JPEG keeps 36 and ends after the first of the two height bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", [] },
        { "text", "<html>not an image</html>"u8.ToArray() },
        { "png cut inside its header", Png(10, 10)[..20] },
        { "png whose first chunk is not IHDR", Png(10, 10, "IDAT") },
        { "jpeg with scan data before any frame header", [0xFF, 0xD8, 0xFF, 0xDA, 0x00, 0x02, 0xFF, 0xD9] },
        { "jpeg segment running past the end", [0xFF, 0xD8, 0xFF, 0xE0, 0x7F, 0xFF, 0x00] },
        { "jpeg cut inside the frame header", Jpeg(0xC0, 10, 10)[..36] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Anything_else_is_not_read(string what, byte[] data)
    {
        Assert.False(ImageHeaderProbe.TryRead(data, out _), what);
        Assert.False(ImageHeaderProbe.IsAcceptable(data), what);
    }

    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(4097, 16, false)]
    [InlineData(16, 60000, false)]
    [InlineData(0, 16, false)]
    public void A_stated_size_beyond_the_cap_is_refused_before_decoding(int width, int height, bool acceptable)
    {
        // 4096 is the largest accepted side and a zero side is refused. Inputs must stay within 0
        // to 65,535, because the JPEG builder narrows them to 16 bits.
        Assert.Equal(acceptable, ImageHeaderProbe.IsAcceptable(Png((uint)width, (uint)height)));
        Assert.Equal(acceptable, ImageHeaderProbe.IsAcceptable(Jpeg(0xC0, (ushort)width, (ushort)height)));
    }
}
