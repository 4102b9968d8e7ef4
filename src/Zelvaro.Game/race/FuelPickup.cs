using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>A fuel pickup on the track: the player's car driving through it refills the tank.</summary>
public sealed class FuelPickup : MonoBehaviour, IPickupTarget
{
    public const string PlayerTag = "Player";

    static readonly Color CanRed = new(0.86f, 0.12f, 0.1f);
    static readonly Color CapYellow = new(1f, 0.8f, 0.15f);
    static readonly Color GlowGreen = new(0.3f, 1f, 0.45f, 0.35f);

    /// <summary>The autopilot drives through the pickup's centre when it lies on its line.</summary>
    public Vector3 pickupPosition => transform.position;

    /// <summary>Worth driving through while the level has a fuel gauge to fill (a hidden pickup is inactive and skipped anyway).</summary>
    public bool isAvailable => IsAlive(FuelController.Agent);

    protected override void OnTriggerEnter(Collider other)
    {
        // The car's hierarchy decides, whichever of its colliders came in.
        if (other.transform.root.gameObject.tag != PlayerTag) return;
        var gauge = FuelController.Agent;
        if (IsAlive(gauge)) gauge!.AddFuelLevel(gameObject);
    }

    /// <summary>
    /// A pickup standing at <paramref name="position"/> on the road: a red jerry can on a glowing
    /// ring, inside a trigger wide enough to catch a car passing over it.
    /// </summary>
    public static GameObject Create(Vector3 position, string name = "FuelPickup")
    {
        var pickup = new GameObject(name);
        pickup.transform.position = position;
        var trigger = pickup.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(3.5f, 3f, 3.5f);
        trigger.center = new Vector3(0f, 1.5f, 0f);

        SceneParts.Add(pickup, "Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(3f, 0.05f, 3f), GlowGreen, emissive: true);
        SceneParts.Add(pickup, "Can", PrimitiveType.Cube, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 1.1f, 0.45f), CanRed);
        SceneParts.Add(pickup, "Handle", PrimitiveType.Cube, new Vector3(0f, 1.55f, 0f), new Vector3(0.6f, 0.15f, 0.15f), CanRed);
        SceneParts.Add(pickup, "Spout", PrimitiveType.Cylinder, new Vector3(0.3f, 1.6f, 0f), new Vector3(0.16f, 0.2f, 0.16f), CapYellow);

        pickup.AddComponent<FuelPickup>();
        return pickup;
    }
}
