using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// A traffic cone that the player's car knocks flying: it leaves the way the car pushed it, tumbles,
/// bounces once or twice and comes to rest on its side. It never slows the car; a cone is only scenery.
/// </summary>
public sealed class ConeKnock : MonoBehaviour
{
    const float Gravity = 9.81f;
    const float GroundFriction = 3f;

    static readonly Color Orange = new(1f, 0.45f, 0.08f);
    static readonly Color Band = new(0.97f, 0.97f, 0.97f);
    static readonly Color Foot = new(0.12f, 0.12f, 0.14f);

    Vector3 velocity;
    Vector3 tumbleAxis;
    float tumbled;
    bool knocked;

    public bool isKnocked => knocked;

    protected override void OnTriggerEnter(Collider other)
    {
        if (knocked || other.transform.root.gameObject.tag != RaceManager.PlayerTag) return;
        var car = other.transform.root;
        var away = transform.position - car.position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = car.forward;
        float carSpeed = (RaceManager.Instance?.player?.speedKmh ?? 30f) / 3.6f;
        var push = Vector3.Normalize(Vector3.Normalize(away) + car.forward);
        velocity = push * (2f + carSpeed * 0.7f) + new Vector3(0f, 2f + carSpeed * 0.15f, 0f);
        tumbleAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, push));
        knocked = true;
        var trigger = GetComponent<SphereCollider>();
        if (trigger != null) trigger.enabled = false;
    }

    protected override void Update()
    {
        if (!knocked) return;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var position = transform.position;
        velocity.Y -= Gravity * dt;
        position += velocity * dt;
        // Lying down, the cone rests on its wide foot's rim rather than on its point.
        float floor = 0.22f * MathF.Sin(tumbled * MathUtil.Deg2Rad);
        if (position.Y <= floor)
        {
            position.Y = floor;
            velocity.Y = velocity.Y < -1.5f ? -velocity.Y * 0.3f : 0f;
            velocity.X *= MathF.Max(0f, 1f - GroundFriction * dt);
            velocity.Z *= MathF.Max(0f, 1f - GroundFriction * dt);
        }
        transform.position = position;
        // It turns over until it lies on its side, then slides to a stop.
        if (tumbled < 90f)
        {
            float step = MathF.Min(90f - tumbled, 360f * dt);
            tumbled += step;
            transform.rotation = Quaternion.CreateFromAxisAngle(tumbleAxis, tumbled * MathUtil.Deg2Rad);
        }
        if (position.Y <= floor && velocity.LengthSquared() < 0.01f) enabled = false;
    }

    /// <summary>The cone's shape, shared by every cone of a level: a square foot, an orange cone with a white band.</summary>
    public static Mesh BuildMesh()
    {
        var mesh = new MeshBuilder();
        mesh.Box(Vector3.Zero, new Vector3(0.5f, 0.05f, 0.5f), 0f, Foot);
        mesh.Column(new Vector3(0f, 0.05f, 0f), 0.22f, 0.15f, 0.25f, 8, Orange);
        mesh.Column(new Vector3(0f, 0.3f, 0f), 0.15f, 0.11f, 0.13f, 8, Band);
        mesh.Column(new Vector3(0f, 0.43f, 0f), 0.11f, 0f, 0.3f, 8, Orange);
        return mesh.Build("Cone");
    }
}
