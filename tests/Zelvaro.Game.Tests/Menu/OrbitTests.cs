/*
 * Feeds simulated touches to the menu and checks how far its camera rig turns each frame, where
 * the field of view goes and where the rig ends up. Touch replaces the engine's touch list, the
 * harness advances a frame, and the menu's x is read back as the degrees turned. The theory sets
 * the step and the field of view after the first frame, so that frame's own drift stays out of the
 * expected numbers.
 */
using System.Numerics;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

public sealed class OrbitTests
{
    const float StartStep = 0.5f, StartFov = 55f;

    static void Touch(Vector2[] fingers)
    {
        // The array index is the number paired with each position, so a finger keeps its number
        // when the second frame moves it.
        var input = GameEngine.Engine.Current.InputState;
        input.SetTouches(fingers.Select((p, i) => (i, p)));
    }

    // Fingers go down one frame, then (maybe) move by dx the next; the second frame is measured.
    [Theory]
    [InlineData(0, 1, 0f, 0.48f, 60f)]
    [InlineData(2, 1, 10f, 0.48f, 60f)]
    [InlineData(1, 1, 10f, 0.975f, 50f)]
    [InlineData(1, 1, -1f, 0.225f, 50f)]
    [InlineData(1, 1, 0f, StartStep, StartFov)]
    [InlineData(1, 3, 10f, 0.48f, 60f)]
    [InlineData(1, 2, 10f, 0.975f, 50f)]
    public void One_moving_finger_steers_the_orbit_and_anything_else_gives_the_idle_drift(int fingers, int panel, float dx, float step, float fovTowards)
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.CurrentPanel(panel);
        var down = Enumerable.Range(0, fingers).Select(i => new Vector2(640 + 60 * i, 300)).ToArray();
        Touch(down);
        h.Step();
        var camera = Camera.main!;
        // Idle rows end at 0.48, a twentieth of the way from 0.5 to the resting 0.1.
        menu.x = StartStep;
        camera.fieldOfView = StartFov;
        var pivot = menu.vehicleRoot.position;
        var before = menu.transform.position - pivot;

        Touch(down.Select(p => p + new Vector2(dx, 0)).ToArray());
        h.Step();

        Assert.Equal(step, menu.x, 1e-4f);
        var expectedFov = fovTowards == StartFov ? StartFov : StartFov + (fovTowards - StartFov) * MenuHarness.Frame;
        Assert.Equal(expectedFov, camera.fieldOfView, 1e-3f);

        // The rig turned by the step, about the vertical through the stand, keeping its distance and height.
        var after = menu.transform.position - pivot;
        Assert.Equal(before.Length(), after.Length(), 1e-3f);
        Assert.Equal(before.Y, after.Y, 1e-4f);
        // Atan2 of X over Z is the heading about the vertical axis in radians, hence the
        // conversion.
        var turned = MathF.Atan2(after.X, after.Z) - MathF.Atan2(before.X, before.Z);
        Assert.Equal(menu.x, turned * MathUtil.Rad2Deg, 1e-2f);
    }

    [Fact]
    public void The_idle_orbit_settles_at_a_tenth_of_a_degree_a_frame()
    {
        var h = new MenuHarness();
        var menu = h.OpenMenu();
        menu.x = 3f;
        h.Step(600);
        Assert.Equal(0.1f, menu.x, 1e-3f);
        Assert.Equal(60f, Camera.main!.fieldOfView, 0.05f);
    }
}
