/*
 * Drives three kinds of car for three laps on two closed tracks, and requires each run to finish
 * in time without touching grass or hitting anything.
 */
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Tests.Track;

namespace Zelvaro.Driving.Tests.AI;

public class AiDriverLapTests
{
    /// <summary>
    /// "balanced" has no arm of its own and gets the default dynamics, as would a misspelt name.
    /// </summary>
    static VehicleDynamics Car(string name) => name switch
    {
        "light and fast" => new VehicleDynamics { EnginePowerKw = 240f, MaxSpeedKmh = 200f, MassKg = 1150f, Grip = 1.1f, YawInertiaKgM2 = 1900f },
        "heavy and slow" => new VehicleDynamics { EnginePowerKw = 90f, MaxSpeedKmh = 130f, MassKg = 1500f, Grip = 0.95f, YawInertiaKgM2 = 2800f },
        _ => new VehicleDynamics(),
    };

    [Theory]
    [InlineData("oval", "balanced", 140f)]
    [InlineData("oval", "light and fast", 130f)]
    [InlineData("oval", "heavy and slow", 160f)]
    [InlineData("twisty", "balanced", 230f)]
    [InlineData("twisty", "light and fast", 220f)]
    [InlineData("twisty", "heavy and slow", 260f)]
    public void Completes_three_laps_cleanly(string track, string car, float withinSeconds)
    {
        // Any track name other than "oval" selects the twisty track.
        var drive = new AiTestDrive(track == "oval" ? TestTracks.Oval() : TestTracks.Twisty(), true, Car(car));

        var laps = drive.DriveLaps(3, withinSeconds);

        // DriveLaps returns fewer laps when time runs out, so the count is checked before laps[2]
        // is read.
        Assert.Equal(3, laps.Count);
        Assert.Equal(0, drive.StepsOnGrass);
        Assert.Equal(0, drive.Impacts);
        // Flying laps repeat each other: the driving is steady, not lucky.
        Assert.InRange(laps[2], laps[1] * 0.97f, laps[1] * 1.03f);
    }
}
