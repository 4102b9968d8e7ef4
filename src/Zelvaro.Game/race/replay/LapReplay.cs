using System.Globalization;
using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>How a replayed lap ended.</summary>
/// <param name="finished">The lap was completed.</param>
/// <param name="failure">Why the race was lost instead, when it was.</param>
/// <param name="lapTime">The replayed lap's time (the clock where it stopped when the lap was not completed).</param>
/// <param name="steps">Physics steps the lap clock counted.</param>
/// <param name="stars">Stars the lap earns on its level (0 when not completed).</param>
/// <param name="matches">Completed in exactly the time the record gives.</param>
public sealed record LapReplayResult(bool finished, RaceFailure failure, float lapTime, int steps, int stars, bool matches)
{
    /// <summary>"finished", or what ended the race: "time is up", "out of fuel", "car wrecked", "race lost".</summary>
    public string outcome => finished ? "finished" : RaceEndRules.Headline(failure).ToLowerInvariant();
}

/// <summary>
/// Drives a recorded lap again with this build's own race: the record's car and colours go into the
/// preference store, its level is loaded, and the car takes the recorded input at each step of the
/// lap clock until the race ends. The game's engine must be running (headless is fine; the frame
/// rate does not matter). A record of another build, level set or track is refused before anything runs.
/// </summary>
public static class LapReplay
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Seconds past the level's time limit after which a replay stops whatever happened: the countdown and some grace.</summary>
    const float SpareSeconds = 30f;

    /// <summary>Why <paramref name="record"/> cannot be replayed by this build, or null when it can.</summary>
    public static string? Refusal(LapRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.gameVersion != GameVersion.Current)
            return $"it was driven with game version {record.gameVersion}, this is {GameVersion.Current}";
        if (record.level < LevelCatalog.FirstLevel || record.level > LevelCatalog.LastLevel) return $"there is no level {record.level.ToString(CultureInfo.InvariantCulture)}";
        if (record.vehicleIndex >= VehicleCatalog.Count) return $"there is no car {record.vehicleIndex.ToString(CultureInfo.InvariantCulture)} in the garage";
        var level = LevelCatalog.Get(record.level);
        if (GhostSplits.TrackSignature(level.waypoints.Select(w => w.position).ToArray()) != record.track)
            return "the level's track has changed since the lap was driven";
        return null;
    }

    /// <summary>Replays <paramref name="record"/>; throws <see cref="InvalidOperationException"/> with the reason when it cannot be replayed.</summary>
    public static LapReplayResult Run(LapRecord record)
    {
        if (Refusal(record) is { } refusal) throw new InvalidOperationException("The lap cannot be replayed: " + refusal);
        var engine = GameEngine.Current;

        PlayerPrefs.SetInt(PrefKeys.CurrentVehicle, record.vehicleIndex);
        ColorRecord.SaveColor(PrefKeys.WheelsColor(record.vehicleIndex), record.ringColor);
        ColorRecord.SaveColor(PrefKeys.SmokeColor(record.vehicleIndex), record.smokeColor);
        engine.LoadNow(record.level);

        var race = GameUI.manage;
        var car = RaceManager.Instance?.player;
        if (race == null || car?.lapTimer == null) throw new InvalidOperationException($"level {record.level} has no race to replay the lap in");
        car.replay = record.ToTape();

        var times = LevelCatalog.Get(record.level).times;
        int frames = (int)((FuelBudget.CountdownSeconds + times.DriftEndTime + SpareSeconds) / FrameSeconds);
        for (int i = 0; i < frames && !race.gameFinished && !race.gameFailed; i++) engine.Step(FrameSeconds);

        var timer = car.lapTimer;
        bool finished = race.gameFinished && timer.bestLapTime > 0f;
        float lapTime = finished ? timer.bestLapTime : timer.currentLapTime;
        int steps = finished ? car.recording.Count : timer.lapSteps;
        var failure = finished ? RaceFailure.None : race.failReason;
        int stars = finished ? race.targets.StarsFor(lapTime) : 0;
        return new LapReplayResult(finished, failure, lapTime, steps, stars, finished && lapTime == record.lapTime);
    }
}
