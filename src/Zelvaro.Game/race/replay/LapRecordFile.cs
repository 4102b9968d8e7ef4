using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Zelvaro.Driving;
using Zelvaro.Driving.Physics;

namespace Zelvaro.Game;

/// <summary>
/// The file form of a <see cref="LapRecord"/>, little-endian throughout:
/// <code>
/// "ZLVLAPIN"              8 bytes, the file's kind
/// version                 u16 (1), then u16 0
/// level, vehicle index    i32, i32
/// ring colour, smoke      f32 × 4 (r, g, b, a) each
/// track signature         u64
/// physics step            f32, seconds (0.02)
/// lap time                f32, seconds
/// step count              i32
/// game version            u8 length, then that many bytes of UTF-8
/// steps                   one byte of buttons a step (bit 0 the handbrake); with bit 7 set the
///                         axes are the previous step's, otherwise steer and throttle follow,
///                         i16 each in 1/32767ths of full travel
/// SHA-256                 32 bytes, of everything before it
/// </code>
/// A held key or a straight at full throttle costs one byte a step, a moving wheel five: a two-minute
/// lap is a few kilobytes. Reading is strict: a file of another kind or version, a wrong length, a
/// checksum that does not match, bits this version does not use or values no recorded lap can have
/// make the whole record unusable, with the reason in words.
/// </summary>
public static class LapRecordFile
{
    public const int Version = 1;
    static ReadOnlySpan<byte> Magic => "ZLVLAPIN"u8;

    const int FixedHeaderBytes = 8 + 2 + 2 + 4 + 4 + 16 + 16 + 8 + 4 + 4 + 4 + 1;
    const int HashBytes = 32;
    const byte SameAxes = 0x80;
    const byte KnownButtons = (byte)InputButtons.Handbrake;
    public const int MaxVersionBytes = 200;

    /// <summary>Ten minutes of steps: longer than any level's time limit.</summary>
    public const int MaxSteps = 10 * 60 * 50;

    /// <summary>The largest file a valid record can be; a bigger one is not read at all.</summary>
    public const long MaxBytes = FixedHeaderBytes + MaxVersionBytes + MaxSteps * 5L + HashBytes;

    public static byte[] Write(LapRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var version = Encoding.UTF8.GetBytes(record.gameVersion);
        if (version.Length > MaxVersionBytes) throw new ArgumentException("the game version is too long for a lap record", nameof(record));
        if (record.inputs.Count > MaxSteps) throw new ArgumentException($"a lap record holds at most {MaxSteps} steps", nameof(record));

        using var body = new MemoryStream(FixedHeaderBytes + version.Length + record.inputs.Count * 2 + HashBytes);
        Span<byte> scratch = stackalloc byte[16];
        body.Write(Magic);
        U16(body, scratch, Version);
        U16(body, scratch, 0);
        I32(body, scratch, record.level);
        I32(body, scratch, record.vehicleIndex);
        Colour(body, scratch, record.ringColor);
        Colour(body, scratch, record.smokeColor);
        BinaryPrimitives.WriteUInt64LittleEndian(scratch, record.track);
        body.Write(scratch[..8]);
        F32(body, scratch, VehiclePhysics.FixedStep);
        F32(body, scratch, record.lapTime);
        I32(body, scratch, record.inputs.Count);
        body.WriteByte((byte)version.Length);
        body.Write(version);

        InputStep previous = default;
        for (int i = 0; i < record.inputs.Count; i++)
        {
            var step = record.inputs[i];
            byte buttons = (byte)((byte)step.Buttons & KnownButtons);
            if (i > 0 && step.Steer == previous.Steer && step.Throttle == previous.Throttle)
            {
                body.WriteByte((byte)(buttons | SameAxes));
            }
            else
            {
                body.WriteByte(buttons);
                BinaryPrimitives.WriteInt16LittleEndian(scratch, step.Steer);
                BinaryPrimitives.WriteInt16LittleEndian(scratch[2..], step.Throttle);
                body.Write(scratch[..4]);
            }
            previous = step;
        }

        var bytes = new byte[body.Length + HashBytes];
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(bytes);
        SHA256.HashData(bytes.AsSpan(0, (int)body.Length), bytes.AsSpan((int)body.Length));
        return bytes;
    }

