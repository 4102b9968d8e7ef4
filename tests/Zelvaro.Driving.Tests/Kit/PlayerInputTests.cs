/*
 * Drives the player's car through keys, tilt and on-screen buttons in a KitRace and checks what
 * reaches the steering, the car and the brake warning. Inputs are set on the engine's input state
 * or the fake race flags, and take effect as frames of 0.02 s are stepped. Settings read from the
 * preference store are passed to the KitRace constructor, which writes them before the race
 * manager exists.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class PlayerInputTests
{
    [Fact]
    public void The_car_takes_no_input_before_the_start()
    {
        var race = new KitRace();
        race.flags.gameStarted = false;
        var start = race.car.groundPosition;
        race.input.SetKey(KeyCode.Up, true);
        race.input.SetKey(KeyCode.Right, true);

        race.Seconds(1f);
        Assert.True(race.car.speedKmh < 0.1f, $"the car rolled at {race.car.speedKmh} km/h before the start");
        Assert.Equal(start, race.car.groundPosition);
        Assert.Equal(0f, race.car.playerInput.steer);

        race.flags.gameStarted = true;
        race.Seconds(1f);
        Assert.True(race.car.speedKmh > 10f, $"only {race.car.speedKmh} km/h a second after the start");
    }

    /// <summary>
    /// Five steps are 0.1 s, so a sensitivity of 1 ramps at 3.5 a second and reaches 0.35, and 0.5
    /// reaches half of that. A stored 0 behaves as 1, so it can't lock the steering.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.175f)]
    [InlineData(1f, 0.35f)]
    [InlineData(2f, 0.7f)]
    [InlineData(0f, 0.35f)]
    public void The_steering_follows_a_held_key_at_a_rate_the_sensitivity_multiplies(float stored, float steerAfterFiveSteps)
    {
        var race = new KitRace(prefs: p => p.SetFloat(PlayerInput.SensitivityKey, stored));
        race.Frames(1);
        race.input.SetKey(KeyCode.Right, true);

        race.Frames(5);

        Assert.Equal(steerAfterFiveSteps, race.car.playerInput.steer, 3);
        // The car takes the steering in the fixed-point form a lap record keeps it in.
        Assert.Equal(InputStep.From(race.car.lastInput).ToInput().Steer, race.car.lastInput.Steer);
        // Rounding to fixed point may shift the steering, but by no more than one unit of its
        // scale.
        Assert.Equal(race.car.playerInput.steer, race.car.lastInput.Steer, 1f / InputStep.FullTravel);
    }

    /// <summary>
    /// The tilt of 0.6 is set in all four cases, so the mobile buttons row also shows that tilt is
    /// ignored while the buttons layout is active.
    /// </summary>
    [Theory]
    [InlineData(ControlMode.Mobile, "accel", 0.6f)]
    [InlineData(ControlMode.Mobile, "buttons", -1f)]
    [InlineData(ControlMode.Simple, "accel", 0f)]
    [InlineData(ControlMode.Simple, "buttons", 0f)]
    public void On_screen_layouts_steer_only_in_the_mobile_control_mode(ControlMode mode, string layout, float steer)
    {
        var race = new KitRace(mode: mode);
        race.flags.accelUIActive = layout == "accel";
        race.flags.buttonsUIActive = layout == "buttons";
        if (layout == "buttons") race.flags.held.Add(RaceButton.SteerLeft);
        race.input.acceleration = new Vector3(0.6f, 0f, 0f);

        race.Seconds(1f);

        Assert.Equal(steer, race.car.playerInput.steer, 3);
    }

    [Theory]
    [InlineData(100f, true, true)]
    [InlineData(100f, false, false)]
    [InlineData(50f, true, false)]
    public void A_braking_point_ahead_warns_a_car_faster_than_70_that_steers(float speedKmh, bool steering, bool warned)
    {
        var braking = new bool[Track.TestTracks.Oval().Length];
        braking[5] = true;
        var race = new KitRace(braking: braking);
        race.Frames(1);
        // The car starts 25 m short of the braking waypoint, facing +z. At 100 km/h it covers
        // about 8 m in the 15 frames, so the point stays ahead throughout.
        var ahead = race.WaypointPosition(5) - new Vector3(0f, 0f, 25f);
        race.car.PlaceAt(ahead, 0f, speedKmh);
        race.input.SetKey(KeyCode.Up, true);
        if (steering) race.input.SetKey(KeyCode.Right, true);

        bool raised = false;
        for (int i = 0; i < 15; i++)
        {
            race.Frames(1);
            // The flag is gathered over the frames, so a warning that is raised and then dropped
            // still counts.
            raised |= race.flags.carBrakeWarning;
        }

        Assert.Equal(warned, raised);
    }
}
