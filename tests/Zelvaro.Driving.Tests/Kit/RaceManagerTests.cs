/*
 * Checks what the race manager has set up by the time KitRace has built it: which vehicle it
 * spawns, where that stands and what components it carries. The stored vehicle index is passed in
 * through the preferences, and spawnedIndexes records the calls to the vehicle factory. Control
 * mode parsing is tested alone, as it needs no race.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;

namespace Zelvaro.Driving.Tests.Kit;

public sealed class RaceManagerTests
{
    [Fact]
    public void It_spawns_the_stored_vehicle_on_the_first_waypoint_facing_the_second_ready_for_the_race()
    {
        var race = new KitRace(prefs: p => p.SetInt(RaceManager.CurrentVehicleKey, 2), mode: ControlMode.Mobile);
        var car = race.manager.currentVehicle!;

        // The factory ran once, for the stored index, so the other vehicles in the table were not
        // built.
        Assert.Equal([2], race.spawnedIndexes);
        Assert.Same(race.manager, RaceKit.Current);
        Assert.Equal(ControlMode.Mobile, ((IRaceKit)race.manager).controlMode);
        Assert.Same(race.path.firstNode!.transform, race.manager.firstWaypoint);
        Assert.Equal("Player", car.tag);
        // Compared on the ground plane, so the height of the car above the waypoint plays no part.
        Assert.True(Vector2.Distance(WaypointChain.Ground(race.WaypointPosition(0)), race.car.groundPosition) < 0.01f);
        var toSecond = Vector3.Normalize(race.WaypointPosition(1) - race.WaypointPosition(0));
        Assert.True(Vector3.Dot(car.forward, toSecond) > 0.9999f);

        Assert.NotNull(car.gameObject.GetComponent<Rigidbody>());
        Assert.NotNull(car.gameObject.GetComponent<Collider>());
        var damage = car.gameObject.GetComponent<IVehicleDamage>()!;
        // The crash sound sits on a child object, so it can be switched off without the car; the
        // car's own object carries no AudioSource.
        Assert.Same(car, damage.crashSound!.transform.parent);
        Assert.Null(car.gameObject.GetComponent<AudioSource>());
    }

    [Fact]
    public void A_stored_vehicle_outside_the_table_drives_vehicle_0_and_says_so()
    {
        // KitRace sets up three vehicles, so the valid indexes are 0 to 2.
        var race = new KitRace(prefs: p => p.SetInt(RaceManager.CurrentVehicleKey, 7));

        Assert.Equal([0], race.spawnedIndexes);
        Assert.Equal(0, race.manager.vehicleIndex);
        Assert.True(Debug.Contains("CurrentVehicle 7 is not in the vehicle table; vehicle 0 drives instead"));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. Null, empty and unknown texts fall back to Mobile
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData("Simple", ControlMode.Simple)]
    [InlineData(" simple ", ControlMode.Simple)]
    [InlineData("Mobile", ControlMode.Mobile)]
    [InlineData("", ControlMode.Mobile)]
    [InlineData(null, ControlMode.Mobile)]
    [InlineData("Keyboard", ControlMode.Mobile)]
    public void A_setting_chooses_the_simple_control_mode_and_anything_else_is_mobile(string? setting, ControlMode mode) =>
        Assert.Equal(mode, RaceManager.ParseControlMode(setting));
}
