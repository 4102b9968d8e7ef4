/*
 * Builds the start gantry, the grandstand and the cones, placing each by its distance along the
 * centreline and its offset to the right of it. Gantry and Grandstand gather their shapes in a
 * MeshBuilder, create the objects and return a circle of ground, which TrackWorld hands to
 * Trees.Build, so both must run before the trees are planted. Cones reserves no ground: it first
 * collects its spots and then makes one object for each. The methods share only constants and
 * tables.
 */
using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>
/// The built things beside the track: the start and finish gantry over waypoint 1 with a spinning
/// emblem on top, a grandstand full of spectators along the start straight, and traffic cones in the
/// run-off at the braking points and the apexes (the braking boards are <see cref="BrakingBoards"/>).
/// Each returns the ground it takes, so no tree grows through it.
/// </summary>
static class TrackProps
{
    const float GantryHeight = 7.2f;
    const float StandLength = 54f;
    /// <summary>
    /// Five steps give a stand 8.5 m deep with its top row 3.75 m up; the roof, its posts and the
    /// room test all follow from these three values.
    /// </summary>
    const float StandSteps = 5;
    const float StepDepth = 1.7f;
    const float StepRise = 0.75f;

    /// <summary>
    /// Multipliers for the right-hand vector, 1 being right. Grandstand takes the first side that
    /// fits, so this order makes it prefer the right.
    /// </summary>
    static readonly float[] BothSides = [1f, -1f];
    /// <summary>
    /// The beam is 1 m thick, so these offsets along the heading hold the banner's two sheets 2 cm
    /// outside its faces.
    /// </summary>
    static readonly float[] BannerFaces = [-0.52f, 0.52f];
    static readonly float[] RoofPosts = [-StandLength / 2f, 0f, StandLength / 2f];

    static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    internal static readonly Color DarkSteel = new(0.3f, 0.32f, 0.36f);
    static readonly Color Seats = new(0.62f, 0.64f, 0.7f);
    internal static readonly Color CheckerDark = new(0.1f, 0.1f, 0.12f);
    static readonly Color EmblemGold = new(1f, 0.78f, 0.2f);
    /// <summary>One shirt colour per row of the stand, like blocks of fans, so the crowd reads as rows and not as noise.</summary>
    static readonly Color[] CrowdRows =
    [
        new(0.3f, 0.44f, 0.7f), new(0.92f, 0.92f, 0.94f), new(0.52f, 0.72f, 0.9f), new(0.92f, 0.78f, 0.36f), new(0.92f, 0.92f, 0.94f),
    ];
    /// <summary>A slate that, from the minimap's height, does not pass for a red barrier running beside the straight.</summary>
    static readonly Color RoofTop = new(0.36f, 0.44f, 0.52f);

    /// <summary>The gantry across the start; returns its footprint.</summary>
    public static (Vector2, float) Gantry(TrackGeometry track, LevelTheme theme, Transform parent, Material material)
    {
        var mesh = new MeshBuilder();
        var path = track.Centreline;
        Vector2 centre = path.PointAt(0f), heading = path.TangentAt(0f), right = TrackPath.RightOf(heading);
        // Box lays its depth along (sin yaw, cos yaw), so X comes before Y here: depth then runs
        // along the road and width across it.
        float yaw = MathF.Atan2(heading.X, heading.Y);
        float span = track.BarrierDistance + 1.4f;
        foreach (float side in BothSides)
        {
            var foot = RoadSurface.Ground(centre + right * span * side, 0f);
            mesh.Box(foot, new Vector3(0.9f, GantryHeight + 0.6f, 0.9f), yaw, Steel, DarkSteel);
            mesh.Box(foot, new Vector3(1.4f, 0.5f, 1.4f), yaw, DarkSteel);
        }
        var beamFoot = RoadSurface.Ground(centre, GantryHeight);
        // The posts rise to 7.8 m and so end inside the beam, which starts at 7.2 m. The extra 0.9
        // m is half a post at each end.
        mesh.Box(beamFoot, new Vector3(span * 2f + 0.9f, 1.2f, 1f), yaw, theme.barrierAlt, DarkSteel);

        // A chequered banner hangs under the beam, facing both ways.
        int cells = (int)MathF.Round(span * 2f / 1.2f);
        // Dividing again after rounding makes whole cells fill the width exactly: a span of 10
        // gives 17 cells of about 1.18 m.
        float cell = span * 2f / cells;
        for (int row = 0; row < 2; row++)
        {
            for (int c = 0; c < cells; c++)
            {
                var color = (row + c) % 2 == 0 ? Color.white : CheckerDark;
                float a = -span + c * cell, b = a + cell;
                // Row 0 covers 5.9 to 6.55 m and row 1 ends at 7.2 m, the beam's underside.
                float y0 = GantryHeight - 1.3f + row * 0.65f, y1 = y0 + 0.65f;
                foreach (float face in BannerFaces)
                {
                    Vector2 p0 = centre + right * a + heading * face, p1 = centre + right * b + heading * face;
                    mesh.Quad(RoadSurface.Ground(p0, y0), RoadSurface.Ground(p1, y0), RoadSurface.Ground(p1, y1), RoadSurface.Ground(p0, y1), color);
                }
            }
        }
        mesh.CreateObject("StartGantry", parent, material);

        var emblem = new MeshBuilder();
        // Two four-sided cones, the second with a negative height so that it points down, make a
        // diamond. It is modelled round zero so that its object turns in place; the centre at 9.8
        // m keeps the lower tip 0.2 m above the beam.
        emblem.Column(Vector3.Zero, 0.9f, 0f, 1.2f, 4, EmblemGold);
        emblem.Column(Vector3.Zero, 0.9f, 0f, -1.2f, 4, EmblemGold);
        var spinning = emblem.CreateObject("GantryEmblem", parent, new Material("Emblem", Color.white) { emissive = true },
            RoadSurface.Ground(centre, GantryHeight + 2.6f));
        spinning.AddComponent<Rotate>();
        return (centre, span + 4f);
    }

