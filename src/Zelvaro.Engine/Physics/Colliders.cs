using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>A volume in the world. Triggers report entering colliders instead of blocking them.</summary>
public abstract class Collider : Component
{
    public bool isTrigger { get; set; }
    public bool enabled { get; set; } = true;
    public Vector3 center { get; set; }

    /// <summary>The rigid body this collider moves with: its own object's or a parent's.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract (Vector3 min, Vector3 max) Bounds { get; }

    /// <summary>
    /// Whether the two volumes touch. The world bounds reject far pairs cheaply; touching pairs are
    /// then tested by their real shapes, so a box turned at a slant does not reach further than it looks.
    /// </summary>
    public bool Overlaps(Collider other)
    {
        var (a0, a1) = Bounds;
        var (b0, b1) = other.Bounds;
        if (!(a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z)) return false;
        return (this, other) switch
        {
            (BoxCollider a, BoxCollider b) => ShapeOverlap.Boxes(a.Oriented, b.Oriented),
            (BoxCollider a, SphereCollider b) => ShapeOverlap.BoxSphere(a.Oriented, b.WorldCentre, b.WorldRadius),
            (SphereCollider a, BoxCollider b) => ShapeOverlap.BoxSphere(b.Oriented, a.WorldCentre, a.WorldRadius),
            (SphereCollider a, SphereCollider b) => Vector3.DistanceSquared(a.WorldCentre, b.WorldCentre) <= (a.WorldRadius + b.WorldRadius) * (a.WorldRadius + b.WorldRadius),
            _ => true,
        };
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>The box in the world: its centre, half sizes and rotation.</summary>
    public OrientedBox Oriented
    {
        get
        {
            var t = transform;
            return new OrientedBox(t.TransformPoint(center), size * t.lossyScale * 0.5f, t.rotation);
        }
    }

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var t = transform;
            var half = size * t.lossyScale * 0.5f;
            var c = t.TransformPoint(center);
            var rot = Matrix4x4.CreateFromQuaternion(t.rotation);
            // Extent of a rotated box along each world axis.
            var ex = MathF.Abs(rot.M11) * half.X + MathF.Abs(rot.M21) * half.Y + MathF.Abs(rot.M31) * half.Z;
            var ey = MathF.Abs(rot.M12) * half.X + MathF.Abs(rot.M22) * half.Y + MathF.Abs(rot.M32) * half.Z;
            var ez = MathF.Abs(rot.M13) * half.X + MathF.Abs(rot.M23) * half.Y + MathF.Abs(rot.M33) * half.Z;
            var e = new Vector3(ex, ey, ez);
            return (c - e, c + e);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float radius { get; set; } = 0.5f;

    public Vector3 WorldCentre => transform.TransformPoint(center);

    public float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var s = transform.lossyScale;
            var r = radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
            var c = transform.TransformPoint(center);
            return (c - new Vector3(r), c + new Vector3(r));
        }
    }
}

/// <summary>A body the physics step moves. Kinematic bodies are moved by code only.</summary>
public sealed class Rigidbody : Component
{
    public float mass { get; set; } = 1f;
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; }
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }
    public float drag { get; set; }

    public void AddForce(Vector3 force) { if (!isKinematic && mass > 0) velocity += force / mass * Time.fixedDeltaTime; }
    public void AddImpulse(Vector3 impulse) { if (!isKinematic && mass > 0) velocity += impulse / mass; }
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.point = point;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 relativeVelocity { get; }
    public Vector3 point { get; }
}
