/*
 * Checks the binary form of a lap record: what Write produces must read back equal, and Read must
 * answer damaged or foreign bytes with null and a reason, not an exception. Sample builds a
 * repeatable lap, and the damage tests change its written bytes at known offsets. The last 32
 * bytes are a SHA-256 hash of everything before them, so Rehash renews it when a test wants its
 * damage to get past the checksum to the checks behind it.
 */
using System.Buffers.Binary;
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race.Replay;

public sealed class LapRecordFileTests
{
    /// <summary>A lap's worth of steps: long runs of held keys, a wheel that moves every step, the handbrake now and then.</summary>
    static LapRecord Sample(int steps = 3000)
    {
        var inputs = new InputStep[steps];
        for (int i = 0; i < steps; i++)
        {
            // The wheel rests for 300 of every 400 steps, then climbs to 99 * 300 = 29700, which
            // still fits a short. With a quarter of the steps moving, the size averages about 0.75
            // * 1 + 0.25 * 5 = 2 bytes a step, inside the range the round-trip test allows.
            short steer = (short)(i % 400 < 300 ? 0 : (i % 400 - 300) * 300);
            short throttle = (short)(i % 700 < 600 ? 32767 : -32767);
            inputs[i] = new InputStep(steer, throttle, i % 250 < 20 ? InputButtons.Handbrake : InputButtons.None);
        }
        return new LapRecord("1.0.0+abc", 7, 3, new Color(0.2f, 1.05f, 0.4f), new Color(0.8f, 0.8f, 0.8f, 0.2f), 0x1234_5678_9abc_def0UL, 59.987f, inputs);
    }

    [Fact]
    public void A_record_reads_back_as_it_was_written_in_a_few_bytes_a_step()
    {
        var record = Sample();
        var bytes = LapRecordFile.Write(record);
        var back = LapRecordFile.Read(bytes, out var reason);

        Assert.True(back != null, reason);
        Assert.Equal((record.gameVersion, record.level, record.vehicleIndex, record.ringColor, record.smokeColor, record.track, record.lapTime),
            (back!.gameVersion, back.level, back.vehicleIndex, back.ringColor, back.smokeColor, back.track, back.lapTime));
        // Compared apart from the tuple above, which would compare the two lists as objects and
        // not step by step.
        Assert.Equal(record.inputs, back.inputs);
        // Held axes cost a byte a step, a moving wheel five.
        Assert.InRange(bytes.Length / (double)record.inputs.Count, 1.0, 2.5);
        Assert.Equal(bytes, LapRecordFile.Write(back));
    }

    [Fact]
    public void Every_fixed_point_input_survives_the_round_trip_and_drives_the_car_with_what_was_recorded()
    {
        // The last two values are outside what an axis can hold: they must still come back within
        // -1 to 1, but are not compared with what went in.
        foreach (float axis in new[] { -1f, -0.73f, -1e-5f, 0f, 0.07f, 0.5f, 0.99999f, 1f, 1.5f, float.NaN })
        {
            // VehicleInput takes the throttle first, while InputStep takes the steering first.
            // Opposite signs on the two axes make a swap visible.
            var step = InputStep.From(new Zelvaro.Driving.Physics.VehicleInput(axis, -axis, true));
            var input = step.ToInput();
            Assert.Equal(step, InputStep.From(input)); // the input the car takes records as the same step
            Assert.InRange(input.Throttle, -1f, 1f);
            if (float.IsFinite(axis) && MathF.Abs(axis) <= 1f) Assert.Equal(axis, input.Throttle, 4);
        }
    }

    // How a damaged or foreign file is told apart, and what it is told as.
    public static TheoryData<string, string> Damage => new()
    {
        { "kind", "it is not a lap record" },
        { "version", "it has format version 9, this game reads 1" },
        { "checksum", "it is damaged (checksum mismatch)" },
        { "cut", "it is damaged (checksum mismatch)" },
        { "level", "it names level 99, which this game does not have" },
        { "step", "it was driven at a physics step of 0.01 s, this game steps 0.02 s" },
        { "bits", "it uses input bits this game does not know" },
        { "count", "it is damaged (cut short)" },
        { "travel", "it holds an input past full travel" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_record_is_refused_with_the_reason(string damage, string expected)
    {
        var bytes = LapRecordFile.Write(Sample(50));
        // The steps follow 73 fixed bytes and the version text, here 73 + 9 = 82. The first step's
        // button bits are at that offset and an axis starts one byte later.
        int stepsAt = 73 + "1.0.0+abc".Length;
        switch (damage)
        {
            case "kind": bytes[0] = (byte)'X'; break;
            case "version": BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), 9); break;
            case "checksum": bytes[stepsAt + 2] ^= 1; break;
            case "cut": bytes = bytes[..^5]; break;
            case "level": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12), 99); break;
            case "step": BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(60), 0.01f); break;
            case "bits": bytes[stepsAt] |= 0x10; break;
            case "count": BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(68), 5000); break;
            // Full travel is 32767 either way, so -32768 is the one short that lies beyond it.
            case "travel": BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(stepsAt + 1), short.MinValue); break;
        }
        // These four keep the old hash. A wrong kind or version must be named ahead of the
        // checksum mismatch, and the other two are meant to fail the checksum.
        if (damage is not ("kind" or "version" or "checksum" or "cut")) Rehash(bytes);

        Assert.Null(LapRecordFile.Read(bytes, out var reason));
        Assert.Equal(expected, reason);
    }

    [Fact]
    public void Random_damage_never_reads_as_a_record_or_throws()
    {
        var good = LapRecordFile.Write(Sample(200));
        // The fixed seed gives the same 500 cases on every run, so a failure can be repeated.
        var random = new System.Random(19);
        for (int i = 0; i < 500; i++)
        {
            var bytes = (byte[])good.Clone();
            int flips = random.Next(1, 4);
            // The XOR value runs from 1 to 255, so each flip changes its byte.
            for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
            if (i % 2 == 0) Rehash(bytes); // past the checksum, the reader's own checks must hold
            var read = LapRecordFile.Read(bytes, out var reason);
            // A change to a value that may vary reads as a record, and that record writes and reads as itself.
            if (read != null) Assert.Equal(read.inputs, LapRecordFile.Read(LapRecordFile.Write(read), out _)!.inputs);
            else Assert.False(string.IsNullOrEmpty(reason));
        }
        // Input shorter than the fixed header, or empty, must be refused before any field is read
        // past its end.
        Assert.Null(LapRecordFile.Read(good.AsSpan(0, 40), out _));
        Assert.Null(LapRecordFile.Read(ReadOnlySpan<byte>.Empty, out _));
    }

    /// <summary>
    /// Hashes all but the last 32 bytes and writes the result over those 32 in place, so the array
    /// must hold at least that many.
    /// </summary>
    static void Rehash(byte[] bytes) =>
        System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
}
