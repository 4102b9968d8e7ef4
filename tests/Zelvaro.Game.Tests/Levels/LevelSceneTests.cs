/*
 * Builds level scenes in a fresh engine and compares what stands in them with the LevelCatalog
 * entry they were built from: waypoints, times, sky, pickups, obstacles and braking boards.
 * Further tests step the running scene to check the control mode, the quality level and a cone
 * being hit. Every test goes through Load, and whatever must be set before the scene is built is
 * passed to it as beforeLoad. The built objects are then reached by searching the scene or through
 * statics such as RaceManager.Instance and GameUI.manage, which is why a load has to come first.
 */
using System.Numerics;
using Zelvaro.Driving;
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Game.Tests.Levels;

public sealed class LevelSceneTests
{
    /// <summary>
    /// The order matters: the engine is booted with the catalog, the preferences are swapped for an
    /// empty in-memory store, and beforeLoad runs last before the scene is built, so what it sets
    /// acts on the new engine and store.
    /// </summary>
    static void Load(int levelNumber, Action? beforeLoad = null)
    {
        var catalog = new SceneCatalog();
        catalog.Add(0, "Menu", () => new GameObject("Menu"));
        catalog.Add(levelNumber, "Level" + levelNumber, () => LevelScene.Build(levelNumber));
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = catalog });
        PlayerPrefs.Store = PreferenceStore.InMemory();
        beforeLoad?.Invoke();
        GameEngine.Current.LoadNow(levelNumber);
    }

    public static TheoryData<int> AllLevels => new(Enumerable.Range(1, 24));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_builds_its_race_on_its_own_track(int levelNumber)
    {
        var level = LevelCatalog.Get(levelNumber);
        Load(levelNumber);
        for (int i = 0; i < 5; i++) GameEngine.Current.Step(0.02f);

        var manager = RaceManager.Instance!;
        // Same asks for the catalog's own track object, not an equal copy.
        Assert.Same(level.track, manager.track);
        Assert.Equal(level.waypoints.Count, manager.chain!.Count);
        for (int i = 0; i < manager.chain.Count; i++)
        {
            var node = manager.chain[i];
            // Nodes are named from 1 while the chain is indexed from 0, so index 0 must be called
            // "1".
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), node.name);
            Assert.Equal(level.waypoints[i].brake, node.nodeSetting.brakeing);
            // After gives the following index for the last node too, where i + 1 would run past
            // the end.
            var next = manager.chain[manager.chain.After(i)].transform.position - node.transform.position;
            // The direction is normalised so that the dot product is the cosine of the angle
            // alone; 0.999 allows about 2.5 degrees.
            Assert.True(Vector3.Dot(node.transform.forward, Vector3.Normalize(next)) > 0.999f, $"waypoint {i + 1} does not face the next");
        }
        var car = manager.currentVehicle!;
        Assert.Equal(RaceManager.PlayerTag, car.gameObject.tag);
        // Track positions are flat, so world X and Z are compared with their X and Y, and height
        // is left out.
        Assert.True(Vector2.Distance(level.waypoints[0].position, new Vector2(car.position.X, car.position.Z)) < 2f);

        var race = GameUI.manage!;
        Assert.Equal(level.times.DriftEndTime, race.panels.gameFail.DriftEndTime);
        Assert.Equal(level.times.Star3Time, race.panels.gameFinish.stars.Star3Time);
        Assert.Equal(level.times.penaltyTime, race.penaltyTime);
        Assert.Equal(level.theme.sky, Camera.main!.backgroundColor);

        var pickups = Object.FindObjectsOfType<FuelPickup>();
        // A level may have no pickup list at all, which counts as zero.
        Assert.Equal(level.fuelPickups?.Count ?? 0, pickups.Length);
        Assert.Equal(level.hasFuel, Object.IsAlive(FuelController.Agent));
        var blocks = Object.FindObjectsOfType<DestructiveObstacleController>();
        Assert.Equal(level.obstacles.Count, blocks.Length);
        foreach (var thing in pickups.Cast<Component>().Concat(blocks))
        {
            var at = level.track.Locate(new Vector2(thing.transform.position.X, thing.transform.position.Z));
            Assert.True(at.Distance < level.track.HalfWidth, $"{thing.name} stands off the road");
        }
        Assert.Empty(GameEngine.Current.Exceptions);
    }

    [Fact]
    public void The_world_is_drawn_with_road_kerbs_barriers_scenery_a_sun_and_a_minimap()
    {
        Load(5);
        var world = GameObject.Find("TrackWorld")!.transform;
        // A missing part, filter or mesh turns the chain into null, and null > 0 is false, so one
        // assertion covers each of these cases.
        foreach (var part in new[] { "Ground", "Hills", "Road", "Barriers", "StartGantry", "GantryEmblem" })
            Assert.True(world.Find(part)?.gameObject.GetComponent<MeshFilter>()?.mesh?.vertices.Length > 0, part + " is missing or empty");
        Assert.NotNull(world.Find("GantryEmblem")!.gameObject.GetComponent<Rotate>());
        Assert.Contains(world.Children, c => c.name.StartsWith("Trees ", StringComparison.Ordinal));
        Assert.NotEmpty(Object.FindObjectsOfType<ConeKnock>());
        Assert.NotNull(world.gameObject.GetComponentInChildren<Light>());

        var map = Object.FindObjectsOfType<MiniMap>().Single();
        Assert.Equal(world.Find("Ground"), map.mapPlane);
        var mapCamera = map.miniMapCamera!.gameObject.GetComponent<Camera>()!;
        Assert.True(mapCamera.orthographic);
        Assert.True(mapCamera.depth > Camera.main!.depth);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_with_braking_points_has_boards_standing_before_them(int levelNumber)
    {
        var level = LevelCatalog.Get(levelNumber);
        Load(levelNumber);
        var boards = GameObject.Find("TrackWorld")!.transform.Find("BrakingBoards");
        // A level without braking points must not have the object at all, not merely an empty
        // mesh.
        if (!level.waypoints.Any(w => w.brake))
        {
            Assert.Null(boards);
            return;
        }
        var vertices = boards?.gameObject.GetComponent<MeshFilter>()?.mesh?.vertices;
        Assert.True(vertices?.Length > 0, "the braking points have no boards");
        // Every braking point has at least its nearest board, which stands beyond the barrier and
        // within the last stretch before the point.
        var path = level.track.Centreline;
        for (int w = 0; w < level.waypoints.Count; w++)
        {
            if (!level.waypoints[w].brake) continue;
            float at = level.track.WaypointProgress(w);
            bool boarded = vertices!.Any(v =>
            {
                var spot = level.track.Locate(new Vector2(v.X, v.Z));
                // Wrap carries the distance over the start line. On a lap of 1000, a point at 30
                // and a board at 930 give -900, which wraps to 100 and counts as before the point;
                // a board 10 past the point gives 990 and is refused.
                float before = path.Wrap(at - spot.Progress);
                return spot.Distance > level.track.BarrierDistance && before > 20f && before < 170f;
            });
            Assert.True(boarded, $"braking point {w + 1} of level {levelNumber} has no board before it");
        }
    }

    /// <summary>
    /// The second row shows that the setting is matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("Simple", ControlMode.Simple, false)]
    [InlineData("simple", ControlMode.Simple, false)]
    [InlineData("Mobile", ControlMode.Mobile, true)]
    [InlineData("", ControlMode.Mobile, true)]
    public void The_control_mode_setting_chooses_between_keyboard_only_and_the_on_screen_layouts(string setting, ControlMode mode, bool buttonsShown)
    {
        Load(2, beforeLoad: () => GameSettings.Override(LevelScene.ControlModeSetting, setting));
        GameEngine.Current.Step(1f / 60f);
        Assert.Equal(mode, RaceManager.Instance!.controlMode);
        Assert.Equal(mode, RaceManager.Instance.player!.controlMode);
        var play = GameUI.manage!.panels.gamePlay;
        Assert.Equal(buttonsShown, play.buttonsUI!.activeSelf);
        Assert.False(play.accelUI!.activeSelf);
    }

    [Fact]
    public void The_quality_level_sets_how_far_scenery_is_drawn_and_whether_tyres_mark_the_road()
    {
        // Level 0 is applied before the scene is built, so the tyre marks and trees must come up
        // with it from the start.
        Load(3, beforeLoad: () => QualityLevels.Apply(0));
        Assert.False(Object.FindObjectsOfType<SkidMarks>().Single().enabled);
        var trees = GameObject.Find("TrackWorld")!.transform.Children.First(c => c.name.StartsWith("Trees ", StringComparison.Ordinal));
        Assert.Equal(QualityLevels.All[0].drawDistance, trees.gameObject.GetComponent<MeshRenderer>()!.drawDistance);

        // Applied while the scene is running: the renderer already built has to take the new
        // distance without a reload.
        QualityLevels.Apply(QualityLevels.Highest);
        Assert.Equal(QualityLevels.All[QualityLevels.Highest].drawDistance, trees.gameObject.GetComponent<MeshRenderer>()!.drawDistance);
    }

    [Fact]
    public void A_cone_the_car_runs_into_is_knocked_away_and_comes_to_rest_on_its_side()
    {
        Load(1);
        var cone = Object.FindObjectsOfType<ConeKnock>().First();
        var start = cone.transform.position;
        // The car rolls into the cone along the track, from a few metres short of it.
        var along = LevelCatalog.Get(1).track.Locate(new Vector2(start.X, start.Z)).Tangent;
        // Four units back along the track's tangent at the cone, so the car is on course to hit
        // it.
        var from = start - new Vector3(along.X, 0f, along.Y) * 4f;
        // The heading is measured from the Z axis, hence X comes first in Atan2: a tangent of (0,
        // 1) gives 0 and (1, 0) gives a quarter turn. At 40 km/h, about 11 m/s, 4 m takes some 18
        // steps of 0.02 s, well inside the 60 allowed.
        RaceManager.Instance!.player!.PlaceAt(from, MathF.Atan2(along.X, along.Y), speedKmh: 40f);
        for (int i = 0; i < 60 && !cone.isKnocked; i++) GameEngine.Current.Step(0.02f);
        Assert.True(cone.isKnocked, "the car went through the cone");
        // Six seconds of simulation for the cone to fly, fall and settle.
        for (int i = 0; i < 300; i++) GameEngine.Current.Step(0.02f);

        Assert.True(Vector3.Distance(start, cone.transform.position) > 2f, "the cone stayed where it stood");
        Assert.True(cone.transform.position.Y < 0.3f);
        // An up vector with almost no height means the cone's axis lies within about 6 degrees of
        // level.
        Assert.True(MathF.Abs(cone.transform.up.Y) < 0.1f, "the cone did not fall over");
        // The component switches itself off once the cone is at rest.
        Assert.False(cone.enabled);
    }
}
