/*
 * Takes the rectangle a level covers from its track barriers, fills it with coloured ground and
 * lines its edges with hills. Build lays flat cells tinted by Noise, then walks the four edges and
 * has Hill stack tapered columns at each spot. Ground and hills are gathered in a mesh builder
 * each. No state is kept between calls: layout and colours follow from bounds, theme and seed, and
 * the random draws come in a fixed order, so an added draw changes everything drawn after it.
 */
using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>The square of ground a level's world covers (x, z).</summary>
readonly record struct WorldBounds(Vector2 min, Vector2 max)
{
    public Vector2 size => max - min;
    public Vector2 centre => (min + max) / 2f;

    public bool Contains(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    /// <summary>The ground under the track's barriers, with <paramref name="margin"/> metres all round.</summary>
    public static WorldBounds Around(TrackGeometry track, float margin)
    {
        // Starting from the opposite extremes lets the first barrier point replace both corners,
        // wherever the track lies.
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in track.LeftBarrier) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        foreach (var p in track.RightBarrier) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        return new WorldBounds(lo - new Vector2(margin), hi + new Vector2(margin));
    }
}

/// <summary>
/// The ground under the level, a patchwork of the theme's two grass (or sand, or snow) colours, and
/// a ring of faceted hills at its edge that closes the horizon: rolling hills, snow-capped peaks or
/// flat-topped mesas, by the kind of scenery the level has.
/// </summary>
static class Landscape
{
    /// <summary>
    /// Hills and braking boards also stand at this height, so they move with the ground.
    /// </summary>
    public const float GroundHeight = -0.06f;
    const float CellMetres = 24f;
    const float PatchMetres = 140f;
    const float HillSpacing = 120f;

    public static void Build(WorldBounds bounds, LevelTheme theme, Transform parent, Material material, int seed)
    {
        BuildGround(bounds, theme, parent, material, seed);
        // The shifted seed keeps the hills from replaying the random sequence that shaded the
        // ground.
        BuildHills(bounds, theme, parent, material, seed + 1);
    }

