/*
 * Checks that IsWrongWay judges the angle between a waypoint's rotation and a car's, and that
 * FacingRotation and VehicleState.Rotation agree on which way a yaw points. The theory brackets
 * the limit with 119 and 121 degrees on one side and 119 on the other.
 */
using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Tests.Track;

public class WrongWayTestTests
{
    /// <summary>
    /// The 350 degree rows cross zero: 350 and 100 are 110 apart, not 250, so that car is not
    /// wrong.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(30f, 100f, false)]
    [InlineData(0f, 119f, false)]
    [InlineData(0f, -119f, false)]
    [InlineData(0f, 121f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(350f, 200f, true)]
    [InlineData(350f, 100f, false)]
    public void Wrong_way_means_facing_more_than120_degrees_from_the_next_waypoint(float waypointYawDeg, float carYawDeg, bool wrongWay)
    {
        var waypoint = Quaternion.CreateFromAxisAngle(Vector3.UnitY, waypointYawDeg * MathF.PI / 180f);
        var car = Quaternion.CreateFromAxisAngle(Vector3.UnitY, carYawDeg * MathF.PI / 180f);
        Assert.Equal(wrongWay, WrongWayTest.IsWrongWay(waypoint, car));
    }

    [Fact]
    public void A_waypoint_facing_its_successor_matches_a_car_driving_that_way()
    {
        var facing = WrongWayTest.FacingRotation(new Vector2(5f, 5f), new Vector2(15f, 5f));
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        Assert.Equal(1f, forward.X, 5);
        Assert.False(WrongWayTest.IsWrongWay(facing, new Zelvaro.Driving.Physics.VehicleState { Yaw = MathF.PI / 2f }.Rotation));
    }
}