    /// <summary>The record in <paramref name="bytes"/>; null, with the reason in words, when the bytes are not one.</summary>
    public static LapRecord? Read(ReadOnlySpan<byte> bytes, out string reason)
    {
        reason = "";
        if (bytes.Length < FixedHeaderBytes + HashBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
            return Fail("it is not a lap record", out reason);
        if (bytes.Length > MaxBytes) return Fail("it is too large to be a lap record", out reason);
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version != Version) return Fail($"it has format version {version}, this game reads {Version}", out reason);
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(bytes[..^HashBytes], hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..])) return Fail("it is damaged (checksum mismatch)", out reason);
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[10..]) != 0) return Fail("it uses header bits this game does not know", out reason);

        int level = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        int vehicle = BinaryPrimitives.ReadInt32LittleEndian(bytes[16..]);
        var ring = ReadColour(bytes[20..]);
        var smoke = ReadColour(bytes[36..]);
        ulong track = BinaryPrimitives.ReadUInt64LittleEndian(bytes[52..]);
        float step = BinaryPrimitives.ReadSingleLittleEndian(bytes[60..]);
        float lapTime = BinaryPrimitives.ReadSingleLittleEndian(bytes[64..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[68..]);
        int versionLength = bytes[72];

        if (level < 1 || level > LevelCatalog.LastLevel) return Fail($"it names level {level}, which this game does not have", out reason);
        if (vehicle < 0) return Fail("it names no car", out reason);
        if (!Plausible(ring) || !Plausible(smoke)) return Fail("its colours are not colours", out reason);
        if (step != VehiclePhysics.FixedStep) return Fail($"it was driven at a physics step of {step} s, this game steps {VehiclePhysics.FixedStep} s", out reason);
        if (!(lapTime > 0f && lapTime <= MaxSteps * VehiclePhysics.FixedStep)) return Fail("its lap time is impossible", out reason);
        if (count < 1 || count > MaxSteps) return Fail("it is damaged (impossible step count)", out reason);

        int at = FixedHeaderBytes;
        int end = bytes.Length - HashBytes;
        if (at + versionLength > end) return Fail("it is damaged (cut short)", out reason);
        string gameVersion;
        try
        {
            gameVersion = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.Slice(at, versionLength));
        }
        catch (DecoderFallbackException)
        {
            return Fail("its game version is not text", out reason);
        }
        at += versionLength;

        var inputs = new InputStep[count];
        short steer = 0, throttle = 0;
        for (int i = 0; i < count; i++)
        {
            if (at >= end) return Fail("it is damaged (cut short)", out reason);
            byte flags = bytes[at++];
            if ((flags & ~(SameAxes | KnownButtons)) != 0) return Fail("it uses input bits this game does not know", out reason);
            if ((flags & SameAxes) == 0)
            {
                if (at + 4 > end) return Fail("it is damaged (cut short)", out reason);
                steer = BinaryPrimitives.ReadInt16LittleEndian(bytes[at..]);
                throttle = BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 2)..]);
                at += 4;
                if (!OnAxis(steer) || !OnAxis(throttle)) return Fail("it holds an input past full travel", out reason);
            }
            else if (i == 0) return Fail("it is damaged (no first input)", out reason);
            inputs[i] = new InputStep(steer, throttle, (InputButtons)(flags & KnownButtons));
        }
        if (at != end) return Fail("it is damaged (padded)", out reason);
        return new LapRecord(gameVersion, level, vehicle, ring, smoke, track, lapTime, inputs);
    }

    static bool OnAxis(short units) => units >= -(short)InputStep.FullTravel && units <= (short)InputStep.FullTravel;

    // The garage's random paint reaches a little past 1 in a channel; anything far past it is no stored colour.
    static bool Plausible(Color c) => Channel(c.r) && Channel(c.g) && Channel(c.b) && Channel(c.a);

    static bool Channel(float value) => value is >= 0f and <= 2f;

    static Color ReadColour(ReadOnlySpan<byte> at) => new(
        BinaryPrimitives.ReadSingleLittleEndian(at),
        BinaryPrimitives.ReadSingleLittleEndian(at[4..]),
        BinaryPrimitives.ReadSingleLittleEndian(at[8..]),
        BinaryPrimitives.ReadSingleLittleEndian(at[12..]));

    static void Colour(Stream to, Span<byte> scratch, Color c)
    {
        BinaryPrimitives.WriteSingleLittleEndian(scratch, c.r);
        BinaryPrimitives.WriteSingleLittleEndian(scratch[4..], c.g);
        BinaryPrimitives.WriteSingleLittleEndian(scratch[8..], c.b);
        BinaryPrimitives.WriteSingleLittleEndian(scratch[12..], c.a);
        to.Write(scratch[..16]);
    }

    static void U16(Stream to, Span<byte> scratch, int value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(scratch, (ushort)value);
        to.Write(scratch[..2]);
    }

    static void I32(Stream to, Span<byte> scratch, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(scratch, value);
        to.Write(scratch[..4]);
    }

    static void F32(Stream to, Span<byte> scratch, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(scratch, value);
        to.Write(scratch[..4]);
    }

    static LapRecord? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }
}
