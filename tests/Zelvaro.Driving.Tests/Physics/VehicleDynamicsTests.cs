using Zelvaro.Driving.Physics;

namespace Zelvaro.Driving.Tests.Physics;

public class VehicleDynamicsTests
{
    private static readonly Dictionary<string, VehicleDynamics> Broken = new()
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
    public void ACarThatCannotExistIsRejectedByName(string field)
    {
        var error = Assert.Throws<ArgumentException>(() => new VehiclePhysics(Broken[field]));
        Assert.Contains(field, error.Message);
    }
}
