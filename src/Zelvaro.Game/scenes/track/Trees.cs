/*
 * Scatters trees and boulders by drawing random candidate points and rejecting those that are
 * unsuitable. Build chooses the grove centres, tests each candidate against the bounds, the road
 * and the keepClear circles, and has Tree or Boulder add its shape to the MeshBuilder of the patch
 * it falls in. Only when planting is over does each patch become an object. One seeded random
 * source feeds every choice, so the same inputs give the same forest, and an added or moved draw
 * changes all that follows.
 */
using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>
/// Plants the level's trees (round crowns, pines or cacti) and a few boulders beyond the barriers:
/// thickest near the track, thinning out toward the hills, in groves rather than evenly. They are
/// gathered into one mesh per patch of ground, so the whole forest costs a few hundred objects, and
/// each patch fades out beyond the quality level's draw distance.
/// </summary>
static class Trees
{
    const float TileMetres = 90f;
    const float ClearOfBarrier = 5f;
    const float NearBand = 160f;

    public static void Build(TrackGeometry track, WorldBounds bounds, LevelTheme theme, IReadOnlyList<(Vector2 centre, float radius)> keepClear,
        Transform parent, Material material, int seed)
    {
        var random = new System.Random(seed);
        var tiles = new Dictionary<(int, int), MeshBuilder>();
        // Most groves stand within sight of the road, where they are seen; the rest are scattered over the land.
        var groves = new Vector2[Math.Max(4, theme.treeCount / 10)];
        var path = track.Centreline;
        for (int g = 0; g < groves.Length; g++)
        {
            // Every fourth grove lies anywhere on the land; the others stand 25 to 115 m beyond
            // the barrier line. Centres are not tested here, because each candidate is.
            if (g % 4 == 3) { groves[g] = RandomPoint(bounds, random, inset: 60f); continue; }
            float along = (float)random.NextDouble() * path.Length;
            float side = random.Next(2) == 0 ? -1f : 1f;
            float away = track.BarrierDistance + 25f + (float)random.NextDouble() * 90f;
            groves[g] = path.PointAt(along) + TrackPath.RightOf(path.TangentAt(along)) * side * away;
        }

        int planted = 0, rocks = theme.treeCount / 8;
        // A treeCount of 200 asks for 225 plants and allows 8000 attempts. The cap ends the loop
        // when little ground is free, and boulders, coming last, are then the first to go short.
        for (int attempt = 0; attempt < theme.treeCount * 40 && planted < theme.treeCount + rocks; attempt++)
        {
            var p = attempt % 3 == 0 ? RandomPoint(bounds, random, inset: 60f)
                : groves[random.Next(groves.Length)] + new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * 45f;
            if (!bounds.Contains(p)) continue;
            float fromRoad = track.Locate(p).Distance - track.BarrierDistance;
            // At least 7 m beyond the barrier line is required; past 160 m only about 35 percent
            // of candidates survive, which thins the far land.
            if (fromRoad < ClearOfBarrier + 2f) continue;
            if (fromRoad > NearBand && random.NextDouble() > 0.35) continue;
            if (Blocked(p, keepClear)) continue;

            // Floor, unlike a plain cast, keeps patches equal in size across zero: X = -10 falls
            // in patch -1, not 0. Points are stored relative to the patch's centre, so X = 200 is
            // in patch 2, centred on 225, and becomes -25.
            var tile = (key: ((int)MathF.Floor(p.X / TileMetres), (int)MathF.Floor(p.Y / TileMetres)), origin: TileOrigin(p));
            if (!tiles.TryGetValue(tile.key, out var mesh)) tiles[tile.key] = mesh = new MeshBuilder();
            var foot = RoadSurface.Ground(p - tile.origin, Landscape.GroundHeight);
            float size = 0.9f + (float)random.NextDouble() * 0.8f;
            if (planted < theme.treeCount) Tree(mesh, foot, size, theme, random);
            else Boulder(mesh, foot, size, theme, random);
            planted++;
        }

        var drawDistance = QualityLevels.Current.drawDistance;
        foreach (var ((tx, tz), mesh) in tiles)
        {
            // Must give the same centre as TileOrigin, or the whole patch would shift.
            var origin = new Vector2((tx + 0.5f) * TileMetres, (tz + 0.5f) * TileMetres);
            var go = mesh.CreateObject($"Trees {tx},{tz}", parent, material, RoadSurface.Ground(origin, 0f));
            go.AddComponent<DistanceCulled>();
            go.GetComponent<MeshRenderer>()!.drawDistance = drawDistance;
        }
    }

