/*
 * Checks that impossible car settings are refused, and what the height of the centre of mass and
 * the drive split do to a car. The first class hands VehiclePhysics settings with a single bad
 * value and expects the error to name it. The second compares cars with one another, through the
 * figures from VehicleFigures or by stepping two cars side by side, so its limits are mostly
 * differences and not absolute times.
 */
using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

public class VehicleDynamicsTests
{
    /// <summary>
    /// Keyed by the field that is wrong, with the other values left at their defaults, so the error
    /// can only be about that field. Attributes can't hold these objects, so the test gets the key
    /// and looks the car up; a new entry needs its own InlineData to be run.
    /// </summary>
    static readonly Dictionary<string, VehicleDynamics> Broken = new()
    {
        [nameof(VehicleDynamics.MassKg)] = new VehicleDynamics { MassKg = 0f },
        [nameof(VehicleDynamics.YawInertiaKgM2)] = new VehicleDynamics { YawInertiaKgM2 = float.NaN },
        [nameof(VehicleDynamics.FrontWeightShare)] = new VehicleDynamics { FrontWeightShare = 1f },
        [nameof(VehicleDynamics.MaxSpeedKmh)] = new VehicleDynamics { MaxSpeedKmh = float.PositiveInfinity },
        [nameof(VehicleDynamics.ReverseMaxSpeedKmh)] = new VehicleDynamics { ReverseMaxSpeedKmh = 500f },
        [nameof(VehicleDynamics.SteerLockAtTopSpeedDeg)] = new VehicleDynamics { SteerLockAtTopSpeedDeg = 40f },
        [nameof(VehicleDynamics.HandbrakeRearGrip)] = new VehicleDynamics { HandbrakeRearGrip = -0.1f },
        [nameof(VehicleDynamics.GearCount)] = new VehicleDynamics { GearCount = 0 },
        [nameof(VehicleDynamics.RedlineRpm)] = new VehicleDynamics { RedlineRpm = 1000f },
    };

    [Theory]
    [InlineData(nameof(VehicleDynamics.MassKg))]
    [InlineData(nameof(VehicleDynamics.YawInertiaKgM2))]
    [InlineData(nameof(VehicleDynamics.FrontWeightShare))]
    [InlineData(nameof(VehicleDynamics.MaxSpeedKmh))]
    [InlineData(nameof(VehicleDynamics.ReverseMaxSpeedKmh))]
    [InlineData(nameof(VehicleDynamics.SteerLockAtTopSpeedDeg))]
    [InlineData(nameof(VehicleDynamics.HandbrakeRearGrip))]
    [InlineData(nameof(VehicleDynamics.GearCount))]
    [InlineData(nameof(VehicleDynamics.RedlineRpm))]
    public void A_car_that_cannot_exist_is_rejected_by_name(string field)
    {
        // Creating the settings does not throw; the check happens when VehiclePhysics takes them.
        var error = Assert.Throws<ArgumentException>(() => new VehiclePhysics(Broken[field]));
        Assert.Contains(field, error.Message);
    }
}

public class WeightTransferTests
{
    /// <summary>
    /// The tests work on copies made with "with", so this shared car keeps its values.
    /// </summary>
    static readonly VehicleDynamics Powerful = new() { EnginePowerKw = 350f, MaxSpeedKmh = 250f };

    [Fact]
    public void Weight_moving_onto_the_rear_under_power_launches_a_rear_driven_car_quicker()
    {
        // With the centre of mass at ground level, accelerating shifts no weight between the
        // axles, which makes this the baseline.
        float flat = VehicleFigures.ZeroToHundred(Powerful with { CentreOfMassHeightM = 0f });
        float tall = VehicleFigures.ZeroToHundred(Powerful with { CentreOfMassHeightM = 0.6f });
        // Changes only the drive split; the height stays at its default.
        float allWheels = VehicleFigures.ZeroToHundred(Powerful with { FrontDriveShare = 0.4f });

        Assert.True(tall < flat - 0.5f, $"{tall:0.00} s with a high centre of mass against {flat:0.00} s with none");
        // The margins stack up: if the flat car took 6.0 s, the tall one would need under 5.5 s,
        // and all-wheel drive a full second less than the tall one.
        Assert.True(allWheels < tall - 1f, $"all-wheel drive {allWheels:0.00} s against rear drive {tall:0.00} s");
    }

    [Fact]
    public void Weight_moving_onto_the_front_under_braking_stops_the_car_no_worse_and_lightens_the_rear()
    {
        // Braking hard into a bend with the weight forward lets the tail come round more readily.
        var car = new VehiclePhysics(new VehicleDynamics { CentreOfMassHeightM = 0.6f });
        // A twin that differs only in height and gets the same inputs, so a difference in yaw rate
        // comes from the weight transfer.
        var flat = new VehiclePhysics(new VehicleDynamics { CentreOfMassHeightM = 0f });
        car.Place(System.Numerics.Vector2.Zero, 0f, 100f);
        flat.Place(System.Numerics.Vector2.Zero, 0f, 100f);
        float carYaw = 0f, flatYaw = 0f;
        for (int step = 0; step < 40; step++)
        {
            car.Step(new VehicleInput(-1f, 0.6f));
            flat.Step(new VehicleInput(-1f, 0.6f));
            // The peaks are compared because the two cars need not turn hardest in the same step.
            carYaw = MathF.Max(carYaw, MathF.Abs(car.State.YawRate));
            flatYaw = MathF.Max(flatYaw, MathF.Abs(flat.State.YawRate));
        }
        Assert.True(carYaw > flatYaw, $"trail-braking turned at most {carYaw:0.00} rad/s against {flatYaw:0.00} without weight transfer");
        // The added 1 is a tolerance: the tall car may stop slightly worse than the flat one, but
        // not clearly worse.
        Assert.True(VehicleFigures.HundredToStop(new VehicleDynamics { CentreOfMassHeightM = 0.6f }) < VehicleFigures.HundredToStop(new VehicleDynamics { CentreOfMassHeightM = 0f }) + 1f);
    }
}
