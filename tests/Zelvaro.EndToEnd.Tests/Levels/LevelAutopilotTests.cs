/*
 * Races levels from the countdown to the finish panel through a DriverHarness and judges them by
 * values read back from the running game. Both theories take the limit from LevelCatalog,
 * DriftEndTime less penaltyTime, and switch the autopilot on only once gameStarted is true. The
 * first then leaves the lap to a single waitfor; the second steps the game in slices so that it
 * can sample the drift meter on the way.
 */
using System.Globalization;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Game;

namespace Zelvaro.EndToEnd.Tests.Levels;

/// <summary>
/// Every level played through the driver the way a script plays it: started with --level, the
/// countdown waited out, the car handed to the autopilot, and the lap driven to the finish panel
/// before the level's time limit, tank and road blocks allowing.
/// </summary>
public sealed class LevelAutopilotTests
{
    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, 24));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_finishes_the_level_inside_its_limit(int levelNumber)
    {
        var times = LevelCatalog.Get(levelNumber).times;
        float limit = times.DriftEndTime - times.penaltyTime;
        using var game = new DriverHarness(new CommandLineOptions { Level = levelNumber });
        Assert.Equal(levelNumber, game.Ok("""{"cmd":"scene"}""").GetProperty("index").GetInt32());
        game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":10}""");
        game.Ok("""{"cmd":"autopilot","on":true}""");

        // Five seconds past the limit leave room for the finish panel to show. The invariant
        // culture keeps the decimal point: 92,5 instead of 92.5 would break the JSON below.
        var timeout = (limit + 5f).ToString(CultureInfo.InvariantCulture);
        // Send leaves the reply's ok unchecked here, so that a lost race is reported as lost
        // before the missing finish is.
        var reply = game.Send($$"""{"cmd":"waitfor","path":"GameUI.manage.panels.gameFinish.root.activeSelf","equals":true,"timeout":{{timeout}}}""");

        Assert.False(game.Value("GameUI.manage.gameFailed").GetBoolean(),
            $"level {levelNumber} was lost {game.Value("RaceManager.Instance.currentLapTime").GetSingle():0.0} s into the lap");
        Assert.True(reply.GetProperty("ok").GetBoolean(), $"level {levelNumber}: no finish within {timeout} s: {reply.GetRawText()}");
        float lap = game.Value("RaceManager.Instance.bestLapTime").GetSingle();
        // The floor of 20 s also rejects a best lap still at zero.
        Assert.InRange(lap, 20f, limit);
    }

    public static TheoryData<int, int> DriftLevels => new() { { 1, 3000 }, { 8, 2000 }, { 14, 3000 }, { 21, 4000 } };

    [Theory]
    [MemberData(nameof(DriftLevels))]
    public void The_drifting_autopilot_banks_drift_coins_at_the_top_multiplier_and_still_finishes_inside_the_limit(int levelNumber, int leastCoins)
    {
        var times = LevelCatalog.Get(levelNumber).times;
        float limit = times.DriftEndTime - times.penaltyTime;
        using var game = new DriverHarness(new CommandLineOptions { Level = levelNumber });
        try
        {
            game.Ok("""{"cmd":"waitfor","path":"GameUI.manage.gameStarted","equals":true,"timeout":10}""");
            Assert.Equal("\"style\" must be \"grip\" or \"drift\", not \"sideways\"", game.Error("""{"cmd":"autopilot","on":true,"style":"sideways"}"""));
            var reply = game.Ok("""{"cmd":"autopilot","on":true,"style":"drift"}""");
            Assert.Equal("drift", reply.GetProperty("style").GetString());

            // Watch the meter as the lap goes: the label reads "3X" while a drift is past the top multiplier.
            bool topMultiplier = false;
            // waited counts game time, 30 frames as half a second, not real time. With a limit of
            // 60 it stays below 65 for 130 passes, and then the assertions below report the
            // missing finish.
            for (float waited = 0f; waited < limit + 5f && !game.Value("GameUI.manage.panels.gameFinish.root.activeSelf").GetBoolean(); waited += 0.5f)
            {
                game.Ok("""{"cmd":"step","frames":30}""");
                // Once true it stays true, as the meter may have dropped again by the next sample;
                // exactly 300 does not count.
                topMultiplier |= game.Value("GameUI.manage.earnCoins").GetInt32() > 300;
            }

            Assert.False(game.Value("GameUI.manage.gameFailed").GetBoolean(), $"level {levelNumber} was lost drifting");
            Assert.True(game.Value("GameUI.manage.panels.gameFinish.root.activeSelf").GetBoolean(), $"level {levelNumber}: no finish drifting");
            Assert.InRange(game.Value("RaceManager.Instance.bestLapTime").GetSingle(), 20f, limit);
            Assert.True(topMultiplier, $"level {levelNumber}: no drift reached 3X");
            int coins = game.Value("GameUI.manage.totalDriftCoins").GetInt32();
            Assert.True(coins >= leastCoins, $"level {levelNumber}: only {coins} drift coins");
        }
        finally
        {
            // The hooks are static and outlive this test, so they are cleared even when an
            // assertion throws.
            DriverHooks.Ads = null;
            DriverHooks.Autopilot = null;
        }
    }
}