    static void BuildGround(WorldBounds bounds, LevelTheme theme, Transform parent, Material material, int seed)
    {
        var ground = new MeshBuilder();
        var random = new System.Random(seed);
        // Rounding up leaves no gap at the far edges but can overrun them: 100 m needs 5 columns,
        // which cover 120 m.
        int columns = (int)MathF.Ceiling(bounds.size.X / CellMetres), rows = (int)MathF.Ceiling(bounds.size.Y / CellMetres);
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                float x0 = bounds.min.X + col * CellMetres, z0 = bounds.min.Y + row * CellMetres;
                float x1 = x0 + CellMetres, z1 = z0 + CellMetres;
                // Sampled at the cell's centre, so both triangles share one base colour; a noise
                // unit spans nearly six cells, which makes the patches broad.
                float patch = Noise((x0 + CellMetres / 2f) / PatchMetres, (z0 + CellMetres / 2f) / PatchMetres, seed);
                var baseColor = Color.Lerp(theme.ground, theme.groundAlt, patch);
                var a = new Vector3(x0, GroundHeight, z0);
                var b = new Vector3(x1, GroundHeight, z0);
                var c = new Vector3(x1, GroundHeight, z1);
                var d = new Vector3(x0, GroundHeight, z1);
                ground.Triangle(a, b, c, MeshBuilder.Shade(baseColor, random, 0.025f));
                ground.Triangle(a, c, d, MeshBuilder.Shade(baseColor, random, 0.025f));
            }
        }
        ground.CreateObject("Ground", parent, material);
    }

    static void BuildHills(WorldBounds bounds, LevelTheme theme, Transform parent, Material material, int seed)
    {
        var hills = new MeshBuilder();
        var random = new System.Random(seed);
        var corners = new[] { bounds.min, new Vector2(bounds.max.X, bounds.min.Y), bounds.max, new Vector2(bounds.min.X, bounds.max.Y) };
        for (int edge = 0; edge < 4; edge++)
        {
            Vector2 from = corners[edge], to = corners[(edge + 1) % 4];
            // A 500 m edge gets 4 hills; one under 240 m still gets 2.
            int count = Math.Max(2, (int)(Vector2.Distance(from, to) / HillSpacing));
            Vector2 inward = Vector2.Normalize(bounds.centre - (from + to) / 2f);
            for (int k = 0; k < count; k++)
            {
                // Each hill falls at random within its own slot of the edge, so none bunch up:
                // slot 1 of 4 with a draw of 0.5 lands at 0.375. With the 40 m shift and the
                // largest radius, a hill can reach 165 m inside the bounds, which the margin has
                // to allow for.
                var at = Vector2.Lerp(from, to, (k + (float)random.NextDouble()) / count) + inward * (float)(random.NextDouble() * 40.0);
                float radius = 55f + (float)random.NextDouble() * 70f;
                float height = 22f + (float)random.NextDouble() * 55f;
                Hill(hills, RoadSurface.Ground(at, GroundHeight), radius, height, theme, random);
            }
        }
        hills.CreateObject("Hills", parent, material);
    }

    static void Hill(MeshBuilder mesh, Vector3 foot, float radius, float height, LevelTheme theme, System.Random random)
    {
        float turn = (float)random.NextDouble() * MathF.Tau;
        var color = MeshBuilder.Shade(theme.hills, random, 0.08f);
        var darker = new Color(color.r * 0.82f, color.g * 0.82f, color.b * 0.82f);
        switch (theme.trees)
        {
            case TreeStyle.Pine:
                height *= 1.5f;
                // The upper column starts at the lower one's top with the same radius, sides and
                // turn, so the faces meet without a step.
                mesh.Column(foot, radius, radius * 0.32f, height * 0.68f, 6, darker, turn);
                mesh.Column(foot + new Vector3(0f, height * 0.68f, 0f), radius * 0.32f, 0f, height * 0.32f, 6, new Color(0.97f, 0.98f, 1f), turn);
                break;
            case TreeStyle.Cactus:
                // The two parts add up to only 0.6 of the height, so a drawn 50 m gives a mesa 30
                // m tall with a wide, capped top.
                mesh.Column(foot, radius, radius * 0.82f, height * 0.35f, 7, darker, turn);
                mesh.Column(foot + new Vector3(0f, height * 0.35f, 0f), radius * 0.82f, radius * 0.7f, height * 0.25f, 7, color, turn,
                    cap: MeshBuilder.Shade(color, random, 0.04f));
                break;
            default:
                mesh.Column(foot, radius, radius * 0.62f, height * 0.5f, 8, darker, turn);
                mesh.Column(foot + new Vector3(0f, height * 0.5f, 0f), radius * 0.62f, radius * 0.22f, height * 0.5f, 8, color, turn, cap: color);
                break;
        }
    }

    /// <summary>Smooth value noise from 0 to 1: one random value per unit cell, blended between cells.</summary>
    public static float Noise(float x, float z, int seed)
    {
        // Floor, not a cast, keeps the fraction in range below zero: -0.3 gives cell -1 and
        // fraction 0.7.
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        // Eases the fraction so the slope is flat at cell borders and no crease shows; 0.25
        // becomes about 0.156.
        fx = fx * fx * (3f - 2f * fx);
        fz = fz * fz * (3f - 2f * fz);
        float a = Lattice(ix, iz, seed), b = Lattice(ix + 1, iz, seed), c = Lattice(ix, iz + 1, seed), d = Lattice(ix + 1, iz + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    static float Lattice(int x, int z, int seed)
    {
        // Hashes the corner instead of storing values, so neighbouring cells agree on shared
        // corners. It relies on integer wraparound: x = 6 already overflows the first product.
        uint h = (uint)(x * 374761393 + z * 668265263 + seed * 144665);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // The low 24 bits fit a float exactly, and the result includes both 0 and 1.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
