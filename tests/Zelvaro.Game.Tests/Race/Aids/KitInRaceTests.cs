/*
 * Runs the race controller, its display and a garage car together on a ten-point circuit, stepping
 * the engine by hand at 60 frames a second. The constructor boots the engine with a two-scene
 * catalog, stores the vehicle choice and loads level 5, whose builder creates the display before
 * the race manager. The tests then drive the car with simulated keys or the autopilot, and read
 * the outcome through the static GameUI.manage and RaceManager.Instance.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Race.Aids;

/// <summary>The driving kit inside a real level: the race controller, its heads-up display and a garage car on a small circuit.</summary>
public sealed class KitInRaceTests
{
    const float Frame = 1f / 60f;
    const int Level = 5;

    static readonly Vector3[] Circuit =
    [
        new(0, 0, 0), new(0, 0, 80), new(0, 0, 160), new(30, 0, 200), new(80, 0, 200), new(110, 0, 160),
        new(110, 0, 80), new(110, 0, 0), new(80, 0, -40), new(30, 0, -40),
    ];

    public KitInRaceTests()
    {
        var catalog = new SceneCatalog();
        catalog.Add(0, "Menu", () => new GameObject("MenuMarker"));
        catalog.Add(Level, "Level5", BuildLevel);
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = catalog });
        // The store is swapped and vehicle 3 written before the level loads, because the player's
        // car already exists when LoadNow returns.
        PlayerPrefs.Store = PreferenceStore.InMemory();
        PlayerPrefs.SetInt(RaceManager.CurrentVehicleKey, 3);
        GameEngine.Current.LoadNow(Level);
    }

    static void BuildLevel()
    {
        RaceHud.Build(new RaceSetup { DriftEndTime = 200f, Star1Time = 150f, Star2Time = 120f, Star3Time = 90f });
        var path = AIPath.Create(Circuit);
        // The path, count and factory are set in this callback, so the manager has them by the
        // time it creates the player's car during the load.
        new GameObject("RaceManager").AddComponent<RaceManager>(m =>
        {
            m.path = path;
            m.vehicleCount = VehicleCatalog.Count;
            m.vehicleFactory = (index, root) =>
            {
                var spawned = VehicleModels.Spawn(index, root);
                var look = VehicleCatalog.Get(index).look;
                FracturedBody.Attach(root.gameObject, spawned.model, look.body, new Vector3(look.width, look.height, look.length));
                return spawned;
            };
        });
    }

    static void Frames(int count)
    {
        for (int i = 0; i < count; i++) GameEngine.Current.Step(Frame);
    }

    static GameUI Race => GameUI.manage!;

    [Fact]
    public void The_controller_shows_the_kit_s_layout_and_clock_and_the_autopilot_s_lap_finishes_the_race()
    {
        Assert.Same(RaceManager.Instance, RaceKit.Current);
        Frames(1);
        Assert.True(Race.panels.gamePlay.buttonsUI!.activeSelf);
        Assert.Equal(3, RaceManager.Instance!.vehicleIndex);

        var car = RaceManager.Instance.player!;
        GameEngine.Current.InputState.SetKey(KeyCode.Up, true);
        // Three seconds with the throttle held fall inside the countdown, which reaches its start
        // after about four, so the car must still be standing.
        Frames(180);
        Assert.True(car.speedKmh < 0.1f, "the car moved during the countdown");

        // Waits at most two more seconds for the start, then gives the held key two seconds to
        // bring the car above 15 km/h.
        for (int i = 0; i < 120 && !Race.gameStarted; i++) Frames(1);
        Frames(120);
        Assert.True(car.speedKmh > 15f, $"the keyboard drove the car at only {car.speedKmh} km/h");
        // Compares just the leading digits, so the exact time since the start does not matter.
        Assert.StartsWith("TIMER:\n00:0", Race.panels.gamePlay.currentTime!.text);

        GameEngine.Current.InputState.SetKey(KeyCode.Up, false);
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        // The cap of 7200 frames gives the autopilot two minutes. If the finish panel never opens,
        // the loop still ends and the assertions below fail.
        for (int i = 0; i < 60 * 120 && !Race.panels.gameFinish.root!.activeSelf; i++) Frames(1);

        Assert.True(Race.gameFinished);
        Assert.False(Race.gameFailed);
        Assert.True(Race.panels.gameFinish.root!.activeSelf);
        float lap = RaceManager.Instance.bestLapTime;
        Assert.InRange(lap, 10f, 120f);
        // The preference key ends in the level number, 5, and the stored time must match the
        // controller's to three decimals.
        Assert.Equal(lap, PlayerPrefs.GetFloat("BestTime5"), 3);
    }

    [Fact]
    public void A_destructive_obstacle_wrecks_the_kit_s_car_silences_its_crash_sound_and_freezes_it()
    {
        var car = RaceManager.Instance!.player!;
        var damage = car.GetComponent<VehicleDamage>()!;
        // Stands across the first straight, which runs along x = 0 from z = 0 to z = 160.
        DestructiveObstacleController.Create(new Vector3(0f, 0f, 30f), 0f, width: 8f);
        for (int i = 0; i < 400 && !Race.gameStarted; i++) Frames(1);
        GameEngine.Current.InputState.SetKey(KeyCode.Up, true);

        for (int i = 0; i < 300 && !car.isFrozen; i++) Frames(1);

        Assert.True(car.isFrozen, "the obstacle never stopped the car");
        Assert.False(damage.crashSound!.gameObject.activeSelf);
        // The wreck's position is read one frame after the freeze and must be exactly the same 150
        // frames later. The throttle key is still down, so it is the freeze that holds the car and
        // not a lack of input.
        Frames(1);
        var wreck = car.transform.position;
        Frames(150);
        Assert.Equal(wreck, car.transform.position);
        Assert.True(Race.gameFailed);
    }
}
