/*
 * Checks the text of the race clock and of the best time by setting the fake lap time or the
 * stored record, stepping one frame and reading the panel back.
 */
using Zelvaro.Engine;
namespace Zelvaro.Game.Tests.Race;

public sealed class RaceClockTests
{
    /// <summary>
    /// Rounding carries upwards: 59.999 becomes a full minute. 65.45f is stored as slightly less
    /// than 65.45, so cutting off would show 01:05.44. Minutes do not wrap into hours.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(61.234f, "01:01.23")]
    [InlineData(754.5f, "12:34.50")]
    [InlineData(3600f, "60:00.00")]
    [InlineData(6000f, "100:00.00")]
    [InlineData(65.45f, "01:05.45")]
    [InlineData(59.999f, "01:00.00")]
    [InlineData(59.994f, "00:59.99")]
    [InlineData(0.009f, "00:00.01")]
    [InlineData(0.004f, "00:00.00")]
    [InlineData(119.995f, "02:00.00")]
    public void The_heads_up_clock_shows_minutes_seconds_and_hundredths_rounded_to_the_nearest(float lapTime, string clock)
    {
        var f = new RaceFixture();
        f.Load(3);
        f.Kit.currentLapTime = lapTime;
        f.Step();
        Assert.Equal("TIMER:\n" + clock, f.Panels.gamePlay.currentTime!.text);
        Assert.Equal(clock, RaceClock.Format(lapTime));
        Assert.Equal(clock, ClockText.Format(lapTime));
    }

    [Fact]
    public void The_best_time_shows_the_stored_record_and_dashes_when_there_is_none()
    {
        var f = new RaceFixture();
        f.Load(4);
        f.Step();
        Assert.Equal("BEST TIME:\n--:--.--", f.Panels.gamePlay.bestTime!.text);
        // Under a second, or not a number, is no record either, as the finish counts it.
        foreach (var stored in new[] { 0.5f, float.NaN })
        {
            PlayerPrefs.SetFloat("BestTime4", stored);
            f.Step();
            Assert.Equal("BEST TIME:\n--:--.--", f.Panels.gamePlay.bestTime!.text);
        }

        // The record changes while the race is loaded and the panel shows it one frame later, so
        // it is not read only at load.
        PlayerPrefs.SetFloat("BestTime4", 83.456f);
        f.Step();
        Assert.Equal("BEST TIME:\n01:23.46", f.Panels.gamePlay.bestTime!.text);
        Assert.Equal("DRIFT COINS:\n0", f.Panels.gamePlay.driftCoins!.text);
    }
}
