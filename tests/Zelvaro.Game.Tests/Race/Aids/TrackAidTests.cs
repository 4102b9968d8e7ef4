/*
 * Exercises three small scene helpers separately: a button worked by a key, a spinning prop and
 * the minimap camera. The constructor boots a fresh engine without a scene catalog and puts
 * preferences in memory, so each test builds the objects it needs. Frames then advances the engine
 * in fixed steps of 1/60 s, and the tests read click counts or transforms afterwards.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Driving.Physics;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Race.Aids;

public sealed class TrackAidTests
{
    const float Frame = 1f / 60f;

    public TrackAidTests()
    {
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        PlayerPrefs.Store = PreferenceStore.InMemory();
    }

    static void Frames(int count)
    {
        for (int i = 0; i < count; i++) GameEngine.Current.Step(Frame);
    }

    [Fact]
    public void A_held_key_clicks_its_button_once_and_the_next_click_needs_a_new_press()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Pause");
        go.transform.SetParent(canvas.transform, false);
        var button = go.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        go.AddComponent<RunButton>(r => r.keyPress = KeyCode.Escape);
        var keys = GameEngine.Current.InputState;

        keys.SetKey(KeyCode.Escape, true);
        // Ten frames with the key down must give one click, so it is the press that counts and not
        // the held state.
        Frames(10);
        Assert.Equal(1, clicks);

        keys.SetKey(KeyCode.Escape, false);
        // A frame with the key up has to pass before the next press, so that the button sees two
        // separate presses.
        Frames(1);
        keys.SetKey(KeyCode.Escape, true);
        Frames(1);
        Assert.Equal(2, clicks);

        keys.SetKey(KeyCode.Escape, false);
        // A fresh press on a button that is not interactable must leave the count at 2.
        button.interactable = false;
        Frames(1);
        keys.SetKey(KeyCode.Escape, true);
        Frames(1);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_rotating_prop_spins_100_degrees_a_second_about_the_vertical_and_stops_at_time_scale_0()
    {
        var prop = new GameObject("Windmill");
        // The 10 degree tilt is there to show that the spin leaves it alone: half a second at 100
        // degrees a second takes Y from 30 to 80 while X stays at 10.
        prop.transform.eulerAngles = new Vector3(10f, 30f, 0f);
        prop.AddComponent<Rotate>();

        Frames(30);
        Assert.Equal(30f + 50f, prop.transform.eulerAngles.Y, 1);
        Assert.Equal(10f, prop.transform.eulerAngles.X, 1);

        // Frames still run at time scale 0 but scaled time stands still, so the angle must remain
        // at 80.
        Time.timeScale = 0f;
        Frames(30);
        Assert.Equal(80f, prop.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void The_minimap_camera_hangs_25_metres_above_the_plane_over_the_car_looking_down_and_turning_with_it()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 120), new Vector3(80, 0, 120), new Vector3(80, 0, 0) };
        var path = AIPath.Create(points);
        var manager = new GameObject("RaceManager").AddComponent<RaceManager>(m =>
        {
            m.path = path;
            // The minimap needs only a car transform to follow, so an empty model with default
            // dynamics is enough.
            m.vehicleFactory = (_, root) =>
            {
                var model = new GameObject("Model");
                model.transform.SetParent(root, false);
                return new SpawnedVehicle(model, new VehicleDynamics());
            };
        });
        var plane = new GameObject("MapPlane");
        // The plane lies off zero so that the test can tell heights apart: 25 metres above it is y
        // = 22, not 25.
        plane.transform.position = new Vector3(0f, -3f, 0f);
        var camera = new GameObject("MiniMapCamera");
        new GameObject("MiniMap").AddComponent<MiniMap>(m =>
        {
            m.mapPlane = plane.transform;
            m.miniMapCamera = camera.transform;
        });
        // An oblique heading, 35 degrees in radians, makes the check on the camera's up direction
        // depend on the car's turn.
        manager.player!.PlaceAt(new Vector3(12f, 0f, 40f), 35f * MathF.PI / 180f);

        Frames(1);

        // Read after the step, so the expected point uses the car's position in the frame the
        // camera followed.
        var car = manager.currentVehicle!.position;
        Assert.Equal(new Vector3(car.X, -3f + 25f, car.Z), camera.transform.position);
        // Looking straight down with the top of the picture toward the car's nose.
        Assert.True(Vector3.Dot(camera.transform.forward, -Vector3.UnitY) > 0.9999f);
        // A dot product above 0.9999 allows under one degree between the two directions.
        Assert.True(Vector3.Dot(camera.transform.up, manager.currentVehicle.forward) > 0.9999f);
    }
}
