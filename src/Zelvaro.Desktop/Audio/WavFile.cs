using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// A 16-bit mono WAV image in unmanaged memory. raylib's music streams read from the memory they were
/// opened on for as long as they play, so it must neither move nor be collected.
/// </summary>
sealed unsafe class WavFile : IDisposable
{
    public WavFile(ReadOnlySpan<short> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        length = 44 + dataBytes;
        data = (byte*)NativeMemory.Alloc((nuint)length);
        var span = new Span<byte>(data, length);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        MemoryMarshal.AsBytes(samples).CopyTo(span[44..]);
    }

    public byte* data { get; private set; }
    public int length { get; }

    public void Dispose()
    {
        if (data == null) return;
        NativeMemory.Free(data);
        data = null;
    }
}
