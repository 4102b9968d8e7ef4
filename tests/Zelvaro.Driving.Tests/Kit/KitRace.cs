using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Driving.Physics;
using Zelvaro.Driving.Tests.Track;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving.Tests.Kit;

/// <summary>
/// A level reduced to what the kit needs: a fresh engine and preference store, a waypoint path, a
/// race manager with a plain box for a car, and the race controller's flags. Frames are 0.02 s, so
/// each frame is exactly one physics step.
/// </summary>
internal sealed class KitRace
{
    public const float Step = 0.02f;

    public readonly FakeRaceFlags flags = new() { gameStarted = true };
    public readonly AIPath path;
    public readonly RaceManager manager;
    public readonly List<int> spawnedIndexes = new();

    public KitRace(Vector2[]? ground = null, bool[]? braking = null, bool withRaceController = true,
        ControlMode mode = ControlMode.Simple, Action<PreferenceStore>? prefs = null)
    {
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        PlayerPrefs.Store = PreferenceStore.InMemory();
        prefs?.Invoke(PlayerPrefs.Store);
        if (withRaceController) RaceFlags.Current = flags;

        ground ??= TestTracks.Oval();
        path = AIPath.Create(Array.ConvertAll(ground, p => new Vector3(p.X, 0f, p.Y)), braking);
        manager = new GameObject("RaceManager").AddComponent<RaceManager>(m =>
        {
            m.path = path;
            m.roadWidth = TestTracks.RoadWidth;
            m.controlMode = mode;
            m.vehicleCount = 3;
            m.vehicleFactory = (index, root) =>
            {
                spawnedIndexes.Add(index);
                var model = new GameObject("Model");
                model.transform.SetParent(root, false);
                return new SpawnedVehicle(model, new VehicleDynamics());
            };
        });
    }

    public VehicleController car => manager.player!;
    public LapTimer lapTimer => car.lapTimer!;
    public InputState input => GameEngine.Current.InputState;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) GameEngine.Current.Step(Step);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="timeoutSeconds"/> pass; false on the timeout.</summary>
    public bool RunUntil(Func<bool> done, float timeoutSeconds)
    {
        for (int i = 0; i < timeoutSeconds / Step; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    /// <summary>Puts the car on waypoint <paramref name="index"/> (0-based) facing along the chain, at rest.</summary>
    public void PlaceOnWaypoint(int index, float extraYawDegrees = 0f, float speedKmh = 0f)
    {
        var chain = manager.chain!;
        var at = chain[index].transform.position;
        var next = chain[chain.After(index)].transform.position;
        float yaw = MathF.Atan2(next.X - at.X, next.Z - at.Z) + extraYawDegrees * MathF.PI / 180f;
        car.PlaceAt(at, yaw, speedKmh);
    }

    public Vector3 WaypointPosition(int index) => manager.chain![index].transform.position;
}
