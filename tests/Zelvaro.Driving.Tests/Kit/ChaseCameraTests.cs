/*
 * Checks the chase camera through a whole race built by KitRace: each test sets flags, keys or
 * settings, steps frames, then reads the camera's view, screen effects or position. The camera
 * works inside the frame step, so a flag or shake set by a test shows only after the next frames
 * run. SwitchView is the exception, as its effect is read with no frame in between.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class ChaseCameraTests
{
    [Fact]
    public void The_view_steps_through_near_far_hood_and_top_by_the_button_and_once_per_press_of_C()
    {
        var race = new KitRace();
        var camera = race.manager.chaseCamera!;
        IRaceKit kit = race.manager;

        kit.SwitchView();
        Assert.Equal(ChaseView.Far, camera.view);

        // The key stays down for three frames but moves the view one place, from Far to Hood. The
        // frame run after the release lets the camera see the key up, so the next press counts as
        // new.
        race.input.SetKey(KeyCode.C, true);
        race.Frames(3);
        Assert.Equal(ChaseView.Hood, camera.view);
        race.input.SetKey(KeyCode.C, false);
        race.Frames(1);
        race.input.SetKey(KeyCode.C, true);
        race.Frames(1);
        Assert.Equal(ChaseView.Top, camera.view);

        kit.SwitchView();
        Assert.Equal(ChaseView.Near, camera.view);
    }

    [Theory]
    [InlineData(false, 25, 0f, false)]
    [InlineData(false, 26, 0f, true)]
    [InlineData(true, 0, 1f, false)]
    public void The_screen_greys_while_paused_and_blurs_from_a_drift_count_of_26(bool paused, int driftAmount, float grayscale, bool blurred)
    {
        var race = new KitRace();
        race.flags.gamePaused = paused;
        race.flags.driftAmount = driftAmount;

        race.Frames(1);

        var view = race.manager.chaseCamera!.viewCamera!;
        Assert.Equal(grayscale, view.grayscale);
        Assert.Equal(blurred, view.motionBlur > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.4f)]
    [InlineData(1f)]
    public void The_players_motion_settings_scale_the_drift_blur_and_the_shake(float strength)
    {
        var race = new KitRace();
        KitContext.Current.MotionBlurStrength = strength;
        KitContext.Current.CameraShakeStrength = strength;
        race.flags.driftAmount = 200;
        var camera = race.manager.chaseCamera!;
        camera.Shake(1f);
        race.Frames(1);

        var view = camera.viewCamera!;
        // Blur starts at 0.35 and grows by 1/300 for each count above the threshold, up to 0.8. At
        // a count of 200 the cap applies for any threshold up to 65.
        float fullBlur = MathF.Min(0.8f, 0.35f + (200 - ChaseCamera.DriftBlurThreshold) / 300f);
        Assert.Equal(fullBlur * strength, view.motionBlur, 5);
        Assert.Equal(strength == 0f, view.shakeOffset == Vector3.Zero);
    }

    [Fact]
    public void After_the_finish_it_circles_the_car()
    {
        var race = new KitRace();
        var camera = race.manager.chaseCamera!;
        race.Frames(5);
        race.flags.gameFinished = true;
        race.car.GetComponent<Rigidbody>()!.isKinematic = true;
        race.Seconds(3f);

        Vector2 Around() => new(camera.transform.position.X - race.car.transform.position.X, camera.transform.position.Z - race.car.transform.position.Z);
        var before = Around();
        race.Seconds(2f);
        var after = Around();

        Assert.True(camera.isFinishing);
        Assert.Equal(before.Length(), after.Length(), 1);
        // The arc cosine gives an unsigned angle of at most 180 degrees, so the two seconds of
        // orbit must stay below half a turn. The clamp keeps a dot product rounded just past 1
        // from giving NaN.
        float turned = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(after)), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(2f * ChaseCamera.OrbitDegreesPerSecond, turned, 0);
    }
}
