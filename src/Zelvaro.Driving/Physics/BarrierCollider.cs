using System.Numerics;
using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Physics;

/// <summary>
/// Keeps the car's body inside the track's barriers. The body is probed at its corners and the middle
/// of its long sides; probes past a barrier push the car back out and become contacts whose impulses
/// are solved together (a few sequential passes), with little bounce and some wall friction. Solving them
/// together matters: a square hit on two corners then stops the car instead of flinging it round.
/// </summary>
sealed class BarrierCollider
{
    /// <summary>Hits gentler than this are scrapes and are not reported.</summary>
    public const float MinimumReportedImpactKmh = 2f;

    const float Restitution = 0.12f;
    const float BounceThreshold = 1f;
    const float WallFriction = 0.05f;
    /// <summary>
    /// Share of a hit's closing speed also taken off the speed along the wall: the crumple, the tyres
    /// scrubbing sideways and the body grinding on the rail, so a hit costs in proportion to how hard it was.
    /// </summary>
    const float ImpactScrub = 2f;
    /// <summary>
    /// Share of the speed along the wall lost per second while any part of the body rubs it: a long
    /// scrape is slow, and a car held against the wall on the throttle grinds along at a crawl, yet
    /// never so hard at walking pace that it cannot pull away.
    /// </summary>
    const float ScrapeDrag = 0.5f;
    /// <summary>
    /// Share of the car's yaw inertia the wall's impulses see: a hit turns the car much less than a
    /// rigid box would, since a real car crumples and its tyres hold it, so a corner clipping the wall
    /// scrapes or bounces the car instead of spinning it round.
    /// </summary>
    const float TurnResistance = 6f;
    const int PushIterations = 3;
    const int ImpulseIterations = 8;
    const int ProbeCount = 6;
    /// <summary>A front corner this close to the wall is still at it, for pivoting off.</summary>
    const float NoseNearWallM = 0.3f;
    /// <summary>A front corner hits square on past about 65 degrees to the wall.</summary>
    const float SquareNoseCosine = 0.9f;

    readonly TrackGeometry track;
    readonly float inverseMass;
    readonly float inverseInertia;
    readonly Vector2[] probes;
    readonly Contact[] contacts = new Contact[ProbeCount];

    public BarrierCollider(TrackGeometry track, VehicleDynamics dynamics, float bodyCentreAhead)
    {
        this.track = track;
        inverseMass = 1f / dynamics.MassKg;
        inverseInertia = 1f / (dynamics.YawInertiaKgM2 * TurnResistance);
        float halfLength = dynamics.BodyLengthM * 0.5f, halfWidth = dynamics.BodyWidthM * 0.5f;
        probes =
        [
            new(-halfWidth, bodyCentreAhead + halfLength),
            new(halfWidth, bodyCentreAhead + halfLength),
            new(-halfWidth, bodyCentreAhead - halfLength),
            new(halfWidth, bodyCentreAhead - halfLength),
            new(-halfWidth, bodyCentreAhead),
            new(halfWidth, bodyCentreAhead),
        ];
    }

    /// <summary>After <see cref="Resolve"/>: a front corner is at the wall or within a hand's width of it, <see cref="NoseNormal"/> says which way the wall lies.</summary>
    public bool NoseAtWall { get; private set; }

    /// <summary>Unit direction from the road into the barrier nearest the front corners.</summary>
    public Vector2 NoseNormal { get; private set; }

    /// <summary>After <see cref="Resolve"/>: some part of the body was against a barrier in this step.</summary>
    public bool Touching { get; private set; }

    public BarrierImpact Resolve(VehicleState state)
    {
        FindNose(state);
        int count = GatherContacts(state);
        Touching = count > 0;
        if (count == 0) return BarrierImpact.None;
        PushOut(state);

        Vector2 velocity = state.Velocity;
        float yawRate = state.YawRate;
        for (int iteration = 0; iteration < ImpulseIterations; iteration++)
        {
            for (int c = 0; c < count; c++)
            {
                ref Contact contact = ref contacts[c];
                Vector2 pointVelocity = velocity + yawRate * contact.Lever;

                float closing = Vector2.Dot(pointVelocity, contact.Normal);
                float normalImpulse = (closing + contact.Bounce) / contact.NormalInverseMass;
                float accumulated = MathF.Max(contact.NormalImpulse + normalImpulse, 0f);
                normalImpulse = accumulated - contact.NormalImpulse;
                contact.NormalImpulse = accumulated;
                Apply(ref velocity, ref yawRate, contact.Normal, contact.NormalLever, normalImpulse);

                pointVelocity = velocity + yawRate * contact.Lever;
                float sliding = Vector2.Dot(pointVelocity, contact.Tangent);
                float limit = WallFriction * contact.NormalImpulse;
                float frictionTotal = Math.Clamp(contact.FrictionImpulse + sliding / contact.TangentInverseMass, -limit, limit);
                float frictionImpulse = frictionTotal - contact.FrictionImpulse;
                contact.FrictionImpulse = frictionTotal;
                Apply(ref velocity, ref yawRate, contact.Tangent, contact.TangentLever, frictionImpulse);
            }
        }
        state.Velocity = Scrub(velocity, count);
        state.YawRate = yawRate;

        BarrierImpact strongest = BarrierImpact.None;
        for (int c = 0; c < count; c++)
        {
            float speedKmh = contacts[c].ClosingSpeed * VehicleState.MetresPerSecondToKmh;
            if (speedKmh >= MinimumReportedImpactKmh && speedKmh > strongest.SpeedKmh)
                strongest = new BarrierImpact(speedKmh, contacts[c].Point, -contacts[c].Normal);
        }
        return strongest;
    }

