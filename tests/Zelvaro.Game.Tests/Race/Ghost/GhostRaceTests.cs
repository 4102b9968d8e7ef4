/*
 * Runs races on level 1 with the autopilot driving and checks when the best lap's ghost file is
 * written, replayed, kept or ignored. Each test gets its own scratch folder, which holds both the
 * preference store and the ghost, and boots a new engine on it. LoadRace starts a race and may be
 * called again in the same test, so that a later race finds what an earlier one left on disk.
 * DriveLap waits out the countdown itself; tests that step by hand call RunCountdown first. Race
 * and Ghost follow the race now in play.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Race.Ghost;

/// <summary>Whole races on level 1 with its real track and car, the store and the ghosts in a scratch data folder.</summary>
public sealed class GhostRaceTests : IDisposable
{
    const int Level = 1;
    const float Frame = 1f / 60f;

    /// <summary>
    /// A new name for each test instance keeps the record and ghost of one test from reaching
    /// another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zelvaro-ghost-" + Guid.NewGuid().ToString("N"));
    readonly PreferenceStore store;
    int logStart;

    public GhostRaceTests()
    {
        Directory.CreateDirectory(folder);
        var catalog = new SceneCatalog();
        catalog.Add(0, "Menu", () => new GameObject("Menu"));
        catalog.Add(Level, "Level1", () => LevelScene.Build(Level));
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = catalog });
        store = PreferenceStore.Open(folder);
        PlayerPrefs.Store = store;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up on each use, since LoadRace replaces the race and a kept reference would still
    /// point at the one before.
    /// </summary>
    static GameUI Race => GameUI.manage!;
    static GhostRace Ghost => Race.ghost!;
    string GhostPath => Path.Combine(folder, "ghosts", "level-01.ghost");

    void LoadRace()
    {
        // Taken before the load, so that lines logged while the scene is being built count as this
        // race's lines.
        logStart = Debug.LineCount;
        GameEngine.Current.LoadNow(Level);
        Step();
    }

    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) GameEngine.Current.Step(Frame);
    }

    static void RunCountdown()
    {
        // 400 frames are 6.7 s: a countdown that never ends fails the assert below instead of
        // hanging the test.
        for (int i = 0; i < 400 && !Race.gameStarted; i++) Step();
        Assert.True(Race.gameStarted);
    }

    /// <summary>The autopilot drives the lap; returns the car as it was drawn at each frame, by lap clock.</summary>
    static List<(float time, Vector3 position)> DriveLap()
    {
        RunCountdown();
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        var timer = RaceManager.Instance!.player!.lapTimer!;
        var seen = new List<(float, Vector3)>();
        for (int i = 0; i < 60 * 200 && !Race.gameFinished; i++)
        {
            Step();
            if (Race.gameFinished) break;
            // The ghost keeps to the car as drawn, which trails the lap clock by less than a physics step.
            Assert.InRange(timer.currentLapTime - Ghost.ghostClock, 0f, 0.0201f);
            seen.Add((Ghost.ghostClock, RaceManager.Instance.currentVehicle!.position));
        }
        Assert.True(Race.gameFinished, "the autopilot did not finish the lap");
        Step(2);
        return seen;
    }

    IEnumerable<string> GhostLogLines => Debug.LinesSince(logStart).Where(l => l.StartsWith("Ghost of level", StringComparison.Ordinal));

    [Fact]
    public void A_finished_best_lap_writes_the_ghost_and_the_next_race_replays_it_where_the_car_was()
    {
        LoadRace();
        Assert.Null(Ghost.ghost);
        var driven = DriveLap();
        float best = store.GetFloat("BestTime1");
        Assert.True(best > 0f);
        Assert.True(File.Exists(GhostPath), "the best lap wrote no ghost");
        Assert.False(Race.panels.gameFinish.ghostGap!.gameObject.activeInHierarchy, "a gap to no ghost was shown");
        Assert.False(File.Exists(GhostPath + ".tmp"));

        var signature = GhostSplits.TrackSignature(LevelCatalog.Get(Level).waypoints.Select(w => w.position).ToArray());
        // The file is read here apart from the race, with a signature made from the catalogue's
        // waypoints; when no lap comes back, reason becomes the assert's message.
        var lap = GhostFile.Read(File.ReadAllBytes(GhostPath), Level, signature, out var reason);
        Assert.True(lap != null, reason);
        Assert.Equal(best, lap!.lapTime);
        Assert.Equal(PlayerPrefs.GetInt("CurrentVehicle", 0), lap.vehicleIndex);
        Assert.InRange(lap.poses.Count / lap.lapTime, 20f, 61f);
        Assert.Equal(GhostSplits.PerLap, lap.splits.Count);
        // Every frame the player saw, the recording puts the car within a hand's width of where it was.
        foreach (var (time, position) in driven.Where(d => d.time > 0f))
        {
            float off = Vector3.Distance(lap.PoseAt(time).position, position);
            Assert.True(off < 0.15f, $"at {time:0.00} s the replay is {off:0.00} m off the lap");
        }

        LoadRace();
        Assert.Equal(best, Ghost.ghost!.lapTime);
        var ghostCar = Ghost.ghostCar!;
        Assert.False(ghostCar.gameObject.activeSelf); // not on the grid during the countdown
        RunCountdown();
        var timer = RaceManager.Instance!.player!.lapTimer!;
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        // Ten seconds of the second race: the ghost car must stand where the lap read from the
        // file has it at the ghost's own clock, not at the lap timer's, which runs up to one
        // physics step ahead.
        for (int i = 0; i < 600; i++)
        {
            Step();
            var expected = lap.PoseAt(Ghost.ghostClock);
            Assert.InRange(timer.currentLapTime - Ghost.ghostClock, 0f, 0.0201f);
            Assert.True(ghostCar.gameObject.activeSelf);
            Assert.True(Vector3.Distance(expected.position, ghostCar.transform.position) < 1e-3f);
        }
        var paint = ghostCar.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).Select(r => r.material.color.a).Distinct().ToArray();
        Assert.All(paint, a => Assert.InRange(a, GhostCar.OverlapOpacity, GhostCar.OpenOpacity));
        Assert.Empty(GameEngine.Current.Exceptions);
    }

    [Fact]
    public void The_gap_to_the_ghost_shows_at_each_split_and_a_lap_that_is_no_record_or_fails_keeps_the_ghost()
    {
        LoadRace();
        DriveLap();
        var written = File.ReadAllBytes(GhostPath);

        // The same lap again, a second late off the line: behind the ghost at every split by about that second.
        LoadRace();
        RunCountdown();
        Step(60);
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        var gaps = new List<string>();
        var card = Ghost.gapCard!;
        bool wasShown = false;
        for (int i = 0; i < 60 * 200 && !Race.gameFinished; i++)
        {
            Step();
            // The card can stay up for several frames, so its text is taken only on the frame it
            // changes from hidden to shown; that gives one entry per split and lets the count be
            // checked below.
            if (card.activeInHierarchy && !wasShown) gaps.Add(Ghost.gapLabel!.text);
            wasShown = card.activeInHierarchy;
        }
        Assert.Equal(GhostSplits.PerLap, gaps.Count);
        Assert.All(gaps, g => Assert.StartsWith("+", g));
        Assert.InRange(Ghost.lastGap, 0.7f, 1.6f);
        Assert.Equal(Palette.HudDanger, Ghost.gapLabel!.color);
        Step(2);
        var finishGap = Race.panels.gameFinish.ghostGap!;
        Assert.True(finishGap.gameObject.activeInHierarchy);
        // The record's lap time is taken from the ghost file itself, as the float at byte 28, so
        // this expectation depends on the file's layout. The gap is this race's best lap minus the
        // record, positive for a slower lap.
        Assert.Equal("VS GHOST " + GhostSplits.FormatGap(RaceManager.Instance!.bestLapTime - BitConverter.ToSingle(written, 28)), finishGap.text);
        Assert.StartsWith("VS GHOST +", finishGap.text);
        Assert.Equal(written, File.ReadAllBytes(GhostPath)); // slower than the record: the ghost stays

        // A lost race never replaces it either, whatever it had recorded.
        store.SetFloat("BestTime1", 0f);
        LoadRace();
        RunCountdown();
        Assert.True(RaceManager.TrySetAutopilot(true, out _));
        Step(60 * 20);
        Race.gameFailed = true;
        Step(120);
        Assert.True(Race.panels.gameFail.root!.activeSelf);
        Assert.Equal(written, File.ReadAllBytes(GhostPath));
    }

    /// <summary>Puts <paramref name="what"/> where level 1's ghost goes.</summary>
    void Plant(string what)
    {
        // No race has run yet to create the ghosts folder, and the file cases below cannot create
        // it themselves.
        Directory.CreateDirectory(Path.GetDirectoryName(GhostPath)!);
        switch (what)
        {
            case "damaged": File.WriteAllBytes(GhostPath, "ZLVGHOST\u0001\0\0\0 this is not what was written"u8.ToArray()); break;
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [GhostPath])) mkfifo.WaitForExit();
                break;
            case "zero": File.CreateSymbolicLink(GhostPath, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(GhostPath); break;
            case "sparse":
                // 1 << 36 is 68,719,476,736 bytes, or 64 GiB. Only the length is set and no
                // content is written, so a reader that loads the whole file by its length would
                // need that much memory.
                using (var file = File.Create(GhostPath)) file.SetLength(1L << 36);
                break;
        }
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("directory")]
    [InlineData("sparse")]
    public async Task A_ghost_file_that_is_not_a_ghost_gives_no_ghost_one_log_line_and_a_race_as_usual(string what)
    {
        Plant(what);
        // A reader that waits on the FIFO (or reads /dev/zero to the end) fails here instead of hanging.
        await Task.Run(LoadRace).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(Ghost.ghost);
        Assert.Null(Ghost.ghostCar);
        Assert.Null(GameObject.Find("GhostCar"));
        var line = Assert.Single(GhostLogLines);
        Assert.StartsWith("Ghost of level 1 ignored: ", line);

        RunCountdown();
        Step(300);
        // Still one line after 300 more frames: the file is reported at load and not again in each
        // frame.
        Assert.Single(GhostLogLines);
        Assert.False(Ghost.gapCard!.activeSelf);
        Assert.Empty(GameEngine.Current.Exceptions);
    }

    [Fact]
    public void With_the_ghost_switched_off_no_ghost_drives_but_the_record_is_still_kept()
    {
        Preferences.ShowGhost = false;
        LoadRace();
        DriveLap();
        Assert.True(File.Exists(GhostPath));

        LoadRace();
        Assert.Null(Ghost.ghost);
        Assert.Null(GameObject.Find("GhostCar"));
        // A ghost left out by choice is not reported as ignored, although its file exists.
        Assert.Empty(GhostLogLines);

        Preferences.ShowGhost = true;
        LoadRace();
        // The same file is loaded once the setting is back on, so the lap driven with it off did
        // write a usable ghost.
        Assert.NotNull(Ghost.ghost);
    }
}
