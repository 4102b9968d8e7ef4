/*
 * Posts laps to the shared records server and checks which it keeps and which it refuses, and with
 * what status and reason. The tests start from the one genuine lap the fixture recorded, and the
 * forgeries are altered copies of it. Accepted laps are read back through the level table and the
 * ghost download, so storage is checked as well as the answer. Server, database and log are shared
 * by the whole collection, so tests make fresh player identities instead of relying on an empty
 * table. The collection definition at the end ties the fixture to the classes that name it.
 */
using System.Text.Json.Nodes;
using Zelvaro.Driving;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Records;

/// <summary>A submitted lap is kept only when the game's own replay drives its inputs to its claimed time.</summary>
[Collection(RecordsCollection.Name)]
public sealed class LapVerificationTests(RecordsServerFixture records)
{
    [Fact]
    public void A_genuine_lap_is_verified_kept_and_ranked_and_its_ghost_can_be_raced()
    {
        var player = PlayerIdentity.New();
        var (status, answer) = records.Post("/laps", RecordsServerFixture.Submission(records.Lap, player, "Genuine"));
        Assert.True(status == 200, answer.GetRawText() + "\n" + records.Log);
        Assert.True(answer.GetProperty("verified").GetBoolean());
        // Compared without a tolerance: the float has to come back through JSON as exactly the
        // value the lap was recorded with.
        Assert.Equal(records.Lap.lapTime, answer.GetProperty("time").GetSingle());

        var table = records.Get("/levels/1?player=" + player.id);
        var own = table.GetProperty("own");
        Assert.Equal(("Genuine", records.Lap.lapTime), (own.GetProperty("name").GetString(), own.GetProperty("time").GetSingle()));
        // The ghost is the one the server's replay drove: a ghost file of this level and track.
        var ghost = records.GetBytes("/ghosts/1/" + own.GetProperty("ghost").GetString());
        var lap = GhostFile.Read(ghost, 1, records.Lap.track, out var reason);
        Assert.True(lap != null, reason);
        Assert.Equal(records.Lap.lapTime, lap!.lapTime);

        // The same id from a device without its secret is refused, and the name stays.
        var thief = player with { secret = PlayerIdentity.New().secret };
        (status, answer) = records.Post("/laps", RecordsServerFixture.Submission(records.Lap, thief, "Thief"));
        // The lap sent here is genuine, so 403 is about the identity alone; a lap that fails its
        // replay gets 422 in the forgery test.
        Assert.Equal(403, status);
        Assert.Contains("another device", answer.GetProperty("reason").GetString());
        Assert.Equal("Genuine", records.Get("/levels/1?player=" + player.id).GetProperty("own").GetProperty("name").GetString());
    }

    /// <summary>
    /// The first string picks the forgery in the test's switch, the second is a fragment the
    /// refusal must contain. "record damaged" has no arm of its own and reaches the default, as a
    /// misspelt name would, so keep both lists in step.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "time claimed a hundredth faster", "claims" },
        { "time in the record a hundredth faster", "not the" },
        { "inputs truncated", "do not finish" },
        { "one input flipped", "not the" },
        { "unknown version", "unknown version" },
        { "record damaged", "checksum" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_lap_is_refused_with_its_reason(string forgery, string reason)
    {
        var lap = records.Lap;
        var genuine = lap.inputs.ToArray();
        // The first two cases differ in where the false time sits. The first alters only the
        // submission's time and leaves the record inside it true, so the two disagree; the second
        // alters the record, and Claim copies that time outward, so both agree and only the inputs
        // contradict them. For 1000 inputs, truncation keeps the first 750 and the flip hits index
        // 333.
        JsonObject body = forgery switch
        {
            "time claimed a hundredth faster" => RecordsServerFixture.Submission(lap, PlayerIdentity.New(), "Forger", claimed: lap.lapTime - 0.01f),
            "time in the record a hundredth faster" => Claim(lap with { lapTime = lap.lapTime - 0.01f }),
            "inputs truncated" => Claim(lap with { inputs = genuine[..(genuine.Length * 3 / 4)] }),
            "one input flipped" => Claim(lap with { inputs = Flip(genuine, genuine.Length / 3) }),
            "unknown version" => Claim(lap with { gameVersion = "0.9.0+0123456789abcdef" }),
            _ => Damaged(lap),
        };
        var (status, answer) = records.Post("/laps", body);
        Assert.True(status == 422, $"{status} {answer.GetRawText()}");
        Assert.False(answer.GetProperty("verified").GetBoolean());
        Assert.Contains(reason, answer.GetProperty("reason").GetString());
        Assert.DoesNotContain("zelvaro-verify", answer.GetProperty("reason").GetString());
        Assert.Contains("refused", records.Log.ToString());
    }

    [Fact]
    public void Bodies_names_and_fields_that_are_not_a_submission_are_refused_before_any_replay()
    {
        var lap = records.Lap;
        var player = PlayerIdentity.New();
        Assert.Equal(400, records.Post("/laps", RecordsServerFixture.Submission(lap, player, "<b>x</b>")).status);
        Assert.Equal(400, records.Post("/laps", RecordsServerFixture.Submission(lap, player, "ab")).status);
        // Valid JSON, but an array where an object of fields is expected.
        Assert.Equal(400, records.Post("/laps", "[1,2]").status);
        var huge = RecordsServerFixture.Submission(lap, player, "Huge");
        // 409,600 characters, a multiple of four, still decode as Base64, so the size is what sets
        // this body apart and the answer is 413 instead of 400.
        huge["lap"] = new string('A', 400 * 1024);
        Assert.Equal(413, records.Post("/laps", huge).status);
        // A new id with a secret that is no secret never gets tied to anything.
        Assert.Equal(400, records.Post("/laps", RecordsServerFixture.Submission(lap, player with { secret = "short" }, "Shorty")).status);
    }

    static JsonObject Claim(LapRecord forged) => RecordsServerFixture.Submission(forged, PlayerIdentity.New(), "Forger");

    static JsonObject Damaged(LapRecord lap)
    {
        var bytes = LapRecordFile.Write(lap);
        // The bit is flipped after the record was written, so the stored checksum no longer fits
        // the bytes, while the fields around the record still describe the intact lap.
        bytes[bytes.Length / 2] ^= 0x01;
        return RecordsServerFixture.Submission(lap, PlayerIdentity.New(), "Forger", bytes: bytes);
    }

    /// <summary>The step's throttle turned the other way: full throttle becomes full brake for one physics step.</summary>
    static InputStep[] Flip(InputStep[] inputs, int at)
    {
        // Works on a copy, because the caller's array must stay genuine for the other forgeries.
        var flipped = inputs.ToArray();
        var step = flipped[at];
        // Zero has no opposite and would leave the step unchanged, so it becomes -32767; otherwise
        // the sign turns, for example 12000 to -12000. Negation yields an int, hence the cast.
        flipped[at] = step with { Throttle = (short)(step.Throttle == 0 ? -32767 : -step.Throttle) };
        return flipped;
    }
}

[CollectionDefinition(Name)]
public sealed class RecordsCollection : ICollectionFixture<RecordsServerFixture>
{
    public const string Name = "records server";
}
