/*
 * Drives the engine's InputState as a window would and reads the result through the static Input
 * facade. Key and touch changes are set between frames, and TestHost.Frames turns them into the
 * down, up and phase values that the game sees during that frame. The order of setting, stepping
 * and reading therefore matters in each test.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Engine.Tests;

public class InputStateTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no key or touch carries over.
    /// </summary>
    public InputStateTests() => TestHost.Boot();

    static InputState S => GameEngine.Current.InputState;

    [Fact]
    public void A_key_held_across_frames_goes_down_once_and_up_once()
    {
        S.SetKey(KeyCode.Space, true);
        TestHost.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        TestHost.Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));

        S.SetKey(KeyCode.Space, false);
        TestHost.Frames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        TestHost.Frames(1);
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_still_goes_down_and_then_up()
    {
        S.SetKey(KeyCode.Escape, true);
        // Both changes come before a single frame. The down is reported in that frame although the
        // key is no longer held, and the up is kept for the next one, so a quick tap is not lost.
        S.SetKey(KeyCode.Escape, false);

        TestHost.Frames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));

        TestHost.Frames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Touches_move_through_began_moved_stationary_and_ended_with_their_deltas()
    {
        var phases = new List<(TouchPhase, Vector2)>();
        void Frame()
        {
            TestHost.Frames(1);
            // Zero is the position in the touch list; the finger's id is 3.
            var t = Input.GetTouch(0);
            phases.Add((t.phase, t.deltaPosition));
        }
        S.SetTouch(3, new Vector2(10, 10)); Frame();
        // The delta is (14 - 10, 7 - 10) = (4, -3).
        S.SetTouch(3, new Vector2(14, 7)); Frame();
        Frame();
        S.SetTouch(3, null); Frame();
        // An ended touch is reported for one frame, and this further frame removes it.
        TestHost.Frames(1);

        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Moved, new Vector2(4, -3)),
            (TouchPhase.Stationary, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero),
        }, phases);
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void While_input_is_blocked_the_game_sees_no_keys_touches_or_axes()
    {
        S.SetKey(KeyCode.Left, true);
        S.SetTouch(0, new Vector2(5, 5));
        S.blocked = true;
        TestHost.Frames(1);

        Assert.False(Input.GetKey(KeyCode.Left));
        Assert.False(Input.GetKeyDown(KeyCode.Left));
        Assert.Equal(0, Input.touchCount);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));

        S.blocked = false;
        // No frame runs after unblocking: the held key was remembered, and the axis reflects it as
        // soon as it is read.
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
    }
}
