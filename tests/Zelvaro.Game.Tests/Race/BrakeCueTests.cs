/*
 * Checks when the brake cue is visible: while the warning is raised in a running race and for a
 * short hold after it drops, but not during the countdown or after a failure. The tests set
 * carBrakeWarning on the race directly, step the fixture and then look at the label.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class BrakeCueTests
{
    static RaceFixture Started()
    {
        var f = new RaceFixture();
        f.Load(3);
        f.RunCountdown();
        return f;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a label under a hidden panel counts as not shown.
    /// </summary>
    static bool CueShown(RaceFixture f) => f.Panels.gamePlay.brakeWarning!.gameObject.activeInHierarchy;

    [Fact]
    public void The_cue_shows_while_the_warning_is_raised_and_a_moment_after_it_drops()
    {
        var f = Started();
        f.Step();
        Assert.False(CueShown(f));

        f.Race.carBrakeWarning = true;
        f.Step();
        Assert.True(CueShown(f));
        Assert.Equal("BRAKE!", f.Panels.gamePlay.brakeWarning!.GetComponentInChildren<Text>()!.text);

        // A warning that flickers with the steering keeps one steady cue.
        for (int i = 0; i < 20; i++)
        {
            // Drops the warning on frames 0, 3, 6 and so on, gaps of one frame that the hold must
            // bridge.
            f.Race.carBrakeWarning = i % 3 != 0;
            f.Step();
            Assert.True(CueShown(f));
        }

        f.Race.carBrakeWarning = false;
        f.StepSeconds(GameUI.BrakeCueHoldSeconds * 0.8f);
        Assert.True(CueShown(f));
        // The two waits add up to 1.2 times the hold, so the cue must end between 0.8 and 1.2 of
        // it.
        f.StepSeconds(GameUI.BrakeCueHoldSeconds * 0.4f);
        Assert.False(CueShown(f));
    }

    [Fact]
    public void No_cue_before_the_start_or_once_the_race_has_ended()
    {
        var f = new RaceFixture();
        f.Load(3);
        f.Race.carBrakeWarning = true;
        f.Step(30);
        Assert.False(CueShown(f));

        f.RunCountdown();
        f.Step();
        Assert.True(CueShown(f));
        f.Race.gameFailed = true;
        f.Step();
        Assert.False(f.Panels.gamePlay.brakeWarning!.gameObject.activeSelf);
    }

    [Fact]
    public void The_cue_holds_still_while_the_game_is_paused()
    {
        var f = Started();
        f.Race.carBrakeWarning = true;
        f.Step();
        f.Race.carBrakeWarning = false;
        f.Race.PauseGame();
        // The warning dropped before the pause, so only the hold keeps the cue up, and three
        // seconds of paused stepping must not use it up.
        f.StepSeconds(3f);
        f.Race.ResumeGame();
        f.Step();
        Assert.True(CueShown(f));
    }
}
