using System.Collections;
using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// An obstacle that destroys the player's car on contact: the car's body is swapped for its broken
/// one, the car is frozen, a crash plays, and two seconds (scaled) later the race is lost.
/// </summary>
public sealed class DestructiveObstacleController : MonoBehaviour, IAvoidable
{
    public const float FailDelaySeconds = 2f;

    static readonly Color BarrierRed = new(0.85f, 0.1f, 0.12f);
    static readonly Color StripeWhite = new(0.96f, 0.96f, 0.96f);
    static readonly Color SpikeGrey = new(0.25f, 0.26f, 0.3f);
    static readonly Color LampAmber = new(1f, 0.7f, 0.1f);

    /// <summary>The autopilot keeps clear of the obstacle's trigger.</summary>
    public Vector3 avoidCentre => transform.position;

    /// <summary>Half the diagonal of the trigger across the ground, so any turn of the obstacle is covered.</summary>
    public float avoidRadius
    {
        get
        {
            var box = GetComponent<BoxCollider>();
            if (box == null) return 0f;
            var size = box.size * transform.lossyScale;
            return MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var car = other.transform.root.gameObject;
        if (car.tag != FuelPickup.PlayerTag) return;

        // Each contact repeats the whole destruction; the race still fails once, as each evaluation runs once.
        car.GetComponent<FracturedBody>()?.SetDestruction();
        car.GetComponent<IVehicleDamage>()?.crashSound?.gameObject.SetActive(false);
        var body = car.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        car.GetComponent<AudioSource>()?.Play();
        StartCoroutine(DelayedLevelFail());
    }

    public IEnumerator DelayedLevelFail()
    {
        yield return new WaitForSeconds(FailDelaySeconds);
        var race = GameUI.manage;
        if (IsAlive(race)) race!.Fail(RaceFailure.Wrecked);
    }

    /// <summary>
    /// A spiked road block across <paramref name="width"/> metres of road at <paramref name="position"/>,
    /// turned <paramref name="yawDegrees"/> about the vertical, inside a trigger of its own size.
    /// </summary>
    public static GameObject Create(Vector3 position, float yawDegrees, float width = 3f, string name = "DestructiveObstacle")
    {
        var obstacle = new GameObject(name);
        obstacle.transform.position = position;
        obstacle.transform.rotation = MathUtil.Yaw(yawDegrees);
        var trigger = obstacle.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(width + 0.2f, 2f, 1.4f);
        trigger.center = new Vector3(0f, 1f, 0f);

        SceneParts.Add(obstacle, "Block", PrimitiveType.Cube, new(0f, 0.45f, 0f), new(width, 0.9f, 0.9f), BarrierRed);
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * width / 3f;
            SceneParts.Add(obstacle, "Stripe" + i, PrimitiveType.Cube, new(x, 0.45f, 0f), new(width / 9f, 0.92f, 0.92f), StripeWhite, eulerDegrees: new(0f, 0f, 25f));
        }
        int spikes = Math.Max(3, (int)(width / 0.5f));
        for (int i = 0; i < spikes; i++)
        {
            float x = -width / 2f + (i + 0.5f) * width / spikes;
            SceneParts.Add(obstacle, "Spike" + i, PrimitiveType.Cone, new(x, 1.15f, 0f), new(0.3f, 0.5f, 0.3f), SpikeGrey);
        }
        SceneParts.Add(obstacle, "LampLeft", PrimitiveType.Sphere, new(-width / 2f, 1.05f, 0f), new(0.3f, 0.3f, 0.3f), LampAmber, emissive: true);
        SceneParts.Add(obstacle, "LampRight", PrimitiveType.Sphere, new(width / 2f, 1.05f, 0f), new(0.3f, 0.3f, 0.3f), LampAmber, emissive: true);

        obstacle.AddComponent<DestructiveObstacleController>();
        return obstacle;
    }
}
