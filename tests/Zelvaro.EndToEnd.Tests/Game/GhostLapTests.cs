/*
 * Races level 1 in one launch to record a ghost file, then opens a second launch on the same
 * folder and checks that the ghost's lap time equals the stored best time and that its car
 * appears. It then damages the file and reloads the level, which must run without a ghost and log
 * the reason once. The autopilot drives the recorded lap, so no steering is scripted.
 */
using System.Text.Json;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;

namespace Zelvaro.EndToEnd.Tests.Game;

/// <summary>The ghost of the best lap across launches of one install, driven as a script plays the game.</summary>
public sealed class GhostLapTests
{
    static void DriveLap(DriverHarness game)
    {
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":10}""");
        game.Ok("""{"cmd":"autopilot","on":true}""");
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.panels.gameFinish.root.activeSelf","equals":true,"timeout":120}""");
    }

    static List<string> LogSince(DriverHarness game, int from) =>
        game.Ok($$"""{"cmd":"log","since":{{from}}}""").GetProperty("lines").EnumerateArray().Select(l => l.GetString()!).ToList();

    [Fact]
    public void A_best_lap_becomes_the_ghost_of_the_next_launch_and_a_damaged_ghost_is_passed_over()
    {
        var folder = DriverHarness.NewDataFolder();
        try
        {
            float best;
            // The block closes the first game before the file is checked and before the second
            // launch opens the folder.
            using (var first = new DriverHarness(new CommandLineOptions { Level = 1 }, folder))
            {
                Assert.Equal(JsonValueKind.Null, first.Value("GameUI.manage.ghost.ghostCar").ValueKind);
                DriveLap(first);
                best = first.Prefs().GetProperty("BestTime1").GetProperty("float").GetSingle();
            }
            var ghostFile = Path.Combine(folder, "ghosts", "level-01.ghost");
            Assert.True(File.Exists(ghostFile));

            using var second = new DriverHarness(new CommandLineOptions { Level = 1 }, folder);
            second.Step();
            Assert.Equal(best, second.Value("GameUI.manage.ghost.ghost.lapTime").GetSingle());
            second.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":10}""");
            second.Step(30);
            Assert.True(second.Value("GameUI.manage.ghost.ghostCar.gameObject.activeSelf").GetBoolean());

            var bytes = File.ReadAllBytes(ghostFile);
            // Flipping one bit with XOR always changes the byte and keeps the file's length, so
            // the damage lies in the content alone.
            bytes[bytes.Length / 2] ^= 0x40;
            File.WriteAllBytes(ghostFile, bytes);
            // The log position is taken before the reload, so the search below sees only lines
            // written from then on.
            int from = second.Ok("""{"cmd":"log"}""").GetProperty("next").GetInt32();
            second.Ok("""{"cmd":"load","index":1}""");
            second.Step(300);
            Assert.Equal(JsonValueKind.Null, second.Value("GameUI.manage.ghost.ghostCar").ValueKind);
            var line = Assert.Single(LogSince(second, from), l => l.StartsWith("Ghost of level 1", StringComparison.Ordinal));
            Assert.Equal("Ghost of level 1 ignored: it is damaged (checksum mismatch)", line);
            Assert.True(second.Value("GameUI.manage.gameStarted").GetBoolean());
        }
        finally { DriverHarness.DeleteFolder(folder); }
    }
}