    /// <summary>A grandstand beside the start straight, on whichever side has room; returns its footprint, or none when neither has.</summary>
    public static (Vector2, float)? Grandstand(TrackGeometry track, Transform parent, Material material, System.Random random)
    {
        var path = track.Centreline;
        float along = 36f;
        Vector2 centre = path.PointAt(along), heading = path.TangentAt(along), right = TrackPath.RightOf(heading);
        float depth = StandSteps * StepDepth + 1.5f;
        foreach (float side in BothSides)
        {
            float inner = track.BarrierDistance + 3f;
            if (!Clear(track, centre, heading, right * side, inner, depth)) continue;
            var mesh = new MeshBuilder();
            float yaw = MathF.Atan2(heading.X, heading.Y);
            for (int step = 0; step < StandSteps; step++)
            {
                // Box centres on its foot, hence the half step. Each step stands on the ground and
                // is 0.75 m taller than the last, so the stand is solid under every row.
                float lateral = inner + step * StepDepth + StepDepth / 2f;
                float height = (step + 1) * StepRise;
                var foot = RoadSurface.Ground(centre + right * side * lateral, Landscape.GroundHeight);
                mesh.Box(foot, new Vector3(StepDepth, height, StandLength), yaw, Seats, MeshBuilder.Shade(Seats, random, 0.05f));
                // Gives 71 places a row, each left empty with a chance of 18 percent. A filled
                // place draws further random numbers, so changing that chance alters the rest of
                // the crowd even with the same seed.
                for (float seat = -StandLength / 2f + 0.6f; seat < StandLength / 2f - 0.4f; seat += 0.75f)
                {
                    if (random.NextDouble() < 0.18) continue;
                    var spot = centre + right * side * (lateral - 0.2f) + heading * seat;
                    mesh.Box(RoadSurface.Ground(spot, height + Landscape.GroundHeight), new Vector3(0.45f, 0.55f + (float)random.NextDouble() * 0.2f, 0.4f), yaw,
                        MeshBuilder.Shade(CrowdRows[step % CrowdRows.Length], random, 0.1f));
                }
            }
            float back = inner + StandSteps * StepDepth + 0.4f;
            float roofHeight = StandSteps * StepRise + 3.2f;
            foreach (float end in RoofPosts)
                mesh.Box(RoadSurface.Ground(centre + right * side * back + heading * end, Landscape.GroundHeight), new Vector3(0.4f, roofHeight, 0.4f), yaw, DarkSteel);
            // The roof is 11 m deep, from 1.1 m in front of the first step to 1 m behind the line
            // of the posts.
            mesh.Box(RoadSurface.Ground(centre + right * side * (back - depth / 2f + 0.5f), roofHeight), new Vector3(depth + 1f, 0.3f, StandLength + 2f),
                yaw, Steel, RoofTop);
            var stand = mesh.CreateObject("Grandstand", parent, material);
            stand.AddComponent<DistanceCulled>(c => c.distanceScale = 2f);
            stand.GetComponent<MeshRenderer>()!.drawDistance = QualityLevels.Current.drawDistance * 2f;
            // The 33 m radius covers the stand's corners, which lie 27 m along and 5 m across from
            // this centre.
            return (centre + right * side * (inner + depth / 2f), StandLength / 2f + 6f);
        }
        return null;
    }

