using System.Globalization;

namespace Zelvaro.Driving;

/// <summary>
/// The waypoint chain of a track: its direct children, named "1", "2", ... in their order under it.
/// A level laid out by hand would be tidied by an editor as it is drawn; here the level builder runs
/// the same pass (<see cref="RunEditorPass"/>) after creating the children, and the kit follows what
/// it leaves: the names, the <see cref="AINode.nextNode"/> links and the nodes' facing.
/// </summary>
public sealed class AIPath : MonoBehaviour
{
    public Color pathColor = new(1f, 0.5f, 0f, 1f);

    /// <summary>The waypoint the chain starts from: the first child, or null for an empty path.</summary>
    public AINode? firstNode => transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponent<AINode>() : null;

    /// <summary>
    /// One drawing pass over the children, in order: each gets a node if it has none, the path's
    /// colour, and its position as its name; then it is linked to the children that carry the names
    /// either side of its own. Names are looked up as they stand at that moment, so a child whose
    /// successor is renamed later in the same pass is linked by the next one. Afterwards every node
    /// runs its own pass and turns toward its successor. Returns true when anything changed, so a
    /// builder can repeat the pass until the chain has settled.
    /// </summary>
    public bool RunEditorPass()
    {
        bool changed = false;
        int count = transform.childCount;
        for (int i = 1; i <= count; i++)
        {
            var child = transform.GetChild(i - 1);
            var node = child.gameObject.GetComponent<AINode>();
            if (node == null)
            {
                node = child.gameObject.AddComponent<AINode>();
                changed = true;
            }
            node.GizmosColor = pathColor;

            var name = i.ToString(CultureInfo.InvariantCulture);
            if (child.name != name)
            {
                child.gameObject.name = name;
                changed = true;
            }

            var next = transform.Find((i + 1).ToString(CultureInfo.InvariantCulture));
            var previous = transform.Find((i - 1).ToString(CultureInfo.InvariantCulture));
            if (next != null)
            {
                changed |= node.nextNode != next;
                node.nextNode = next;
            }
            if (previous != null)
            {
                changed |= node.previousNode != previous;
                node.previousNode = previous;
            }
        }
        for (int i = 0; i < count; i++)
            changed |= transform.GetChild(i).gameObject.GetComponent<AINode>()!.RunEditorPass();
        return changed;
    }

    /// <summary>
    /// Repeats <see cref="RunEditorPass"/> until a pass changes nothing: the first pass names every
    /// child, the second links and turns them all, the third finds nothing left to do.
    /// </summary>
    public void SettleChain()
    {
        const int limit = 4;
        for (int pass = 0; pass < limit && RunEditorPass(); pass++) { }
    }

    /// <summary>
    /// A path object with one waypoint child per point, in driving order, already settled. The last
    /// waypoint has no successor in the chain; on a circuit it is turned toward the first, as a level
    /// designer would turn it by hand, so the wrong-way test reads the final stretch right.
    /// </summary>
    /// <param name="braking">Per point, whether it is a braking point; null for none.</param>
    public static AIPath Create(IReadOnlyList<Vector3> points, IReadOnlyList<bool>? braking = null, bool circuit = true, string name = "AIPath")
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"A waypoint chain needs at least two points; {points.Count} given.", nameof(points));
        if (braking != null && braking.Count != points.Count)
            throw new ArgumentException($"{braking.Count} braking flags given for {points.Count} points.", nameof(braking));

        var root = new GameObject(name);
        var path = root.AddComponent<AIPath>();
        for (int i = 0; i < points.Count; i++)
        {
            var waypoint = new GameObject((i + 1).ToString(CultureInfo.InvariantCulture));
            waypoint.transform.SetParent(root.transform, false);
            waypoint.transform.localPosition = points[i];
            var node = waypoint.AddComponent<AINode>();
            node.nodeSetting.brakeing = braking != null && braking[i];
        }
        path.SettleChain();
        if (circuit) root.transform.GetChild(points.Count - 1).LookAt(root.transform.GetChild(0).position);
        return path;
    }
}
