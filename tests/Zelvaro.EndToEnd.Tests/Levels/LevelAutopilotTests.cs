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

        var timeout = (limit + 5f).ToString(CultureInfo.InvariantCulture);
        var reply = game.Send($$"""{"cmd":"waitfor","path":"GameUI.manage.panels.gameFinish.root.activeSelf","equals":true,"timeout":{{timeout}}}""");

        Assert.False(game.Value("GameUI.manage.gameFailed").GetBoolean(),
            $"level {levelNumber} was lost {game.Value("RaceManager.Instance.currentLapTime").GetSingle():0.0} s into the lap");
        Assert.True(reply.GetProperty("ok").GetBoolean(), $"level {levelNumber}: no finish within {timeout} s: {reply.GetRawText()}");
        float lap = game.Value("RaceManager.Instance.bestLapTime").GetSingle();
        Assert.InRange(lap, 20f, limit);
    }
}
