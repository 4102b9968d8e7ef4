/*
 * Checks the ghost file format from both sides: a written lap must read back equal, and bytes that
 * are damaged or belong elsewhere must give null and a reason. The tests start from the bytes
 * GhostFile.Write makes of SampleLap, then read them for level 7 and the Track constant. Damage is
 * done at fixed byte offsets, so a change to the file layout or to the sample's three splits means
 * working these offsets out again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace Zelvaro.Game.Tests.Race.Ghost;

public sealed class GhostFileTests
{
    const ulong Track = 0x1234_5678_9abc_def0UL;

    static GhostLap SampleLap(int level = 7, int poses = 90)
    {
        // Poses are a thirtieth of a second apart, so the default 90 end at 89 / 30, about 2.97 s.
        // The three splits lie inside that time and the last pose falls on the lap time, which
        // makes the lap a valid one to damage.
        var list = Enumerable.Range(0, poses)
            .Select(i => new GhostPose(i / 30f, new Vector3(i * 0.9f, 0.02f * i, MathF.Sin(i / 10f) * 4f), i * 0.01f - 3f))
            .ToList();
        return new GhostLap(level, Track, 3, (poses - 1) / 30f, list, [0.7f, 1.4f, 2.1f]);
    }

    /// <summary>Changes the bytes and puts a matching checksum on them, as a file written by someone else would have.</summary>
    static byte[] Resigned(byte[] bytes, Action<byte[]> change)
    {
        var copy = (byte[])bytes.Clone();
        change(copy);
        // The last 32 bytes hold the SHA-256 of what precedes them. Without a new hash, a changed
        // field could be turned down for its checksum alone, and the check on the field itself
        // would go untested.
        SHA256.HashData(copy.AsSpan(0, copy.Length - 32), copy.AsSpan(copy.Length - 32));
        return copy;
    }

    [Fact]
    public void A_written_lap_reads_back_exactly()
    {
        var lap = SampleLap();
        var read = GhostFile.Read(GhostFile.Write(lap), 7, Track, out var reason);
        Assert.NotNull(read);
        Assert.Equal("", reason);
        Assert.Equal((lap.level, lap.track, lap.vehicleIndex, lap.lapTime), (read!.level, read.track, read.vehicleIndex, read.lapTime));
        Assert.Equal(lap.poses, read.poses);
        Assert.Equal(lap.splits, read.splits);
    }

    /// <summary>
    /// Cases without Resigned leave the old checksum in place. In the pose cases, 52 + 20 * 5 is
    /// the start of pose 5, whose time is 5 / 30 = 0.167 s; writing 0.01 there puts it before pose
    /// 4 at 0.133 s.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Unusable => new()
    {
        { "empty", _ => [] },
        { "another kind of file", b => "{\"format\":\"zelvaro-preferences\",\"version\":1}"u8.ToArray() },
        { "cut short", b => b[..(b.Length - 7)] },
        { "padded", b => [.. b, 0] },
        { "a flipped bit in a pose", b => { var c = (byte[])b.Clone(); c[200] ^= 0x10; return c; } },
        { "a flipped bit in the checksum", b => { var c = (byte[])b.Clone(); c[^1] ^= 1; return c; } },
        { "a newer format", b => Resigned(b, c => BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(8), 2)) },
        { "another level's", b => Resigned(b, c => BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(12), 8)) },
        { "another track's", b => Resigned(b, c => c[16] ^= 0xff) },
        { "a negative car", b => Resigned(b, c => BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(24), -1)) },
        { "a lap of no time", b => Resigned(b, c => BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(28), 0f)) },
        { "a pose count past the end", b => Resigned(b, c => BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(36), 91)) },
        { "a huge pose count", b => Resigned(b, c => BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(36), int.MaxValue)) },
        // Splits start at 40 (three of them), poses at 52, five floats each.
        { "a split after the finish", b => Resigned(b, c => BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(48), 99f)) },
        { "a pose at NaN", b => Resigned(b, c => BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(52 + 20 * 5 + 4), float.NaN)) },
        { "time running back", b => Resigned(b, c => BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(52 + 20 * 5), 0.01f)) },
        { "a pose off the map", b => Resigned(b, c => BinaryPrimitives.WriteSingleLittleEndian(c.AsSpan(52 + 20 * 5 + 12), 1e9f)) },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_damaged_or_foreign_file_reads_as_no_ghost_with_a_reason(string what, Func<byte[], byte[]> damage)
    {
        var bytes = damage(GhostFile.Write(SampleLap()));
        var read = GhostFile.Read(bytes, 7, Track, out var reason);
        Assert.True(read == null, what + " was taken for a ghost");
        Assert.False(string.IsNullOrWhiteSpace(reason), what + " gave no reason");
    }

    [Fact]
    public void Random_bytes_never_throw()
    {
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new System.Random(11);
        var good = GhostFile.Write(SampleLap());
        for (int i = 0; i < 300; i++)
        {
            var bytes = (byte[])good.Clone();
            for (int k = 0; k < 1 + i % 5; k++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // The upper bound of Next is exclusive, so the + 1 lets the cut keep the whole length
            // as well as nothing.
            var cut = bytes.AsSpan(0, random.Next(bytes.Length + 1));
            GhostFile.Read(cut, 7, Track, out _); // must answer, never throw
        }
    }
}
