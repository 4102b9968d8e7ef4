namespace Zelvaro.Game;

/// <summary>
/// The world of one level, built once when the level is built: ground and hills, the road with its
/// kerbs and lines, the barriers, the gantry, grandstand and braking boards, trees, boulders and cones, and the sun.
/// Everything drawn with vertex colours shares one plain material.
/// </summary>
static class TrackWorld
{
    /// <summary>Metres of ground beyond the barriers' outermost reach, out to the hills.</summary>
    public const float GroundMargin = 420f;

    /// <summary>Builds the world under a "TrackWorld" object and returns the ground, which the minimap takes as its plane.</summary>
    public static Transform Build(LevelEntry level)
    {
        int seed = level.number * 7919;
        var root = new GameObject("TrackWorld").transform;
        var material = new Material("TrackWorld", Color.white);
        var bounds = WorldBounds.Around(level.track, GroundMargin);

        Landscape.Build(bounds, level.theme, root, material, seed);
        RoadSurface.Build(level.track, level.theme, root, material, seed + 2);
        BarrierWalls.Build(level.track, level.theme, root);

        var keepClear = new List<(Vector2, float)> { TrackProps.Gantry(level.track, level.theme, root, material) };
        if (TrackProps.Grandstand(level.track, root, material, new System.Random(seed + 3)) is { } stand) keepClear.Add(stand);
        Trees.Build(level.track, bounds, level.theme, keepClear, root, material, seed + 4);
        BrakingBoards.Build(level.track, level.waypoints, root, material);
        TrackProps.Cones(level.track, level.waypoints, level.theme.cones, root);

        var sun = new GameObject("Sun");
        sun.transform.SetParent(root, false);
        sun.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f)), Vector3.UnitY);
        sun.AddComponent<Light>(light =>
        {
            light.color = level.theme.light;
            light.ambient = 0.5f;
        });
        return root.Find("Ground")!;
    }
}
