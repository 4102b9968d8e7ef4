/*
 * Drives the AI round a test oval step by step and checks how its two driving styles differ in
 * slide length, pace and collisions. TwoLaps runs one drive to its end and reduces it to four
 * numbers, which the first two tests hold against thresholds; the third steps a drive by hand so
 * that it can switch style on the way.
 */
using Zelvaro.Driving.AI;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Tests.Track;

namespace Zelvaro.Driving.Tests.AI;

public class AiDriftLineTests
{
    /// <summary>Two laps of the oval; the longest unbroken slide the drift counter would count, the lap time and what went wrong.</summary>
    static (float longestSlide, float seconds, int impacts, int grass) TwoLaps(AiDrivingStyle style, VehicleDynamics? car = null)
    {
        var drive = new AiTestDrive(TestTracks.Oval(), true, car, settings: new AiDriverSettings { RoadWidth = TestTracks.RoadWidth, Style = style });
        var counter = new DriftCounter();
        int driftAmount = 0;
        bool canDrift = true;
        float length = drive.Track.Length, slide = 0f, longest = 0f;
        // Ends at two track lengths or at 120 s, whichever comes first, so a car that gets stuck
        // still returns a result. The seconds cover both laps together.
        while (drive.Distance < 2f * length && drive.Seconds < 120f)
        {
            drive.Step();
            // The counter takes this flag by reference and can change it, so it is set again
            // before each step; driftAmount carries over instead.
            canDrift = true;
            counter.Step(drive.Car, ref driftAmount, ref canDrift);
            // One step without sliding resets the sum, so slides of 1.5 s and 2 s give a longest
            // of 2, not 3.5.
            slide = counter.IsSliding ? slide + VehiclePhysics.FixedStep : 0f;
            longest = MathF.Max(longest, slide);
        }
        return (longest, drive.Seconds, drive.Impacts, drive.StepsOnGrass);
    }

    [Fact]
    public void The_drift_line_holds_each_bend_sideways_long_enough_for_the_top_multiplier_and_still_keeps_pace()
    {
        var grip = TwoLaps(AiDrivingStyle.Grip);
        var drift = TwoLaps(AiDrivingStyle.Drift);

        Assert.True(grip.longestSlide < 1f, $"the grip line slid for {grip.longestSlide:0.0} s");
        Assert.True(drift.longestSlide > 4f, $"the drift line's longest slide lasted {drift.longestSlide:0.0} s");
        // Sideways is slower, but well inside the room a level's time limit leaves over a clean lap.
        Assert.True(drift.seconds < grip.seconds * 1.4f, $"drifting took {drift.seconds:0.0} s against {grip.seconds:0.0} s on grip");
        Assert.Equal(0, drift.impacts);
    }

    [Fact]
    public void A_powerful_car_driving_all_four_wheels_drifts_the_bends_without_sliding_into_the_wall()
    {
        var allWheels = new VehicleDynamics { EnginePowerKw = 450f, MaxSpeedKmh = 250f, FrontDriveShare = 0.38f, Grip = 1.2f };
        var drift = TwoLaps(AiDrivingStyle.Drift, allWheels);

        Assert.True(drift.longestSlide > 2f, $"the longest slide lasted {drift.longestSlide:0.0} s");
        Assert.True(drift.impacts == 0, $"{drift.impacts} impacts, {drift.grass} steps on the grass, longest slide {drift.longestSlide:0.0} s, {drift.seconds:0.0} s");
    }

    [Fact]
    public void The_style_can_change_mid_race_without_a_new_driver()
    {
        var drive = new AiTestDrive(TestTracks.Oval(), true);
        // No settings are passed above, so this also pins Grip as the default style.
        Assert.Equal(AiDrivingStyle.Grip, drive.Driver.Style);
        drive.Driver.Style = AiDrivingStyle.Drift;
        bool handbrake = false;
        // Stops after the step that first pulls the handbrake; 1500 steps without one leave the
        // flag false and fail the test.
        for (int i = 0; i < 1500 && !handbrake; i++)
        {
            handbrake = drive.Driver.Drive(drive.Car.State).Handbrake;
            drive.Car.Step(drive.Driver.Drive(drive.Car.State));
        }
        Assert.True(handbrake, "drifting never pulled the handbrake into a bend");
    }
}