    /// <summary>
    /// Takes speed off along the wall, through the centre of mass so it never turns the car: a share of
    /// the step's hardest closing speed (past the slow creep of a car leaning on the wall, which is the
    /// scrape's business), plus the scrape's drag for the step's time.
    /// </summary>
    Vector2 Scrub(Vector2 velocity, int count)
    {
        Vector2 normal = Vector2.Zero;
        float closing = 0f;
        for (int c = 0; c < count; c++)
        {
            normal += contacts[c].Normal;
            closing = MathF.Max(closing, contacts[c].ClosingSpeed);
        }
        if (normal.LengthSquared() < 1e-6f) return velocity;
        Vector2 tangent = TrackPath.RightOf(Vector2.Normalize(normal));
        float along = Vector2.Dot(velocity, tangent);
        float loss = MathF.Min(MathF.Abs(along), ImpactScrub * MathF.Max(closing - BounceThreshold, 0f) + ScrapeDrag * MathF.Abs(along) * VehiclePhysics.FixedStep);
        return velocity - tangent * (MathF.Sign(along) * loss);
    }

    /// <summary>Applies an impulse at a contact against <paramref name="direction"/>, turning the car through the lever.</summary>
    void Apply(ref Vector2 velocity, ref float yawRate, Vector2 direction, float lever, float impulse)
    {
        velocity -= direction * (impulse * inverseMass);
        yawRate -= impulse * lever * inverseInertia;
    }

    int GatherContacts(VehicleState state)
    {
        Vector2 forward = state.Forward, right = state.Right;
        int count = 0;
        foreach (Vector2 probe in probes)
        {
            Vector2 arm = right * probe.X + forward * probe.Y;
            Vector2 point = state.Position + arm;
            float depth = track.BarrierPenetration(point, out TrackLocation location);
            if (depth <= 0f) continue;

            Vector2 normal = (point - location.ClosestPoint) / location.Distance;
            Vector2 tangent = TrackPath.RightOf(normal);
            Vector2 lever = new(arm.Y, -arm.X);
            float normalLever = Vector2.Dot(lever, normal), tangentLever = Vector2.Dot(lever, tangent);
            float closing = MathF.Max(Vector2.Dot(state.Velocity + state.YawRate * lever, normal), 0f);
            contacts[count++] = new Contact
            {
                Point = point - normal * depth,
                Normal = normal,
                Tangent = tangent,
                Lever = lever,
                NormalLever = normalLever,
                TangentLever = tangentLever,
                NormalInverseMass = inverseMass + normalLever * normalLever * inverseInertia,
                TangentInverseMass = inverseMass + tangentLever * tangentLever * inverseInertia,
                ClosingSpeed = closing,
                // A nose driven square into the wall stays against it, where steering away pivots it
                // off; anything else bounces off a little.
                Bounce = closing > BounceThreshold && !(IsFrontCorner(probe) && Vector2.Dot(forward, normal) > SquareNoseCosine) ? Restitution * closing : 0f,
            };
        }
        return count;
    }

    bool IsFrontCorner(Vector2 probe) => probe.Y >= probes[0].Y - 0.01f;

    /// <summary>Looks for a barrier within <see cref="NoseNearWallM"/> of either front corner.</summary>
    void FindNose(VehicleState state)
    {
        NoseAtWall = false;
        Vector2 forward = state.Forward, right = state.Right;
        float nearest = -NoseNearWallM;
        for (int p = 0; p < 2; p++)
        {
            Vector2 point = state.Position + right * probes[p].X + forward * probes[p].Y;
            TrackLocation location = track.Locate(point);
            float past = location.Distance - track.BarrierDistance;
            if (past < nearest || location.Distance <= 0f) continue;
            nearest = past;
            NoseAtWall = true;
            NoseNormal = (point - location.ClosestPoint) / location.Distance;
        }
    }

    void PushOut(VehicleState state)
    {
        for (int iteration = 0; iteration < PushIterations; iteration++)
        {
            Vector2 forward = state.Forward, right = state.Right;
            float deepest = 0f;
            Vector2 outward = default;
            foreach (Vector2 probe in probes)
            {
                Vector2 point = state.Position + right * probe.X + forward * probe.Y;
                float depth = track.BarrierPenetration(point, out TrackLocation location);
                if (depth <= deepest) continue;
                deepest = depth;
                outward = (point - location.ClosestPoint) / location.Distance;
            }
            if (deepest <= 0f) return;
            state.Position -= outward * deepest;
        }
    }

    /// <summary>One probe past a barrier. Normal points into the barrier; lever maps yaw rate to the point's velocity.</summary>
    struct Contact
    {
        public Vector2 Point;
        public Vector2 Normal;
        public Vector2 Tangent;
        public Vector2 Lever;
        public float NormalLever;
        public float TangentLever;
        public float NormalInverseMass;
        public float TangentInverseMass;
        public float ClosingSpeed;
        public float Bounce;
        public float NormalImpulse;
        public float FrictionImpulse;
    }
}
