using Zelvaro.Driving;
using Zelvaro.Driving.AI;
using Zelvaro.Engine;
using Zelvaro.Game;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.LevelTimes;

/// <summary>How one measured lap went: its time, or how it ended without a lap, and the least fuel left on the way.</summary>
sealed record LapResult(float lapSeconds, string? failure, float? leastFuel, int wallMilliseconds)
{
    public bool finished => failure == null;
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

    public static LapResult Drive(int levelNumber, int vehicle, Func<AiDriverSettings, AiDriverSettings>? driving)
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
        if (driving != null)
        {
            var asBuilt = manager.aiSettings ?? new AiDriverSettings { RoadWidth = manager.track!.RoadWidth };
            manager.player!.autopilot!.Begin(VehicleCatalog.Get(manager.vehicleIndex).Dynamics, manager.chain!, driving(asBuilt));
        }
        manager.SetAutopilot(true);

        float? leastFuel = null;
        for (int frame = 0; frame < GiveUpSeconds / Frame; frame++)
        {
            GameEngine.Current.Step(Frame);
            if (race.gameStarted && GasolineController.Agent is { } fuel && Zelvaro.Engine.Object.IsAlive(fuel))
                leastFuel = MathF.Min(leastFuel ?? float.MaxValue, fuel.fuelValue);
            if (race.gameFinished || race.gameFailed) break;
        }
        int wall = (int)clock.ElapsedMilliseconds;
        if (race.gameFinished && !race.gameFailed) return new LapResult(manager.bestLapTime, null, leastFuel, wall);
        string why = !race.gameFailed ? $"no lap after {GiveUpSeconds} s"
            : leastFuel is <= 0f ? "the tank ran dry"
            : $"the car was wrecked {manager.track!.Locate(manager.player!.groundPosition).Progress / manager.track.Length:P0} round the lap";
        return new LapResult(manager.currentLapTime, why, leastFuel, wall);
    }
}
