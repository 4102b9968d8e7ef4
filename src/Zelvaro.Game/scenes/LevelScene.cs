using Zelvaro.Driving;
using Zelvaro.Driving.AI;

namespace Zelvaro.Game;

/// <summary>
/// Builds a level scene from its entry in the level table: the world, the waypoint chain the kit
/// follows, the race controller with its display, the kit's race manager that spawns the player's
/// car, the chase camera under the level's sky, fuel pickups and road blocks where the level has
/// them, and the minimap.
/// </summary>
public static class LevelScene
{
    const float MainCameraFarClip = 1500f;

    /// <summary>The autopilot passes road blocks wider than it would by default: the blocks' triggers reach a little past their shape where the road runs at a slant.</summary>
    const float ObstacleClearance = 1.7f;

    /// <summary>
    /// The build-time setting that picks the kit's control mode: "Simple" drives with the keyboard and
    /// gamepad only and never shows an on-screen layout; anything else ("Mobile") lets the player's
    /// stored layout show.
    /// </summary>
    public const string ControlModeSetting = "controlMode";

    /// <summary>Creates the objects of level <paramref name="levelNumber"/> (1 to 24); the scene catalog calls it for each level's build index.</summary>
    public static void Build(int levelNumber)
    {
        var level = LevelCatalog.Get(levelNumber);
        AdScenes.EnsureAdController();
        var quality = QualityLevels.Current;
        var ground = TrackWorld.Build(level);

        var points = new Vector3[level.waypoints.Count];
        var braking = new bool[level.waypoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = RoadSurface.Ground(level.waypoints[i].position, 0f);
            braking[i] = level.waypoints[i].brake;
        }
        var path = AIPath.Create(points, braking);

        var race = RaceHud.Build(level.ToRaceSetup());

        var camera = new GameObject("RaceCamera") { tag = "MainCamera" };
        camera.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 62f;
            c.nearClipPlane = 0.2f;
            c.farClipPlane = MainCameraFarClip;
            c.backgroundColor = level.theme.sky;
        });
        var chase = camera.AddComponent<ChaseCamera>();
        SkyDome.Create(level.theme, camera.transform);

        var skidMarks = new GameObject("SkidMarks").AddComponent<SkidMarks>();
        skidMarks.enabled = quality.skidMarks;

        new GameObject("RaceManager").AddComponent<RaceManager>(m =>
        {
            m.controlMode = RaceManager.ParseControlMode(GameSettings.GetString(ControlModeSetting));
            m.path = path;
            m.track = level.track;
            m.roadWidth = level.roadWidth;
            m.aiSettings = new AiDriverSettings { RoadWidth = level.roadWidth, ObstacleClearance = ObstacleClearance };
            m.vehicleFactory = SpawnVehicle;
            m.vehicleCount = VehicleCatalog.Count;
            m.chaseCamera = chase;
            m.skidMarks = skidMarks;
        });

        if (level.fuelPickups != null)
            for (int i = 0; i < level.fuelPickups.Count; i++)
                FuelPickup.Create(RoadSurface.Ground(level.PointAt(level.fuelPickups[i]), 0f), "FuelPickup " + (i + 1));

        for (int i = 0; i < level.obstacles.Count; i++)
        {
            var obstacle = level.obstacles[i];
            var heading = level.HeadingAt(obstacle.spot);
            DestructiveObstacleController.Create(RoadSurface.Ground(level.PointAt(obstacle.spot), 0f),
                MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg, obstacle.width, "RoadBlock " + (i + 1));
        }

        MapMarkers.Build(level);
        MiniMapView.Create(ground, level.theme.ground, race.panels.gamePlay.root);
    }

    /// <summary>The garage's car under the kit's vehicle root, with the broken body a road block swaps in.</summary>
    static SpawnedVehicle SpawnVehicle(int index, Transform root)
    {
        var spawned = VehicleModels.Spawn(index, root);
        var look = VehicleCatalog.Get(index).look;
        var height = look.wheelRadius * 0.85f + look.height + look.cabinHeight;
        FracturedBody.Attach(root.gameObject, spawned.model, VehicleMaterials.Body(index).color, new Vector3(look.width, height, look.length));
        return spawned;
    }
}