    /// <summary>Whether a stand of this depth fits beside the straight without reaching another stretch of the track.</summary>
    static bool Clear(TrackGeometry track, Vector2 centre, Vector2 heading, Vector2 outward, float inner, float depth)
    {
        // Tests a grid of points over the stand and a small margin. The nearest row lies 3 m
        // beyond the barrier line and 2.5 m is demanded, so a road that comes about half a metre
        // closer already rules this side out.
        for (float a = -StandLength / 2f - 2f; a <= StandLength / 2f + 2f; a += 4f)
            for (float d = inner; d <= inner + depth + 2f; d += 2f)
                if (track.Locate(centre + heading * a + outward * d).Distance < track.BarrierDistance + 2.5f) return false;
        return true;
    }

    /// <summary>Cones against the outside wall before each braking point, then on the inside of the tightest bends.</summary>
    public static void Cones(TrackGeometry track, IReadOnlyList<LevelWaypoint> waypoints, int count, Transform parent)
    {
        var path = track.Centreline;
        var spots = new List<Vector2>();
        // Braking points are served first, in waypoint order, and may use up the whole count; the
        // bends below get what is left.
        for (int w = 0; w < waypoints.Count && spots.Count < count; w++)
        {
            if (!waypoints[w].brake) continue;
            float at = track.WaypointProgress(w);
            // The bend is judged 25 m past the waypoint. Positive curvature counts as a right-hand
            // bend, so the minus sign below picks the outside.
            float turn = MathF.Sign(path.CurvatureAt(path.Wrap(at + 25f)));
            float lateral = -turn * (track.BarrierDistance - 0.8f);
            // The cones stand 6, 13 and 20 m before the waypoint. With zero curvature the offset
            // would put them on the centreline, so they go to the right-hand side instead.
            for (int k = 0; k < 3 && spots.Count < count; k++) spots.Add(Beside(path, at - 6f - k * 7f, lateral == 0f ? track.BarrierDistance - 0.8f : lateral));
        }
        // Only kerbed samples count as bends, sharpest first, so a small remaining count goes to
        // the tightest ones.
        var bends = Enumerable.Range(0, path.SampleCount).Where(i => track.Kerbs[i])
            .OrderByDescending(i => MathF.Abs(path.CurvatureAtSample(i))).ToList();
        var taken = new List<int>();
        foreach (int i in bends)
        {
            if (spots.Count >= count) break;
            // Neighbouring samples belong to the same bend: once sample 100 is taken, 76 to 124
            // are passed over.
            if (taken.Any(t => Math.Abs(t - i) < 25)) continue;
            taken.Add(i);
            float inside = MathF.Sign(path.CurvatureAtSample(i));
            spots.Add(Beside(path, path.DistanceAtSample(i), inside * (track.HalfWidth + track.Layout.KerbWidth + 0.8f)));
        }

        var coneMesh = ConeKnock.BuildMesh();
        var material = new Material("Cone", Color.white);
        var drawDistance = QualityLevels.Current.drawDistance * 0.6f;
        for (int i = 0; i < spots.Count; i++)
        {
            var cone = new GameObject("Cone " + (i + 1));
            cone.transform.SetParent(parent, false);
            cone.transform.position = RoadSurface.Ground(spots[i], 0f);
            cone.AddComponent<MeshFilter>().mesh = coneMesh;
            cone.AddComponent<MeshRenderer>(r => { r.sharedMaterial = material; r.drawDistance = drawDistance; });
            cone.AddComponent<DistanceCulled>(c => c.distanceScale = 0.6f);
            // As a trigger the collider reports an overlap without blocking the car.
            cone.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = 0.45f; c.center = new Vector3(0f, 0.4f, 0f); });
            cone.AddComponent<ConeKnock>();
        }
    }

    internal static Vector2 Beside(TrackPath path, float along, float lateral)
    {
        // Callers may pass a distance before the start, such as 6 m before a waypoint at 0, so it
        // is wrapped onto the lap before the lookups.
        float d = path.Wrap(along);
        return path.PointAt(d) + TrackPath.RightOf(path.TangentAt(d)) * lateral;
    }
}
