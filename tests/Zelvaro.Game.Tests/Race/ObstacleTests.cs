/*
 * Checks what touching a destructive obstacle does to the car and the race. The constructor loads
 * a level, adds a car and an obstacle at the origin and runs the countdown, so each test begins in
 * a started race. NoseIn and BodyIn move the car in two stages, giving one contact each. The tests
 * then step time to see the car break at once and the race fail two seconds later.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class ObstacleTests
{
    readonly RaceFixture f = new();
    readonly GameUI race;
    readonly TestCar car;

    public ObstacleTests()
    {
        race = f.Load(22, new RaceSetup { DriftEndTime = 300f, Star1Time = 200f, Star2Time = 150f, Star3Time = 100f });
        car = new TestCar();
        DestructiveObstacleController.Create(System.Numerics.Vector3.Zero, 0f);
        f.RunCountdown();
    }

    /// <summary>The car's nose enters the obstacle (the body stays clear of it).</summary>
    void NoseIn()
    {
        car.MoveTo(-6f);
        f.Step(3);
    }

    /// <summary>Then the body enters too: a second collider of the same car.</summary>
    void BodyIn()
    {
        car.MoveTo(0f);
        f.Step(3);
    }

    [Fact]
    public void Contact_breaks_and_freezes_the_car_and_fails_the_race_two_scaled_seconds_later()
    {
        NoseIn();
        var broken = car.fractured.FractureBody!;
        Assert.False(car.body.activeSelf);
        Assert.True(broken.activeSelf);
        Assert.False(car.crashSound.gameObject.activeSelf);
        Assert.True(car.rigidbody.isKinematic);
        Assert.Equal(1, car.destructionSound.playCount);
        Assert.True(broken.transform.Find("CrashFlash")!.gameObject.activeSelf);
        Assert.False(race.gameFailed);

        // Scaled time since the contact is about 1.15 s here, 1.95 s after the 0.8 s below and 2.1
        // s after the last 0.15 s, with the 5 s pause left out. The two last checks therefore
        // bracket the 2 s delay.
        f.StepSeconds(1.1f);
        Assert.False(broken.transform.Find("CrashFlash")!.gameObject.activeSelf); // the flash burns for a second
        race.PauseGame();
        f.StepSeconds(5f);
        Assert.False(race.gameFailed);
        race.ResumeGame();
        f.StepSeconds(0.8f);
        Assert.False(race.gameFailed);
        f.StepSeconds(0.15f);
        Assert.True(race.gameFailed);
        f.Step();
        Assert.True(race.panels.gameFail.root!.activeSelf);
    }

    [Fact]
    public void A_second_contact_repeats_the_destruction_but_the_race_fails_once()
    {
        NoseIn();
        f.StepSeconds(1f);
        BodyIn();
        Assert.Equal(2, car.destructionSound.playCount);
        // Both contacts are more than 2 s old after this, so a second failure would have shown up
        // as a second event.
        f.StepSeconds(3f);
        Assert.True(race.gameFailed);
        Assert.Single(f.ProgressionNames(ProgressionStatus.Fail));
    }

    [Fact]
    public void A_car_whose_root_is_not_tagged_Player_passes_unharmed()
    {
        var stranger = new TestCar(tag: "Untagged");
        stranger.MoveTo(0f);
        // 3 s is longer than the 2 s delay, so a failure would have come by now.
        f.StepSeconds(3f);
        Assert.True(stranger.body.activeSelf);
        Assert.False(stranger.rigidbody.isKinematic);
        Assert.Equal(0, stranger.destructionSound.playCount);
        Assert.False(race.gameFailed);
    }

    [Fact]
    public void Contact_after_the_finish_still_breaks_the_car_and_the_finish_panel_stays()
    {
        f.Kit.bestLapTime = 90f;
        race.gameFinished = true;
        f.Step();
        Assert.True(race.panels.gameFinish.root!.activeSelf);

        NoseIn();
        Assert.False(car.body.activeSelf);
        f.StepSeconds(2.2f);
        // gameFailed is still set 2 s after the contact, but neither the fail panel nor a fail
        // event follows once the race is finished, so the flag alone does not mean a lost race.
        Assert.True(race.gameFailed);
        Assert.True(race.panels.gameFinish.root!.activeSelf);
        Assert.False(race.panels.gameFail.root!.activeSelf);
        Assert.Empty(f.ProgressionNames(ProgressionStatus.Fail));
    }

    [Fact]
    public void The_autopilot_sees_the_obstacle_as_a_circle_covering_its_trigger_and_the_pickup_as_a_target()
    {
        var block = DestructiveObstacleController.Create(new System.Numerics.Vector3(10f, 0f, 20f), 90f, width: 6f);
        Zelvaro.Driving.IAvoidable avoid = block.GetComponent<DestructiveObstacleController>()!;
        Assert.Equal(new System.Numerics.Vector3(10f, 0f, 20f), avoid.avoidCentre);
        // Half of the 6 width is 3; a circle that covers the corners as well needs a little more
        // than that.
        Assert.InRange(avoid.avoidRadius, 3.1f, 3.4f);

        Zelvaro.Driving.IPickupTarget pickup = FuelPickup.Create(new System.Numerics.Vector3(0f, 0f, 5f)).GetComponent<FuelPickup>()!;
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 5f), pickup.pickupPosition);
        Assert.False(pickup.isAvailable); // this level has no fuel gauge
    }
}
