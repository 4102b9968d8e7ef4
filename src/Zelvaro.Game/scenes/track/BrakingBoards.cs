using Zelvaro.Driving.Track;

namespace Zelvaro.Game;

/// <summary>
/// The countdown boards before each braking point: white boards with three, two and one black
/// stripes standing beyond the outside wall, the cue a driver brakes by. A level whose waypoints mark
/// no braking point gets none.
/// </summary>
static class BrakingBoards
{
    const float BoardBottom = 0.9f;
    const float BoardWidth = 1.3f;
    const float BoardHeight = 1.6f;
    static readonly Color BoardWhite = new(0.96f, 0.96f, 0.96f);

    /// <summary>Boards beyond the outside wall before each braking point, with three, two and one stripes at 150, 100 and 50 metres.</summary>
    public static void Build(TrackGeometry track, IReadOnlyList<LevelWaypoint> waypoints, Transform parent, Material material)
    {
        var mesh = new MeshBuilder();
        var path = track.Centreline;
        for (int w = 0; w < waypoints.Count; w++)
        {
            if (!waypoints[w].brake) continue;
            float at = track.WaypointProgress(w);
            float outside = -MathF.Sign(path.CurvatureAt(path.Wrap(at + 25f)));
            if (outside == 0f) outside = 1f;
            for (int stripes = 3; stripes >= 1; stripes--)
            {
                float d = path.Wrap(at - stripes * 50f);
                Vector2 heading = path.TangentAt(d);
                var spot = TrackProps.Beside(path, d, outside * (track.BarrierDistance + 1.8f));
                // Another stretch of the track close by would have the board standing in its road.
                if (track.Locate(spot).Distance < track.BarrierDistance + 1f) continue;
                float yaw = MathF.Atan2(heading.X, heading.Y);
                var foot = RoadSurface.Ground(spot, Landscape.GroundHeight);
                mesh.Box(foot, new Vector3(0.14f, BoardBottom, 0.14f), yaw, TrackProps.DarkSteel);
                mesh.Box(foot + new Vector3(0f, BoardBottom - 0.06f, 0f), new Vector3(BoardWidth + 0.12f, BoardHeight + 0.12f, 0.1f), yaw, TrackProps.DarkSteel);
                Board(mesh, foot, heading, stripes);
            }
        }
        if (mesh.vertexCount > 0) mesh.CreateObject("BrakingBoards", parent, material);
    }

    /// <summary>The white face towards the oncoming cars with its count of black diagonal stripes, the classic countdown board.</summary>
    static void Board(MeshBuilder mesh, Vector3 foot, Vector2 heading, int stripes)
    {
        var toDriver = new Vector3(-heading.X, 0f, -heading.Y);
        var right = RoadSurface.Ground(TrackPath.RightOf(heading), 0f);
        Vector3 At(float across, float up, float lift) => foot + right * across + new Vector3(0f, BoardBottom + up, 0f) + toDriver * lift;
        float half = BoardWidth / 2f;
        mesh.Quad(At(-half, 0f, 0.056f), At(half, 0f, 0.056f), At(half, BoardHeight, 0.056f), At(-half, BoardHeight, 0.056f), BoardWhite);
        const float spacing = 0.3f, slant = 0.2f, width = 0.16f, inset = 0.08f;
        for (int k = 0; k < stripes; k++)
        {
            float u = (k - (stripes - 1) / 2f) * spacing;
            float v0 = inset, v1 = BoardHeight - inset;
            mesh.Quad(At(u - slant - width / 2f, v0, 0.066f), At(u - slant + width / 2f, v0, 0.066f),
                At(u + slant + width / 2f, v1, 0.066f), At(u + slant - width / 2f, v1, 0.066f), TrackProps.CheckerDark);
        }
    }
}
