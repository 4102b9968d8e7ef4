/*
 * Follows the start label through 3, 2, 1 and START, checking its timing, voice clips, font size
 * and behaviour under a pause. StepUntilShowing advances the fixture frame by frame to a given
 * text and returns the scaled time, which the tests compare with whole seconds. Each label stays
 * up for a second and shrinks meanwhile, so the tests read sizes from the first frame a text
 * appears.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class CountdownTests
{
    /// <summary>Steps until the countdown label reads <paramref name="text"/>; the scaled time then.</summary>
    static float StepUntilShowing(RaceFixture f, string text)
    {
        // The cap of 400 frames, over six seconds, lets a text that never comes fail at the
        // assertion instead of looping forever.
        for (int i = 0; i < 400 && f.Panels.gameStart.startTimeUI!.text != text; i++) f.Step();
        Assert.Equal(text, f.Panels.gameStart.startTimeUI!.text);
        return Time.time;
    }

    // A second of 1/60 s frames can take a 61st frame to run out in single precision.
    const float FrameSlack = 1.5f * RaceFixture.Frame;

    [Fact]
    public void It_counts_three_two_one_and_start_a_second_apart_then_hides_the_label()
    {
        var f = new RaceFixture();
        f.Load(2);
        var label = f.Panels.gameStart.startTimeUI!;
        var voice = label.GetComponent<AudioSource>()!;

        Assert.InRange(StepUntilShowing(f, "3"), 1f - FrameSlack, 1f + FrameSlack);
        Assert.Equal(200, label.fontSize);
        Assert.Same(f.Race.sounds.countDown, voice.clip);
        f.Step(10);
        Assert.InRange(label.fontSize, 2, 199);

        // The upper limit widens by one slack per label, because each second may run one frame
        // long and the delays add up: "2" may come as late as 2.05 s.
        Assert.InRange(StepUntilShowing(f, "2"), 2f - FrameSlack, 2f + 2 * FrameSlack);
        Assert.InRange(StepUntilShowing(f, "1"), 3f - FrameSlack, 3f + 3 * FrameSlack);
        Assert.False(f.Race.gameStarted);

        Assert.InRange(StepUntilShowing(f, "START"), 4f - FrameSlack, 4f + 4 * FrameSlack);
        Assert.True(f.Race.gameStarted);
        Assert.Same(f.Race.sounds.countStart, voice.clip);
        // One clip is played for each of the four labels.
        Assert.Equal(4, voice.playCount);

        // After 55 frames, about 0.92 s, START is still up; after 65, about 1.08 s, its second has
        // run out.
        f.Step(55);
        Assert.True(label.gameObject.activeSelf);
        f.Step(10);
        Assert.False(label.gameObject.activeSelf);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_resuming_continues_from_the_same_step()
    {
        var f = new RaceFixture();
        f.Load(2);
        var label = f.Panels.gameStart.startTimeUI!;
        // Stops halfway through "3", which is shown from second 1 to second 2.
        f.StepSeconds(1.5f);
        Assert.Equal("3", label.text);

        f.Race.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(AudioListener.pause);
        Assert.True(f.Panels.gamePuased.root!.activeSelf);
        Assert.False(f.Panels.gameStart.root!.activeSelf);
        Assert.False(f.Panels.gamePlay.root!.activeSelf);
        int sizeWhenPaused = label.fontSize;

        // Ten seconds would outlast the whole countdown if it ran on unscaled time.
        f.StepSeconds(10f);
        Assert.Equal("3", label.text);
        Assert.Equal(sizeWhenPaused, label.fontSize);
        Assert.False(f.Race.gameStarted);

        f.Race.ResumeGame();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(AudioListener.pause);
        Assert.True(f.Panels.gameStart.root!.activeSelf);
        Assert.True(f.Panels.gamePlay.root!.activeSelf);
        Assert.False(f.Panels.gamePuased.root!.activeSelf);

        // Continues from 1.5 s: 1.95 s is still inside "3", and 2.05 s has passed into "2".
        f.StepSeconds(0.45f);
        Assert.Equal("3", label.text);
        f.StepSeconds(0.1f);
        Assert.Equal("2", label.text);
    }

    [Fact]
    public void Each_number_shrinks_from_its_first_size_but_never_below_a_size_read_at_a_glance()
    {
        var f = new RaceFixture();
        f.Load(2);
        var label = f.Panels.gameStart.startTimeUI!;
        StepUntilShowing(f, "3");
        var sizes = new List<int>();
        // Collects one size per frame until the text changes, beginning with the frame that first
        // shows "3", so the first entry is the size before any shrinking.
        while (label.text == "3") { sizes.Add(label.fontSize); f.Step(); }

        Assert.Equal(GameUI.CountdownFontSize, sizes[0]);
        // Pairs each size with the next one. Equal neighbours are allowed because the number may
        // rest on the floor.
        Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.Second <= p.First), "the number grew while it was shown");
        Assert.True(sizes[10] < GameUI.CountdownFontSize, "the number does not shrink");
        Assert.Equal(GameUI.CountdownMinimumFontSize, sizes[^1]);
        Assert.InRange(sizes.Min(), GameUI.CountdownMinimumFontSize, GameUI.CountdownFontSize);

        // "START" holds the floor too, for the second it stays up.
        StepUntilShowing(f, "START");
        // 58 frames stay inside the one second that START is shown.
        for (int i = 0; i < 58; i++) { f.Step(); Assert.True(label.fontSize >= GameUI.CountdownMinimumFontSize); }
    }

    [Theory]
    [InlineData(200, 1f / 60f)]
    [InlineData(200, 0.5f)]   // a long frame lands on the floor, never past it
    [InlineData(200, 5f)]
    [InlineData(97, 1f / 60f)]
    public void The_shrink_of_one_frame_stops_at_the_floor(int size, float deltaTime)
    {
        // The upper limit of size - 1 demands a shrink of at least one point, even for a single
        // 1/60 s frame.
        int shrunk = GameUI.ShrunkCountdownSize(size, deltaTime);
        Assert.InRange(shrunk, GameUI.CountdownMinimumFontSize, size - 1);
    }
}
