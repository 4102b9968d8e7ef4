using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

public class VehicleSpecTests
{
    private static readonly Dictionary<string, VehicleSpec> Broken = new()
    {
        [nameof(VehicleSpec.MassKg)] = new VehicleSpec { MassKg = 0f },
        [nameof(VehicleSpec.YawInertiaKgM2)] = new VehicleSpec { YawInertiaKgM2 = float.NaN },
        [nameof(VehicleSpec.FrontWeightShare)] = new VehicleSpec { FrontWeightShare = 1f },
        [nameof(VehicleSpec.MaxSpeedKmh)] = new VehicleSpec { MaxSpeedKmh = float.PositiveInfinity },
        [nameof(VehicleSpec.ReverseMaxSpeedKmh)] = new VehicleSpec { ReverseMaxSpeedKmh = 500f },
        [nameof(VehicleSpec.SteerLockAtTopSpeedDeg)] = new VehicleSpec { SteerLockAtTopSpeedDeg = 40f },
        [nameof(VehicleSpec.HandbrakeRearGrip)] = new VehicleSpec { HandbrakeRearGrip = -0.1f },
        [nameof(VehicleSpec.GearCount)] = new VehicleSpec { GearCount = 0 },
        [nameof(VehicleSpec.RedlineRpm)] = new VehicleSpec { RedlineRpm = 1000f },
    };

    [Theory]
    [InlineData(nameof(VehicleSpec.MassKg))]
    [InlineData(nameof(VehicleSpec.YawInertiaKgM2))]
    [InlineData(nameof(VehicleSpec.FrontWeightShare))]
    [InlineData(nameof(VehicleSpec.MaxSpeedKmh))]
    [InlineData(nameof(VehicleSpec.ReverseMaxSpeedKmh))]
    [InlineData(nameof(VehicleSpec.SteerLockAtTopSpeedDeg))]
    [InlineData(nameof(VehicleSpec.HandbrakeRearGrip))]
    [InlineData(nameof(VehicleSpec.GearCount))]
    [InlineData(nameof(VehicleSpec.RedlineRpm))]
    public void ACarThatCannotExistIsRejectedByName(string field)
    {
        var error = Assert.Throws<ArgumentException>(() => new VehiclePhysics(Broken[field]));
        Assert.Contains(field, error.Message);
    }
}
