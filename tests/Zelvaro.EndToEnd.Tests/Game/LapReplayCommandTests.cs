/*
 * Drives level 1 in one game process, then hands the lap record it leaves to fresh processes
 * started with --replay, and checks their exit codes and the JSON they print. DriveLevelOne
 * supplies the real record with its lap time, and Replay runs one process on a given file and
 * returns both results. One test replays that record and a copy claiming another time; the other
 * needs no driven lap, as its files must be refused. Each test works in a data folder of its own,
 * deleted when the test ends.
 */
using System.Diagnostics;
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>
/// A lap driven by one game process and checked by another with <c>--replay</c>, as a records server
/// checks a submitted lap: the built executable, its real standard streams and exit codes.
/// </summary>
public sealed class LapReplayCommandTests : IDisposable
{
    readonly string dataFolder = DriverHarness.NewDataFolder();

    public void Dispose() => DriverHarness.DeleteFolder(dataFolder);

    /// <summary>Level 1 driven by the autopilot from the start, in a headless game of its own; the lap time and the record's file.</summary>
    (float lap, string record) DriveLevelOne()
    {
        using var game = new GameProcess(GameProcess.Headless("--headless", "--drive", "--level", "1", "--data-dir", dataFolder));
        game.Ok("""{"cmd":"autopilot","on":true}""");
        // The best lap is read only after the race has finished, since that value is what the
        // replays are compared with.
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameFinished","equals":true,"timeout":200}""");
        float lap = game.Ok("""{"cmd":"get","path":"RaceManager.Instance.bestLapTime"}""").GetProperty("value").GetSingle();
        game.Ok("""{"cmd":"step","frames":2}""");
        // The game has to exit cleanly before the file is looked for, so a record written as late
        // as shutdown still counts.
        Assert.Equal(0, game.Finish(TimeSpan.FromSeconds(60)));
        var record = Path.Combine(dataFolder, LapRecordStore.FolderName, LapRecordStore.FileName(1));
        Assert.True(File.Exists(record), "the finished lap left no record");
        return (lap, record);
    }

    static (int exit, JsonElement reply) Replay(string file)
    {
        using var process = Process.Start(GameProcess.Headless("--replay", file))!;
        // Standard error is drained while standard output is read; left unread, a full error pipe
        // could block the child and this read with it.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the replay did not end");
        }
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries were dropped by the split, so a closing newline does not count as a second
        // line.
        Assert.True(lines.Length == 1, $"expected one JSON line, got: {output}\n{errors.Result}");
        using var reply = JsonDocument.Parse(lines[0]);
        // The clone outlives the JsonDocument, which is disposed on return.
        return (process.ExitCode, reply.RootElement.Clone());
    }

    [Fact]
    public void A_recorded_lap_replays_headless_in_another_process_to_its_time_and_a_false_claim_is_caught()
    {
        var (lap, file) = DriveLevelOne();

        var (exit, reply) = Replay(file);
        Assert.Equal(0, exit);
        Assert.True(reply.GetProperty("ok").GetBoolean());
        Assert.True(reply.GetProperty("matches").GetBoolean(), reply.GetRawText());
        Assert.Equal("finished", reply.GetProperty("outcome").GetString());
        // Compared without a tolerance: the replay has to arrive at the very same float.
        Assert.Equal(lap, reply.GetProperty("lapTime").GetSingle());
        Assert.Equal(1, reply.GetProperty("level").GetInt32());
        Assert.Equal(GameVersion.Current, reply.GetProperty("gameVersion").GetString());

        // The same inputs claiming a tenth less: the replay drives the real time, and says it differs.
        var record = LapRecordFile.Read(File.ReadAllBytes(file), out _)!;
        var claim = Path.Combine(dataFolder, "claim.lap");
        File.WriteAllBytes(claim, LapRecordFile.Write(record with { lapTime = lap - 0.1f }));
        (exit, reply) = Replay(claim);
        Assert.Equal(ExitCodes.ReplayDiffers, exit);
        Assert.False(reply.GetProperty("matches").GetBoolean());
        Assert.Equal(lap, reply.GetProperty("lapTime").GetSingle());
        // The same float expression that went into the claim, so exact equality holds here too.
        Assert.Equal(lap - 0.1f, reply.GetProperty("recordedLapTime").GetSingle());
    }

    [Fact]
    public void A_file_that_is_no_lap_record_or_of_another_build_is_refused_with_its_own_exit_code()
    {
        // No game has run in this test, so it makes the folder itself before writing to it.
        Directory.CreateDirectory(dataFolder);
        var junk = Path.Combine(dataFolder, "junk.lap");
        File.WriteAllText(junk, "not a lap");
        var (exit, reply) = Replay(junk);
        Assert.Equal(ExitCodes.ReplayRefused, exit);
        Assert.False(reply.GetProperty("ok").GetBoolean());
        Assert.Contains("is no lap record this game can use: it is not a lap record", reply.GetProperty("error").GetString());

        var other = Path.Combine(dataFolder, "other.lap");
        // The signature comes from level 1's own waypoints, which leaves the version as the
        // mismatch the refusal must name.
        var track = GhostSplits.TrackSignature(LevelCatalog.Get(1).waypoints.Select(w => w.position).ToArray());
        File.WriteAllBytes(other, LapRecordFile.Write(new LapRecord("0.1.0+old", 1, 0, Color.white, Color.white, track, 60f,
            [new Zelvaro.Driving.InputStep(0, 32767, Zelvaro.Driving.InputButtons.None)])));
        (exit, reply) = Replay(other);
        Assert.Equal(ExitCodes.ReplayRefused, exit);
        Assert.StartsWith("it was driven with game version 0.1.0+old, this is ", reply.GetProperty("error").GetString());

        (exit, reply) = Replay(Path.Combine(dataFolder, "missing.lap"));
        // All three refusals share one exit code; only the error text tells them apart.
        Assert.Equal(ExitCodes.ReplayRefused, exit);
        Assert.StartsWith("there is no lap record at ", reply.GetProperty("error").GetString());
    }
}
