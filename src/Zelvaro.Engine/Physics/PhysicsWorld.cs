using System.Numerics;

namespace Zelvaro.Engine;

/// <summary>
/// The engine's physics step: moves free rigid bodies and reports trigger entries. Vehicle dynamics
/// live in the driving kit; this only needs to know who is inside which trigger. A collider takes part
/// in trigger entries when it, or an object above it, has a <see cref="Rigidbody"/>.
/// </summary>
public sealed class PhysicsWorld
{
    readonly GameEngine engine;
    readonly HashSet<(Collider trigger, Collider other)> inside = new();
    readonly HashSet<(Collider, Collider)> seenThisStep = new();
    readonly List<Collider> triggers = new();
    readonly List<Collider> movers = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<(Collider, Collider)> stale = new();
    readonly PhysicsCandidates active = new();
    readonly PhysicsCandidates persistent = new();

    public Vector3 gravity { get; set; } = new(0, -9.81f, 0);

    internal PhysicsWorld(GameEngine engine) { this.engine = engine; }

    internal void Step(float dt)
    {
        Collect();
        foreach (var rb in bodies)
        {
            if (rb.isKinematic || rb.isDestroyed) continue;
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
                // A handler may have removed either one earlier in this pass.
                if (!Live(trig)) break;
                if (!Live(other) || other == trig || other.transform.root == trig.transform.root) continue;
                if (!trig.Overlaps(other)) continue;
                var key = (trig, other);
                seenThisStep.Add(key);
                if (inside.Add(key)) Enter(trig, other);
            }
        }
        // A pair not seen overlapping this step has left (or was switched off): its next overlap is a new entry.
        stale.Clear();
        foreach (var key in inside) if (!seenThisStep.Contains(key)) stale.Add(key);
        foreach (var key in stale) inside.Remove(key);
    }

    static bool Live(Collider c) => c.enabled && !c.isDestroyed && c.gameObject.activeInHierarchy;

    void Collect()
    {
        triggers.Clear();
        movers.Clear();
        bodies.Clear();
        CollectFrom(engine.ActiveScene, active);
        CollectFrom(engine.PersistentScene, persistent);
    }

    void CollectFrom(Scene scene, PhysicsCandidates candidates)
    {
        // Which components could take part changes only with the scene's shape; whether they do (on,
        // active, a trigger, under a body) is asked every step, in the hierarchy's order.
        candidates.Refresh(scene);
        var found = candidates.Components;
        for (int i = 0; i < found.Count; i++)
        {
            switch (found[i])
            {
                case Collider c when c.enabled && !c.isDestroyed && c.gameObject.activeInHierarchy:
                    if (c.isTrigger) triggers.Add(c);
                    else if (c.attachedRigidbody != null) movers.Add(c);
                    break;
                case Rigidbody rb when !rb.isDestroyed && rb.gameObject.activeInHierarchy:
                    bodies.Add(rb);
                    break;
            }
        }
    }

    void Enter(Collider trigger, Collider other)
    {
        // The trigger's components hear who came in; the collider that came in (and the body it moves
        // with) hears what it entered. The entering side's tagged root is other.transform.root.
        Tell(trigger.gameObject, other);
        Tell(other.gameObject, trigger);
        var body = other.attachedRigidbody;
        if (body != null && body.gameObject != other.gameObject) Tell(body.gameObject, trigger);
    }

    void Tell(GameObject go, Collider other)
    {
        if (go.isDestroyed) return;
        foreach (var c in go.Components.ToArray())
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled) engine.Guard(mb, other, static (m, o) => m.OnTriggerEnter(o));
    }

    /// <summary>Tells the components of both objects that they collided (the driving kit calls this).</summary>
    public void ReportCollision(Collider a, Collider b, Vector3 relativeVelocity, Vector3 point)
    {
        TellCollision(a.gameObject, new Collision(b, relativeVelocity, point));
        TellCollision(b.gameObject, new Collision(a, -relativeVelocity, point));
    }

    void TellCollision(GameObject go, Collision collision)
    {
        if (go.isDestroyed) return;
        foreach (var c in go.Components.ToArray())
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled) engine.Guard(mb, collision, static (m, col) => m.OnCollisionEnter(col));
    }

    /// <summary>The non-trigger colliders of the loaded scenes (the driving kit's obstacles), as a new list.</summary>
    public IEnumerable<Collider> SolidColliders()
    {
        var list = new List<Collider>();
        CollectSolidColliders(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the enabled non-trigger colliders on active objects; allocates nothing itself.</summary>
    public void CollectSolidColliders(List<Collider> into)
    {
        into.Clear();
        CollectSolids(engine.ActiveScene, into);
        CollectSolids(engine.PersistentScene, into);
    }

    static void CollectSolids(Scene scene, List<Collider> into)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectSolids(roots[i], into);
    }

    static void CollectSolids(GameObject go, List<Collider> into)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { isTrigger: false, enabled: true, isDestroyed: false } c) into.Add(c);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectSolids(children[i].gameObject, into);
    }
}

/// <summary>
/// The colliders and rigid bodies of one scene in hierarchy order (depth first, roots in order), gathered
/// again only when the scene's shape has changed since: walking every object of a level each physics
/// step cost more than the step itself.
/// </summary>
sealed class PhysicsCandidates
{
    readonly List<Component> components = new();
    Scene? scene;
    int version;

    public IReadOnlyList<Component> Components => components;

    public void Refresh(Scene current)
    {
        if (ReferenceEquals(scene, current) && version == current.StructureVersion) return;
        scene = current;
        version = current.StructureVersion;
        components.Clear();
        var roots = current.RootObjects;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i]);
    }

    void Gather(GameObject go)
    {
        if (go.isDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider or Rigidbody) components.Add(comps[i]);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].gameObject);
    }
}
