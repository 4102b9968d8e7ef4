/*
 * Checks how the fuel gauge drains, loses the race when empty and is refilled by pickups. The
 * constructor loads level 11 with fuel and only then takes the gauge from the static Agent, so a
 * test starts with a full tank. The tank holds 100 units and loses 2 a second from the moment the
 * scene loads, during the countdown as well. Tests move time on through the fixture and read
 * fuelValue, the slider and the race's flags.
 */
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Race;

public sealed class FuelTests
{
    readonly RaceFixture f = new();
    readonly GameUI race;
    readonly FuelController gauge;

    public FuelTests()
    {
        race = f.Load(11, new RaceSetup { fuel = true, DriftEndTime = 500f, Star1Time = 400f, Star2Time = 300f, Star3Time = 200f });
        gauge = FuelController.Agent!;
    }

    GameObject PickupAtOrigin() => FuelPickup.Create(System.Numerics.Vector3.Zero);

    static void DriveThrough(RaceFixture f, TestCar car)
    {
        car.MoveTo(0f);
        f.Step(3); // at least one physics step sees the car inside
        car.MoveTo(-40f);
        f.Step(3);
    }

    [Fact]
    public void A_full_tank_runs_dry_fifty_seconds_after_the_scene_starts_and_loses_the_race()
    {
        Assert.Same(gauge.FuelLevel, race.panels.gamePlay.root!.GetComponentsInChildren<Slider>().Single(s => s.name == "FuelGauge"));
        f.StepSeconds(4f);
        Assert.Equal(92f, gauge.fuelValue, 1);
        // 92 units less 45.9 s at 2 a second leaves 0.2, so the race is still on; the next 0.2 s
        // needs 0.4 and empties the tank.
        f.StepSeconds(45.9f);
        Assert.False(race.gameFailed);
        Assert.Equal(gauge.fuelValue, gauge.FuelLevel!.value);

        f.StepSeconds(0.2f);
        Assert.True(race.gameFailed);
        Assert.False(race.gameFinished);
        Assert.Equal(0f, gauge.FuelLevel!.value);
        f.Step();
        Assert.True(race.panels.gameFail.root!.activeSelf);
    }

    /// <summary>Counts the physics steps of the race, up to and with the one in which it was lost.</summary>
    sealed class RaceSteps : MonoBehaviour
    {
        public int steps;
        bool lost;

        protected override void FixedUpdate()
        {
            var race = GameUI.manage!;
            if (!race.gameStarted || lost) return;
            // Counted before gameFailed is read, so the losing step is included and lost stops the
            // count from the next step on.
            steps++;
            lost = race.gameFailed;
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_tank_runs_dry_in_the_same_step_of_the_race_at_any_frame_rate(float fps)
    {
        var steps = new GameObject("RaceSteps").AddComponent<RaceSteps>();
        // The bound is 60 s of frames at the given rate, past the 50 s the tank lasts, so a tank
        // that never empties fails the test instead of looping forever.
        for (int frame = 0; frame < fps * 60f && !race.gameFailed; frame++) GameEngine.Current.Step(1f / fps);
        Assert.True(race.gameFailed);
        Assert.Equal(RaceFailure.OutOfFuel, race.failReason);
        // The countdown leaves 92 units, 0.04 go each step of 0.02 s: dry in the 2300th step.
        Assert.Equal(2300, steps.steps);
    }

    [Fact]
    public void The_tank_stands_still_while_paused()
    {
        f.StepSeconds(10f);
        float before = gauge.fuelValue;
        race.PauseGame();
        f.StepSeconds(30f);
        Assert.Equal(before, gauge.fuelValue);
    }

    [Fact]
    public void A_pickup_refills_thirty_units_but_never_past_a_full_tank()
    {
        var pickup = PickupAtOrigin();
        var car = new TestCar();
        f.RunCountdown();
        // 7 units go in 3.5 s, from 92 to 85; adding 30 would give 115, so a reading of 100 shows
        // the cap.
        f.StepSeconds(3.5f);
        Assert.Equal(85f, gauge.fuelValue, 1);
        DriveThrough(f, car);
        Assert.Equal(100f, gauge.fuelValue, 0);
        Assert.False(pickup.activeSelf);
    }

    [Fact]
    public void A_pickup_on_a_tank_that_ran_dry_five_seconds_ago_brings_it_to_twenty()
    {
        var pickup = PickupAtOrigin();
        var car = new TestCar();
        // Stepped to just before the car arrives: the countdown's 8 units and 51 s of draining leave -10.
        f.RunCountdown();
        f.Step(51 * 60 - 1);
        // fuelValue keeps falling below zero after the loss while the slider stops at 0, so the
        // pickup adds to -10 and not to 0. The 2/60 subtracted here is the drain of the frame in
        // which the car arrives.
        Assert.Equal(-10f, gauge.fuelValue - 2f * RaceFixture.Frame, 1);
        car.MoveTo(0f);
        f.Step();
        Assert.Equal(20f, gauge.fuelValue, 1);
        Assert.Equal(20f, gauge.FuelLevel!.value, 1);
        Assert.False(pickup.activeSelf);
    }

    [Fact]
    public void Only_a_car_whose_hierarchy_root_is_tagged_Player_takes_a_pickup()
    {
        var pickup = PickupAtOrigin();
        var stranger = new TestCar(tag: "Untagged");
        f.StepSeconds(5f);
        DriveThrough(f, stranger);
        Assert.True(pickup.activeSelf);
        Assert.Equal(90f, gauge.fuelValue, 0);

        // The entering collider is a child; its root carries the tag.
        var player = new TestCar(noseOffset: 30f);
        player.root.transform.position = new System.Numerics.Vector3(0f, 0.5f, -30f);
        f.Step(3);
        Assert.False(pickup.activeSelf);
    }

    [Fact]
    public void A_taken_pickup_is_hidden_at_once_and_back_after_twenty_seconds_of_scaled_time()
    {
        var pickup = PickupAtOrigin();
        var car = new TestCar();
        car.MoveTo(0f);
        f.Step(3);
        Assert.False(pickup.activeSelf);
        car.MoveTo(-40f);

        f.StepSeconds(10f);
        race.PauseGame();
        f.StepSeconds(30f);
        Assert.False(pickup.activeSelf);
        race.ResumeGame();
        // 10 s and 9.8 s of running time make 19.8 s, just short of 20; the 30 s of pause do not
        // count. The last 0.3 s passes the mark.
        f.StepSeconds(9.8f);
        Assert.False(pickup.activeSelf);
        f.StepSeconds(0.3f);
        Assert.True(pickup.activeSelf);
    }

    [Fact]
    public void Levels_without_fuel_have_no_gauge()
    {
        // A second fixture boots a new engine, because the constructor has already loaded a level
        // with a gauge into the first.
        var other = new RaceFixture();
        other.Load(12);
        Assert.False(Zelvaro.Engine.Object.IsAlive(FuelController.Agent));
        Assert.DoesNotContain(other.Panels.gamePlay.root!.GetComponentsInChildren<Slider>(), s => s.name == "FuelGauge");
    }
}