    static Vector2 TileOrigin(Vector2 p) =>
        new((MathF.Floor(p.X / TileMetres) + 0.5f) * TileMetres, (MathF.Floor(p.Y / TileMetres) + 0.5f) * TileMetres);

    /// <summary>
    /// The bounds must be wider than twice the inset, or the range turns negative.
    /// </summary>
    static Vector2 RandomPoint(WorldBounds bounds, System.Random random, float inset) =>
        new(bounds.min.X + inset + (float)random.NextDouble() * (bounds.size.X - 2 * inset),
            bounds.min.Y + inset + (float)random.NextDouble() * (bounds.size.Y - 2 * inset));

    static bool Blocked(Vector2 p, IReadOnlyList<(Vector2 centre, float radius)> keepClear)
    {
        // Compares squares to spare the root. Only the foot is tested, so a crown may still
        // overhang the circle.
        foreach (var (centre, radius) in keepClear)
            if (Vector2.DistanceSquared(p, centre) < radius * radius) return true;
        return false;
    }

    static void Tree(MeshBuilder mesh, Vector3 foot, float size, LevelTheme theme, System.Random random)
    {
        // The theme needs at least one foliage colour, as an empty list would fail here.
        var leaves = MeshBuilder.Shade(theme.foliage[random.Next(theme.foliage.Count)], random, 0.06f);
        float turn = (float)random.NextDouble() * MathF.Tau;
        switch (theme.trees)
        {
            case TreeStyle.Pine:
                mesh.Column(foot, 0.22f * size, 0.18f * size, 1.3f * size, 5, theme.trunk, turn);
                for (int tier = 0; tier < 3; tier++)
                {
                    // Tiers start at 1.1, 2.6 and 4.1 times size and are 2.6 tall, so each
                    // overlaps the next by 1.1.
                    float radius = (2.1f - tier * 0.5f) * size;
                    var at = foot + new Vector3(0f, (1.1f + tier * 1.5f) * size, 0f);
                    mesh.Column(at, radius, 0f, 2.6f * size, 7, MeshBuilder.Shade(leaves, random, 0.05f), turn + tier);
                }
                break;
            case TreeStyle.Cactus:
                mesh.Column(foot, 0.38f * size, 0.32f * size, 3.4f * size, 6, leaves, turn);
                float side = random.Next(2) == 0 ? -1f : 1f;
                var arm = new Vector3(MathF.Cos(turn) * side, 0f, MathF.Sin(turn) * side);
                // The added quarter turn lays the box's width, not its depth, along the arm. It
                // spans 0.1 to 1.0 times size from the middle, so its inner end is hidden in the
                // trunk.
                mesh.Box(foot + arm * 0.55f * size + new Vector3(0f, 1.3f * size, 0f), new Vector3(0.9f * size, 0.4f * size, 0.4f * size), MathF.Atan2(arm.X, arm.Z) + MathF.PI / 2f, leaves);
                mesh.Column(foot + arm * 0.95f * size + new Vector3(0f, 1.3f * size, 0f), 0.22f * size, 0.18f * size, 1.4f * size, 6, leaves, turn);
                break;
            default:
                mesh.Column(foot, 0.26f * size, 0.2f * size, 1.9f * size, 6, theme.trunk, turn);
                // Even with its corners pushed fully in, the crown's underside stays at about 1.73
                // times size, below the trunk's top at 1.9, so no gap shows.
                mesh.Blob(foot + new Vector3(0f, 3.1f * size, 0f), new Vector3(1.8f, 1.9f, 1.8f) * size, leaves, random);
                break;
        }
    }

    static void Boulder(MeshBuilder mesh, Vector3 foot, float size, LevelTheme theme, System.Random random)
    {
        var stone = Color.Lerp(new Color(0.55f, 0.55f, 0.57f), theme.hills, 0.35f);
        // The low centre sinks the underside below the foot, so the boulder looks bedded in the
        // ground.
        mesh.Blob(foot + new Vector3(0f, 0.35f * size, 0f), new Vector3(1.1f, 0.7f, 0.9f) * size, stone, random, lumpiness: 0.25f);
    }
}
