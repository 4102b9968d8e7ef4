using Zelvaro.Driving;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Race.Replay;

/// <summary>
/// Whole races on level 4 (a fuel level) with its real track and car: a lap driven at one frame rate,
/// kept as its inputs, and replayed by a fresh game at another.
/// </summary>
public sealed class LapReplayTests : IDisposable
{
    const int Level = 4;
    readonly List<string> folders = new();

    public void Dispose()
    {
        foreach (var folder in folders)
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A fresh game on a fresh data folder, with the menu and the level to load.</summary>
    string Boot()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        var catalog = new SceneCatalog();
        catalog.Add(0, "Menu", () => new GameObject("Menu"));
        catalog.Add(Level, "Level4", () => LevelScene.Build(Level));
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = catalog });
        PlayerPrefs.Store = PreferenceStore.Open(folder);
        return folder;
    }

    /// <summary>The autopilot drives a lap at <paramref name="fps"/> frames a second, engaged before the start; the lap's record as the game saved it.</summary>
    (float lap, byte[] record) DriveLap(float fps, int vehicle = 0)
    {
        var folder = Boot();
        PlayerPrefs.SetInt(PrefKeys.CurrentVehicle, vehicle);
        GameEngine.Current.LoadNow(Level);
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        var race = GameUI.manage!;
        for (int i = 0; i < fps * 200 && !race.gameFinished && !race.gameFailed; i++) GameEngine.Current.Step(1f / fps);
        Assert.True(race.gameFinished, $"the autopilot did not finish the lap ({race.failReason})");
        GameEngine.Current.Step(1f / fps);
        float lap = RaceManager.Instance!.bestLapTime;
        var path = Path.Combine(folder, LapRecordStore.FolderName, LapRecordStore.FileName(Level));
        Assert.True(File.Exists(path), "the best lap left no record");
        return (lap, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(144f)]
    public void A_lap_driven_at_any_frame_rate_replays_headless_to_the_same_time_and_the_same_inputs(float fps)
    {
        var (lap, bytes) = DriveLap(fps, vehicle: 2);
        var record = LapRecordFile.Read(bytes, out var reason);
        Assert.True(record != null, reason);
        Assert.Equal((Level, 2, lap), (record!.level, record.vehicleIndex, record.lapTime));
        Assert.Equal(GameVersion.Current, record.gameVersion);
        Assert.Equal(VehicleMaterials.DefaultRingColor, record.ringColor);

        var folder = Boot();
        var result = LapReplay.Run(record);

        Assert.True(result.finished, $"the replay did not finish: {result.outcome}");
        Assert.True(result.matches, $"replayed {result.lapTime} against {lap}");
        Assert.Equal(lap, result.lapTime);
        Assert.Equal(record.inputs.Count, result.steps);
        Assert.Equal(2, RaceManager.Instance!.vehicleIndex);
        // The replay records the lap it drove: the very same inputs, to the byte.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, LapRecordStore.FolderName, LapRecordStore.FileName(Level))));
    }

    [Fact]
    public void The_same_lap_times_the_same_at_twenty_sixty_and_one_hundred_forty_four_frames_a_second()
    {
        var laps = new[] { 20f, 60f, 144f }.Select(fps => DriveLap(fps)).ToArray();
        Assert.All(laps, l => Assert.Equal(laps[0].lap, l.lap));
        Assert.All(laps, l => Assert.Equal(laps[0].record, l.record));
    }

    [Fact]
    public void A_record_with_its_inputs_cut_short_replays_to_a_lost_race_not_to_the_claimed_time()
    {
        var (lap, bytes) = DriveLap(60f);
        var record = LapRecordFile.Read(bytes, out _)!;
        // Half the lap's inputs: the car coasts to a stop, and the tank runs dry before the limit.
        var cut = record with { inputs = record.inputs.Take(record.inputs.Count / 2).ToArray() };
        Boot();
        var result = LapReplay.Run(cut);

        Assert.False(result.finished);
        Assert.False(result.matches);
        Assert.Equal(RaceFailure.OutOfFuel, result.failure);
        Assert.Equal("out of fuel", result.outcome);
        Assert.Equal(0, result.stars);
        Assert.InRange(result.lapTime, lap / 2f, LevelCatalog.Get(Level).times.DriftEndTime);
    }

    // what is changed, what the refusal says
    public static TheoryData<string, string> Refusals => new()
    {
        { "version", "it was driven with game version 0.9, this is " },
        { "track", "the level's track has changed since the lap was driven" },
        { "car", "there is no car 99 in the garage" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_record_of_another_build_track_or_garage_is_refused_before_anything_runs(string change, string refusal)
    {
        var record = new LapRecord(GameVersion.Current, Level, 0, Color.white, Color.white,
            GhostSplits.TrackSignature(LevelCatalog.Get(Level).waypoints.Select(w => w.position).ToArray()), 70f, [new InputStep(0, 32767, InputButtons.None)]);
        Assert.Null(LapReplay.Refusal(record));
        var changed = change switch
        {
            "version" => record with { gameVersion = "0.9" },
            "track" => record with { track = record.track ^ 1 },
            _ => record with { vehicleIndex = 99 },
        };
        Assert.StartsWith(refusal, LapReplay.Refusal(changed));
        Boot();
        Assert.Throws<InvalidOperationException>(() => LapReplay.Run(changed));
        Assert.Equal(-1, GameEngine.Current.ActiveScene.buildIndex);
    }
}
