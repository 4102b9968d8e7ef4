/*
 * Feeds touches to the engine's input state between frames and checks that a button made by UiKit
 * is clicked exactly once, even when the finger is gone before the next frame. Changes made
 * through S take effect when Step runs a frame, and clicks collects the names of the buttons
 * tapped.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

/// <summary>A finger (or the mouse) that goes down and up between two frames still taps what it touched.</summary>
public class QuickTapTests
{
    public QuickTapTests() => TestHost.Boot();

    /// <summary>
    /// Looked up on each use, so it belongs to the engine the constructor has just booted.
    /// </summary>
    static InputState S => GameEngine.Current.InputState;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_press_and_release_within_one_frame_clicks_the_button_once_at_any_frame_rate(float frame)
    {
        var clicks = new List<string>();
        var canvas = UiKit.Canvas("Canvas");
        UiKit.Button(canvas, "Play", new Rect(100, 100, 200, 80), clicks);
        GameEngine.Current.Step(frame);

        // The point lies inside the button, which spans 100 to 300 across and 100 to 180 down.
        // Null lifts the finger before any frame has run.
        S.SetTouch(0, new Vector2(150, 130));
        S.SetTouch(0, null);
        GameEngine.Current.Step(frame);
        // The press is still reported as Began although the finger is already up; the steps after
        // it let the touch end.
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        GameEngine.Current.Step(frame);
        GameEngine.Current.Step(frame);

        Assert.Equal(["Play"], clicks);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void A_quick_tap_through_the_whole_touch_list_counts_as_well_and_one_beside_the_button_does_not()
    {
        var clicks = new List<string>();
        var canvas = UiKit.Canvas("Canvas");
        UiKit.Button(canvas, "Play", new Rect(100, 100, 200, 80), clicks);
        GameEngine.Current.Step(TestHost.Frame);

        // A list replaces the whole set of touches, so an empty one lifts them all. Finger 3 lands
        // on the button and finger 4 beside it, so one click is expected from two taps.
        S.SetTouches([(3, new Vector2(120, 120))]);
        S.SetTouches([]);
        S.SetTouches([(4, new Vector2(600, 600))]);
        S.SetTouches([]);
        GameEngine.Current.Step(TestHost.Frame);
        GameEngine.Current.Step(TestHost.Frame);

        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void A_touch_held_over_a_frame_ends_normally_without_a_second_tap()
    {
        var clicks = new List<string>();
        var canvas = UiKit.Canvas("Canvas");
        UiKit.Button(canvas, "Play", new Rect(100, 100, 200, 80), clicks);
        UiKit.Down(new Vector2(150, 130));
        UiKit.Up();
        // One more frame after the release, in which a tap counted twice would show up as a second
        // "Play".
        GameEngine.Current.Step(TestHost.Frame);
        Assert.Equal(["Play"], clicks);
    }
}
