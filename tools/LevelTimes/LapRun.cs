using Zelvaro.Driving;
using Zelvaro.Driving.AI;
using Zelvaro.Engine;
using Zelvaro.Game;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.LevelTimes;

/// <summary>
/// How one measured lap went: its time, or how it ended without a lap, the least fuel left on the
/// way, the fastest the car went, and its pace: the share of the lap's time gone when each hundredth of its length was reached.
/// </summary>
sealed record LapResult(float lapSeconds, string? failure, float? leastFuel, int wallMilliseconds, float[] timeShares, float topSpeedKmh, int driftCoins = 0, int bestMultiplier = 0, int barrierHits = 0, int longestDrift = 0)
{
    public bool finished => failure == null;

    /// <summary>The share of the lap's time spent when the car had driven <paramref name="share"/> of its length.</summary>
    public float TimeShareAt(float share)
    {
        float place = Math.Clamp(share, 0f, 1f) * (timeShares.Length - 1);
        int below = Math.Min((int)place, timeShares.Length - 2);
        return timeShares[below] + (timeShares[below + 1] - timeShares[below]) * (place - below);
    }
}

/// <summary>
/// Drives one lap of a level as the game plays it: the level scene is built, the countdown runs, and
/// the kit's autopilot takes the wheel of the chosen car, driving as the level set it up or as
/// <c>driving</c> changes that. The level's time limit is lifted for the measurement (the lap is
/// what is being measured); an empty tank or a wrecked car still ends it.
/// </summary>
static class LapRun
{
    const float Frame = 0.02f;
    const float GiveUpSeconds = 600f;
    const int PaceSamples = 100;

    /// <summary>How far ahead on the road the flat-out bot aims.</summary>
    public const float FlatOutLookAheadM = 25f;

    /// <summary>
    /// A lap by a player who never lifts and never brakes: full throttle on the gamepad's trigger,
    /// the stick steering at the middle of the road <see cref="FlatOutLookAheadM"/> ahead, leaning on
    /// the barriers wherever the bend is too fast for the tyres.
    /// </summary>
    public static LapResult FlatOut(int levelNumber, int vehicle) => Drive(levelNumber, vehicle, driving: null, flatOut: true);

    public static LapResult Drive(int levelNumber, int vehicle, Func<AiDriverSettings, AiDriverSettings>? driving) => Drive(levelNumber, vehicle, driving, flatOut: false);

    static LapResult Drive(int levelNumber, int vehicle, Func<AiDriverSettings, AiDriverSettings>? driving, bool flatOut)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var catalog = new SceneCatalog();
        catalog.Add(0, "Menu", () => new GameObject("Menu"));
        catalog.Add(levelNumber, "Level" + levelNumber, () => LevelScene.Build(levelNumber));
        GameEngine.Boot(new EngineOptions { Catalog = catalog, RethrowExceptions = true });
        PlayerPrefs.Store = PreferenceStore.InMemory();
        PlayerPrefs.SetInt(RaceManager.CurrentVehicleKey, vehicle);
        Analytics.Current = new InMemoryAnalytics();
        GameEngine.Current.LoadNow(levelNumber);

        var manager = RaceManager.Instance ?? throw new InvalidOperationException($"level {levelNumber} has no race manager");
        var race = GameUI.manage ?? throw new InvalidOperationException($"level {levelNumber} has no race controller");
        race.panels.gameFail.DriftEndTime = float.MaxValue;
        var style = AiDrivingStyle.Grip;
        if (driving != null)
        {
            var asBuilt = manager.aiSettings ?? new AiDriverSettings { RoadWidth = manager.track!.RoadWidth };
            var settings = driving(asBuilt);
            manager.player!.autopilot!.Begin(VehicleCatalog.Get(manager.vehicleIndex).Dynamics, manager.chain!, settings);
            style = settings.Style;
        }
        if (!flatOut) manager.SetAutopilot(true, style);
        var pad = GameEngine.Current.InputState;

        float? leastFuel = null;
        float topSpeed = 0f;
        int mostEarned = 0;
        var reached = new float[PaceSamples + 1];
        int nextSample = 1;
        for (int frame = 0; frame < GiveUpSeconds / Frame; frame++)
        {
            if (flatOut)
            {
                pad.gamepadRightTrigger = 1f;
                pad.gamepadLeftStick = new System.Numerics.Vector2(FlatOutSteer(manager), 0f);
            }
            GameEngine.Current.Step(Frame);
            if (race.gameStarted && FuelController.Agent is { } fuel && Zelvaro.Engine.Object.IsAlive(fuel))
                leastFuel = MathF.Min(leastFuel ?? float.MaxValue, fuel.fuelValue);
            if (race.gameFinished || race.gameFailed) break;
            topSpeed = MathF.Max(topSpeed, manager.player!.speedKmh);
            mostEarned = Math.Max(mostEarned, race.earnCoins);
            if (race.gameStarted && nextSample < PaceSamples)
            {
                float share = manager.track!.Locate(manager.player!.groundPosition).Progress / manager.track.Length;
                // Just after the start the car may still be behind the line, at a share near 1: only a
                // share a little past the next sample counts as reaching it.
                float due = nextSample / (float)PaceSamples;
                while (nextSample < PaceSamples && share >= due && share < due + 0.25f)
                {
                    reached[nextSample++] = manager.currentLapTime;
                    due = nextSample / (float)PaceSamples;
                }
            }
        }
        int wall = (int)clock.ElapsedMilliseconds;
        if (race.gameFinished && !race.gameFailed)
        {
            float lap = manager.bestLapTime;
            for (int i = nextSample; i <= PaceSamples; i++) reached[i] = lap;
            var shares = reached.Select(t => Math.Clamp(t / lap, 0f, 1f)).ToArray();
            int multiplier = mostEarned > 300 ? 3 : mostEarned > 150 ? 2 : mostEarned > 0 ? 1 : 0;
            int hits = manager.player!.GetComponent<VehicleDamage>()?.impacts ?? 0;
            return new LapResult(lap, null, leastFuel, wall, shares, topSpeed, race.totalDriftCoins, multiplier, hits, mostEarned);
        }
        string why = !race.gameFailed ? $"no lap after {GiveUpSeconds} s"
            : leastFuel is <= 0f ? "the tank ran dry"
            : $"the car was wrecked {manager.track!.Locate(manager.player!.groundPosition).Progress / manager.track.Length:P0} round the lap";
        return new LapResult(manager.currentLapTime, why, leastFuel, wall, [], topSpeed);
    }

    /// <summary>Pure pursuit of the road's middle a fixed distance ahead, as a stick position.</summary>
    static float FlatOutSteer(RaceManager manager)
    {
        var car = manager.player!.physics!;
        var road = manager.track!.Centreline;
        var state = car.State;
        float progress = manager.track.Locate(state.Position).Progress;
        var toAim = road.PointAt(progress + FlatOutLookAheadM) - state.Position;
        float bearing = MathF.Atan2(System.Numerics.Vector2.Dot(toAim, state.Right), System.Numerics.Vector2.Dot(toAim, state.Forward));
        float wheel = MathF.Atan(2f * MathF.Sin(bearing) * car.Dynamics.WheelbaseM / MathF.Max(toAim.Length(), 1f));
        return Math.Clamp(wheel / car.Dynamics.SteerLockRadians(state.SpeedKmh), -1f, 1f);
    }
}
