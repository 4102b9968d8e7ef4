using Zelvaro.Driving.Physics;
using GameEngine = Zelvaro.Engine.GameEngine;

namespace Zelvaro.Driving;

/// <summary>
/// The car against the solid colliders of the scene (cones, posts, blocks: every enabled collider
/// that is not a trigger and not part of the car). The car's body is a box on the ground; where it
/// overlaps a collider's bounds within the car's height it is pushed out the shortest way and loses
/// the speed it had into the collider, with a little bounce. A collider the car was not touching in
/// the previous step is a new hit, for the caller to report. The scene is looked through again every
/// second, into lists that are reused, so a step allocates nothing.
/// </summary>
internal sealed class SolidContacts
{
    public const float RescanSeconds = 1f;

    private const float Restitution = 0.2f;
    private const float WallFriction = 0.85f;
    private const float CarHeight = 1.5f;
    private const float GroundClearance = 0.1f;

    private readonly Transform carRoot;
    private readonly float halfWidth;
    private readonly float halfLength;
    private readonly float bodyCentreAhead;
    private readonly List<Collider> solids = new();
    private List<Collider> touching = new();
    private List<Collider> touchingBefore = new();
    private float sinceScan = float.PositiveInfinity;

    public SolidContacts(Transform carRoot, VehicleDynamics dynamics)
    {
        this.carRoot = carRoot;
        halfWidth = dynamics.BodyWidthM * 0.5f;
        halfLength = dynamics.BodyLengthM * 0.5f;
        // The body box sits on the middle of the wheelbase; the state's position is the centre of mass.
        bodyCentreAhead = dynamics.WheelbaseM * (1f - 2f * dynamics.FrontWeightShare) * 0.5f;
    }

    /// <summary>Colliders hit in the last step that were not being touched before it.</summary>
    public int newHitCount { get; private set; }

    private readonly Collider[] newHits = new Collider[8];
    private readonly Vector2[] newHitVelocities = new Vector2[8];

    public Collider NewHit(int index) => newHits[index];

    /// <summary>The car's velocity into the collider at the hit, (x, z) m/s.</summary>
    public Vector2 NewHitVelocity(int index) => newHitVelocities[index];

    public float BodyCentreAhead => bodyCentreAhead;

    public void Resolve(VehicleState car, float groundHeight, float deltaTime)
    {
        sinceScan += deltaTime;
        if (sinceScan >= RescanSeconds)
        {
            sinceScan = 0f;
            GameEngine.Current.Physics.CollectSolidColliders(solids);
        }
        (touching, touchingBefore) = (touchingBefore, touching);
        touching.Clear();
        newHitCount = 0;

        for (int i = 0; i < solids.Count; i++)
        {
            var solid = solids[i];
            if (solid.isDestroyed || !solid.enabled || !solid.gameObject.activeInHierarchy || solid.transform.root == carRoot) continue;
            var (min, max) = solid.Bounds;
            if (max.Y < groundHeight + GroundClearance || min.Y > groundHeight + CarHeight) continue;
            if (!Separate(car, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), out Vector2 push)) continue;

            touching.Add(solid);
            float depth = push.Length();
            Vector2 normal = push / depth;
            car.Position += push;
            Vector2 velocity = car.Velocity;
            float into = Vector2.Dot(velocity, normal);
            if (into < 0f)
            {
                Vector2 along = velocity - normal * into;
                car.Velocity = along * WallFriction - normal * (into * Restitution);
                car.YawRate *= 0.7f;
                if (!touchingBefore.Contains(solid) && newHitCount < newHits.Length)
                {
                    newHits[newHitCount] = solid;
                    newHitVelocities[newHitCount] = normal * into;
                    newHitCount++;
                }
            }
        }
    }

    /// <summary>
    /// Whether the car's body box overlaps the ground rectangle [min, max]; if so, the shortest push
    /// (x, z) that moves the car out of it, found by testing the four separating axes of the two boxes.
    /// </summary>
    private bool Separate(VehicleState car, Vector2 min, Vector2 max, out Vector2 push)
    {
        push = default;
        Vector2 forward = car.Forward, right = car.Right;
        Vector2 centre = car.Position + forward * bodyCentreAhead;
        Vector2 boxCentre = (min + max) * 0.5f, boxHalf = (max - min) * 0.5f;
        Vector2 between = centre - boxCentre;

        float best = float.PositiveInfinity;
        Vector2 bestAxis = default;
        for (int a = 0; a < 4; a++)
        {
            Vector2 axis = a switch { 0 => Vector2.UnitX, 1 => Vector2.UnitY, 2 => right, _ => forward };
            float carReach = halfWidth * MathF.Abs(Vector2.Dot(right, axis)) + halfLength * MathF.Abs(Vector2.Dot(forward, axis));
            float boxReach = boxHalf.X * MathF.Abs(axis.X) + boxHalf.Y * MathF.Abs(axis.Y);
            float distance = Vector2.Dot(between, axis);
            float overlap = carReach + boxReach - MathF.Abs(distance);
            if (overlap <= 0f) return false;
            if (overlap < best)
            {
                best = overlap;
                bestAxis = distance >= 0f ? axis : -axis;
            }
        }
        push = bestAxis * best;
        return true;
    }
}
