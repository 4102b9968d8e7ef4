using Zelvaro.Driving.AI;

namespace Zelvaro.Driving;

/// <summary>
/// The waypoints a race follows, read from an <see cref="AIPath"/> after its pass: from the first
/// waypoint along <see cref="AINode.nextNode"/> until a node has no successor (or the links come back
/// round). The chain is a circuit: after its last waypoint the cars head for the first again.
/// </summary>
public sealed class WaypointChain
{
    readonly AINode[] nodes;

    WaypointChain(AINode[] nodes) => this.nodes = nodes;

    public int Count => nodes.Length;

    public AINode this[int index] => nodes[index];

    public AINode First => nodes[0];

    /// <summary>Follows the links from <paramref name="first"/>.</summary>
    /// <exception cref="ArgumentException">Fewer than three waypoints are linked: no circuit can be driven.</exception>
    public static WaypointChain From(AINode first)
    {
        ArgumentNullException.ThrowIfNull(first);
        var found = new List<AINode> { first };
        var seen = new HashSet<AINode> { first };
        for (var link = first.nextNode; link != null; )
        {
            var node = link.gameObject.GetComponent<AINode>();
            if (node == null || !seen.Add(node)) break;
            found.Add(node);
            link = node.nextNode;
        }
        if (found.Count < 3)
            throw new ArgumentException($"The waypoint chain from \"{first.name}\" links only {found.Count} waypoint(s); a circuit needs at least three.");
        return new WaypointChain([.. found]);
    }

    /// <summary>The chain from the path's first child.</summary>
    public static WaypointChain From(AIPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var first = path.firstNode ?? throw new ArgumentException($"The path \"{path.name}\" has no waypoints; run its pass after creating them.");
        return From(first);
    }

    /// <summary>The index of the waypoint after <paramref name="index"/>, round the circuit.</summary>
    public int After(int index) => index + 1 == nodes.Length ? 0 : index + 1;

    /// <summary>Ground positions (x, z) in driving order.</summary>
    public Vector2[] GroundPositions()
    {
        var points = new Vector2[nodes.Length];
        for (int i = 0; i < nodes.Length; i++) points[i] = Ground(nodes[i].transform.position);
        return points;
    }

    /// <summary>The chain as the AI drives it, braking points included.</summary>
    public AiWaypoint[] ToAiWaypoints()
    {
        var waypoints = new AiWaypoint[nodes.Length];
        for (int i = 0; i < nodes.Length; i++)
            waypoints[i] = new AiWaypoint(Ground(nodes[i].transform.position), nodes[i].nodeSetting.brakeing);
        return waypoints;
    }

    public static Vector2 Ground(Vector3 position) => new(position.X, position.Z);
}
