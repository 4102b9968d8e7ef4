/*
 * Places a game object in a tree of parents and children and converts between local and world
 * space. The stored pose is the local one; world position, rotation and scale are worked out on
 * each read by recursing up through the parents, and the world setters convert back to local
 * values. Moving a parent therefore carries its descendants along with no update step. Reparenting
 * and reordering change the child lists and tell the scene that its structure changed.
 */
using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/>, relative to its parent.</summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order; a newly attached child goes to the end.
    /// </summary>
    readonly List<Transform> children = new();

    public Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    /// <summary>The object's tag; trigger handlers read <c>other.transform.root.tag</c>.</summary>
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;
    public Transform? parent { get; private set; }
    /// <summary>
    /// A live view of the list, so reparenting a child inside a foreach over it makes the loop
    /// throw; loop over a copy instead.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition { get; set; }
    public Quaternion localRotation { get; set; } = Quaternion.Identity;
    public Vector3 localScale { get; set; } = Vector3.One;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The local rotation applies first, then the parent's. Normalizing keeps rounding errors
        // from building up along a deep chain.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.rotation * localRotation);
        set => localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
    }

    /// <summary>World scale, ignoring skew (the engine never builds skewed hierarchies).</summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    /// <summary>Euler angles in degrees (pitch x, yaw y, roll z), applied in the order z, x, y.</summary>
    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Scales, rotates, then moves. Under an unrotated transform at (10, 0, 0) with scale 2, local
    /// (1, 0, 0) becomes world (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var rel = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        var s = lossyScale;
        // An axis with zero scale has no inverse, so it yields 0 instead of infinity or NaN.
        return new Vector3(s.X == 0 ? 0 : rel.X / s.X, s.Y == 0 ? 0 : rel.Y / s.Y, s.Z == 0 ? 0 : rel.Z / s.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * MathUtil.FromEuler(eulerDegrees));

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // Closer than about 0.000001 units there is no usable direction, and normalizing a zero
        // vector would give NaN, so the rotation stays as it was.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Runs before anything changes, so a throw leaves the tree intact. A cycle would make root
        // and the world getters run without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        // Read while the old parent is still attached, because both values are derived from it.
        var worldPos = position;
        var worldRot = rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        gameObject.scene.StructureChanged();
        // Scale is not restored: a child with local scale 1 moved under a parent of scale 2
        // doubles in world size.
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        gameObject.OnParentChanged();
        // It may have moved into its new parent's scene.
        gameObject.scene.StructureChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // Takes the first child with that exact name and never backtracks: with two "Panel"
            // children, a "Button" under only the second is not found.
            foreach (var c in t.children)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachChildForDestroy(Transform child)
    {
        if (children.Remove(child)) gameObject.scene.StructureChanged();
    }
    /// <summary>
    /// Clears only this side of the link; DetachChildForDestroy removes the entry in the parent's
    /// list.
    /// </summary>
    internal void ClearParentForDestroy() => parent = null;

    /// <summary>Position among its siblings (or among its scene's roots); later siblings draw on top.</summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? gameObject.scene.IndexOfRoot(gameObject);

    /// <summary>Moves it after its siblings, so it draws and takes taps on top of them.</summary>
    public void SetAsLastSibling()
    {
        // A root is in no child list, so its scene does the reordering.
        if (parent == null) { gameObject.scene.MoveRootToEnd(gameObject); return; }
        parent.children.Remove(this);
        parent.children.Add(this);
        gameObject.scene.StructureChanged();
    }

    public override string ToString() => name;
}
