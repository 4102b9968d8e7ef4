using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// The engine's physics step: moves free rigid bodies and reports trigger entries. Vehicle dynamics
/// live in the driving kit; this only needs to know who is inside which trigger.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Engine engine;
    readonly HashSet<(Collider trigger, Collider other)> inside = new();
    readonly HashSet<(Collider, Collider)> seenThisStep = new();
    readonly List<Collider> triggers = new();
    readonly List<Collider> movers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<(Collider, Collider)> stale = new();

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    internal PhysicsWorld(Engine engine) { this.engine = engine; }

    internal void Step(float dt)
    {
        Collect();
        foreach (var rb in bodies)
        {
            if (rb.isKinematic) continue;
            var v = rb.velocity;
            if (rb.useGravity) v += gravity * dt;
            if (rb.drag > 0) v *= MathF.Max(0, 1 - rb.drag * dt);
            rb.velocity = v;
            rb.transform.position += v * dt;
            if (rb.angularVelocity != Vector3.Zero)
                rb.transform.Rotate(rb.angularVelocity * (dt * MathUtil.Rad2Deg));
        }

        seenThisStep.Clear();
        foreach (var trig in triggers)
        {
            foreach (var other in movers)
            {
                if (other == trig || other.transform.root == trig.transform.root) continue;
                if (!trig.Overlaps(other)) continue;
                var key = (trig, other);
                seenThisStep.Add(key);
                if (inside.Add(key)) Enter(trig, other);
            }
        }
        stale.Clear();
        foreach (var key in inside) if (!seenThisStep.Contains(key)) stale.Add(key);
        foreach (var key in stale) inside.Remove(key);
    }

    void Collect()
    {
        triggers.Clear();
        movers.Clear();
        bodies.Clear();
        foreach (var go in engine.ActiveScene.RootObjects) CollectFrom(go);
        foreach (var go in engine.PersistentScene.RootObjects) CollectFrom(go);
    }

    void CollectFrom(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider c when c.enabled && !c.isDestroyed:
                    if (c.isTrigger) triggers.Add(c);
                    else if (c.attachedRigidbody != null) movers.Add(c);
                    break;
                case Rigidbody rb when !rb.isDestroyed:
                    bodies.Add(rb);
                    break;
            }
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectFrom(children[i].gameObject);
    }

    void Enter(Collider trigger, Collider other)
    {
        // The trigger's own components hear who came in; the body that came in hears what it entered.
        foreach (var c in trigger.gameObject.Components.ToArray())
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled) engine.Guard(() => mb.OnTriggerEnter(other));
        var bodyGo = other.attachedRigidbody?.gameObject ?? other.gameObject;
        foreach (var c in bodyGo.Components.ToArray())
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled) engine.Guard(() => mb.OnTriggerEnter(trigger));
    }

    /// <summary>Tells the components of both objects that they collided (the driving kit calls this).</summary>
    public void ReportCollision(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point)
    {
        foreach (var c in a.gameObject.Components.ToArray())
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled) engine.Guard(() => mb.OnCollisionEnter(new Collision(b, relativeVelocity, point)));
        foreach (var c in b.gameObject.Components.ToArray())
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled) engine.Guard(() => mb.OnCollisionEnter(new Collision(a, -relativeVelocity, point)));
    }

    /// <summary>The non-trigger colliders of the loaded scenes (the driving kit's obstacles).</summary>
    public IEnumerable<Collider> SolidColliders() =>
        engine.AllObjects().Where(g => g.activeInHierarchy).SelectMany(g => g.Components.OfType<Collider>()).Where(c => c.enabled && !c.isTrigger && !c.isDestroyed);
}
