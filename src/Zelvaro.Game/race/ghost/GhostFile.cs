using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Zelvaro.Game;

/// <summary>
/// The on-disk form of a ghost lap, little-endian throughout:
/// <code>
/// "ZLVGHOST"              8 bytes, the file's kind
/// version                 u16 (1), then u16 0
/// level                   i32
/// track signature         u64
/// vehicle index           i32
/// lap time                f32, seconds
/// split count, pose count i32, i32
/// splits                  f32 × split count, the lap clock at each split point
/// poses                   (time, x, y, z, yaw) f32 × 5 × pose count
/// SHA-256                 32 bytes, of everything before it
/// </code>
/// Reading is strict: a file of another kind, version, level or track, a wrong length, a checksum
/// that does not match or values no recorded lap can have make the whole file unusable.
/// </summary>
public static class GhostFile
{
    public const int Version = 1;
    static ReadOnlySpan<byte> Magic => "ZLVGHOST"u8;

    const int HeaderBytes = 8 + 2 + 2 + 4 + 8 + 4 + 4 + 4 + 4;
    const int PoseBytes = 5 * 4;
    const int HashBytes = 32;

    /// <summary>An hour of lap at 120 poses a second: anything longer is not a lap this game recorded.</summary>
    public const int MaxPoses = 3600 * 120;
    public const int MaxSplits = 64;
    public const float MaxLapSeconds = 3600f;
    const float MaxCoordinate = 100_000f;

    /// <summary>The largest file a valid ghost can be; a bigger one is not read at all.</summary>
    public const long MaxBytes = HeaderBytes + MaxSplits * 4L + MaxPoses * (long)PoseBytes + HashBytes;

    public static byte[] Write(GhostLap lap)
    {
        int length = HeaderBytes + lap.splits.Count * 4 + lap.poses.Count * PoseBytes + HashBytes;
        var bytes = new byte[length];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        int at = Magic.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(span[at..], Version); at += 2;
        BinaryPrimitives.WriteUInt16LittleEndian(span[at..], 0); at += 2;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], lap.level); at += 4;
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], lap.track); at += 8;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], lap.vehicleIndex); at += 4;
        BinaryPrimitives.WriteSingleLittleEndian(span[at..], lap.lapTime); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], lap.splits.Count); at += 4;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], lap.poses.Count); at += 4;
        foreach (var split in lap.splits) { BinaryPrimitives.WriteSingleLittleEndian(span[at..], split); at += 4; }
        foreach (var pose in lap.poses)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], pose.time);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], pose.position.X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 8)..], pose.position.Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 12)..], pose.position.Z);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 16)..], pose.yaw);
            at += PoseBytes;
        }
        SHA256.HashData(span[..at], span[at..]);
        return bytes;
    }

    /// <summary>
    /// Reads a ghost of <paramref name="level"/> on the track with signature <paramref name="track"/>;
    /// null, with the reason in words, when the bytes are not one.
    /// </summary>
    public static GhostLap? Read(ReadOnlySpan<byte> bytes, int level, ulong track, out string reason)
    {
        reason = "";
        if (bytes.Length < HeaderBytes + HashBytes || !bytes[..Magic.Length].SequenceEqual(Magic))
            return Fail("it is not a ghost file", out reason);
        int version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]);
        if (version != Version) return Fail($"it has format version {version}, this game reads {Version}", out reason);

        int splitCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[32..]);
        int poseCount = BinaryPrimitives.ReadInt32LittleEndian(bytes[36..]);
        if (splitCount < 0 || splitCount > MaxSplits || poseCount < 1 || poseCount > MaxPoses)
            return Fail("it is damaged (impossible counts)", out reason);
        int length = HeaderBytes + splitCount * 4 + poseCount * PoseBytes + HashBytes;
        if (bytes.Length != length) return Fail("it is damaged (cut short or padded)", out reason);
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(bytes[..(length - HashBytes)], hash);
        if (!hash.SequenceEqual(bytes[(length - HashBytes)..])) return Fail("it is damaged (checksum mismatch)", out reason);

        int fileLevel = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        if (fileLevel != level) return Fail($"it was recorded on level {fileLevel}", out reason);
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[16..]) != track) return Fail("the track has changed since it was recorded", out reason);
        int vehicle = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        float lapTime = BinaryPrimitives.ReadSingleLittleEndian(bytes[28..]);
        if (vehicle < 0) return Fail("it names no car", out reason);
        if (!(lapTime > 0f && lapTime <= MaxLapSeconds)) return Fail("its lap time is impossible", out reason);

        int at = HeaderBytes;
        var splits = new float[splitCount];
        float previous = 0f;
        for (int i = 0; i < splitCount; i++, at += 4)
        {
            float split = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            if (!(split >= previous && split <= lapTime)) return Fail("its split times are out of order", out reason);
            splits[i] = previous = split;
        }

        var poses = new GhostPose[poseCount];
        previous = 0f;
        for (int i = 0; i < poseCount; i++, at += PoseBytes)
        {
            float time = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            var position = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 8)..]),
                BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 12)..]));
            float yaw = BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 16)..]);
            if (!(time >= previous && time <= lapTime)) return Fail("its poses are out of order", out reason);
            if (!Plausible(position) || !float.IsFinite(yaw)) return Fail("it holds a pose off the map", out reason);
            poses[i] = new GhostPose(time, position, yaw);
            previous = time;
        }
        return new GhostLap(fileLevel, track, vehicle, lapTime, poses, splits);
    }

    static bool Plausible(Vector3 p) =>
        MathF.Abs(p.X) < MaxCoordinate && MathF.Abs(p.Y) < MaxCoordinate && MathF.Abs(p.Z) < MaxCoordinate;

    static GhostLap? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }
}
