namespace Zelvaro.Driving;

/// <summary>
/// One waypoint of an <see cref="AIPath"/>: a direct child of the path, named by its place in the
/// chain. The path's pass links it to its neighbours; the node's own pass turns it to face its
/// successor, which is the facing the wrong-way test compares the car with.
/// </summary>
public sealed class AINode : MonoBehaviour
{
    /// <summary>What a waypoint asks of the cars that reach it.</summary>
    public sealed class NodeSetting
    {
        /// <summary>A braking point: a car faster than 70 while steering here is told to brake.</summary>
        public bool brakeing;
    }

    public static readonly Color BrakingColor = Color.red;

    public Transform? nextNode;
    public Transform? previousNode;
    public NodeSetting nodeSetting = new();

    /// <summary>The colour of the node's marker; the path's pass sets it to the path's colour.</summary>
    public Color GizmosColor = Color.white;

    /// <summary>The colour the last pass drew the node's marker in: red at a braking point, else <see cref="GizmosColor"/>.</summary>
    public Color markerColor { get; private set; } = Color.white;

    /// <summary>
    /// The node's drawing pass: faces <see cref="nextNode"/> when there is one and picks the marker's
    /// colour. Returns true when the node turned.
    /// </summary>
    public bool RunEditorPass()
    {
        bool turned = false;
        if (nextNode != null && IsAlive(nextNode.gameObject))
        {
            var before = transform.rotation;
            transform.LookAt(nextNode.position);
            turned = transform.rotation != before;
        }
        markerColor = nodeSetting.brakeing ? BrakingColor : GizmosColor;
        return turned;
    }
}
