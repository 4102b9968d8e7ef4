namespace Zelvaro.Game;

/// <summary>
/// A vehicle's intact body and its pre-broken twin. A destructive obstacle swaps one for the other;
/// nothing swaps them back in the same scene.
/// </summary>
public sealed class FracturedBody : MonoBehaviour
{
    public GameObject? NormalBody;
    /// <summary>The broken body; inactive until the car is destroyed.</summary>
    public GameObject? FractureBody;

    public void SetDestruction()
    {
        NormalBody?.SetActive(false);
        FractureBody?.SetActive(true);
    }

    static readonly Color Underbody = new(0.16f, 0.16f, 0.18f);
    static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    static readonly Color Fireball = new(1f, 0.55f, 0.12f, 0.65f);
    static readonly Vector3 ReferenceSize = new(1.8f, 1.3f, 4.2f);

    /// <summary>
    /// Gives a vehicle its broken body: a few tilted, scattered cubes in the car's paint under an
    /// inactive "FractureBody" child of <paramref name="vehicleRoot"/>, with a fireball that burns for
    /// a second. <paramref name="size"/> is the car's width, height and length. The destruction sound
    /// is the root's audio source; one is added when the root has none, so keep engine and tyre
    /// sounds on child objects.
    /// </summary>
    public static FracturedBody Attach(GameObject vehicleRoot, GameObject normalBody, Color paint, Vector3 size)
    {
        var s = new Vector3(size.X / ReferenceSize.X, size.Y / ReferenceSize.Y, size.Z / ReferenceSize.Z);
        var darkPaint = new Color(paint.r * 0.6f, paint.g * 0.6f, paint.b * 0.6f, paint.a);

        var broken = new GameObject("FractureBody");
        broken.transform.SetParent(vehicleRoot.transform, false);
        broken.SetActive(false);
        Piece(broken, "Chassis", PrimitiveType.Cube, s, new(0f, 0.3f, 0f), new(1.7f, 0.35f, 3.6f), Underbody, new(4f, 8f, -6f));
        Piece(broken, "Cabin", PrimitiveType.Cube, s, new(0.2f, 0.8f, -0.3f), new(1.4f, 0.6f, 1.7f), darkPaint, new(-12f, 20f, 14f));
        Piece(broken, "Hood", PrimitiveType.Cube, s, new(-0.7f, 0.85f, 1.9f), new(1.6f, 0.12f, 1.2f), paint, new(35f, -25f, 20f));
        Piece(broken, "Trunk", PrimitiveType.Cube, s, new(0.8f, 0.4f, -2.3f), new(1.5f, 0.3f, 0.9f), paint, new(-20f, 30f, -15f));
        Piece(broken, "Door", PrimitiveType.Cube, s, new(-1.5f, 0.2f, 0.2f), new(0.1f, 0.6f, 1.1f), paint, new(0f, 40f, 70f));
        Piece(broken, "LooseWheel", PrimitiveType.Cylinder, s, new(1.7f, 0.12f, 1.7f), new(0.7f, 0.12f, 0.7f), Tyre, new(0f, 0f, 8f));
        Piece(broken, "CrashFlash", PrimitiveType.Sphere, s, new(0f, 1f, 0f), new(3f, 3f, 3f), Fireball, null, emissive: true)
            .AddComponent<DisableTimer>();

        if (vehicleRoot.GetComponent<AudioSource>() == null)
            vehicleRoot.AddComponent<AudioSource>().clip = new AudioClip("car-destroyed", 1.2f, SoundKind.Crash);

        return vehicleRoot.AddComponent<FracturedBody>(b =>
        {
            b.NormalBody = normalBody;
            b.FractureBody = broken;
        });
    }

    static GameObject Piece(GameObject parent, string name, PrimitiveType shape, Vector3 scale, Vector3 at, Vector3 size, Color color, Vector3? tilt, bool emissive = false) =>
        SceneParts.Add(parent, name, shape, at * scale, size * scale, color, emissive, tilt);
}
