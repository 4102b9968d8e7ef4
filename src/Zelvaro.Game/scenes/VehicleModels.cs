using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// Builds a car from a few shapes — body, cabin, optional wing, lights and four wheels with tyres,
/// rims and spokes — to the proportions of its vehicle table entry. The garage and the race both
/// build their cars here, so both use the vehicle's shared ring and smoke materials.
/// The car faces +z with its wheels on the ground at y = 0; no colliders are added.
/// </summary>
public static class VehicleModels
{
    const float TyreWidth = 0.26f;

    static readonly Mesh CubeMesh = Mesh.Primitive(PrimitiveType.Cube);
    static readonly Mesh CylinderMesh = Mesh.Primitive(PrimitiveType.Cylinder);
    static readonly Material TyreMaterial = new("Tyre", new Color(0.09f, 0.09f, 0.1f));
    static readonly Material HeadlightMaterial = new("Headlight", new Color(1f, 0.96f, 0.82f)) { emissive = true };
    static readonly Material TaillightMaterial = new("Taillight", new Color(0.9f, 0.08f, 0.1f)) { emissive = true };

    /// <summary>A model of vehicle <paramref name="index"/>, under <paramref name="parent"/> when given.</summary>
    public static VehicleModel Build(int index, Transform? parent = null)
    {
        var entry = VehicleCatalog.Get(index);
        var look = entry.look;
        var root = new GameObject(entry.name);
        if (parent != null) root.transform.SetParent(parent, false);

        float r = look.wheelRadius;
        float bodyBottom = r * 0.85f;
        float bodyTop = bodyBottom + look.height;
        var body = VehicleMaterials.Body(index);
        var cabin = VehicleMaterials.Cabin(index);

        Part(root, "Body", CubeMesh, body, new Vector3(0, bodyBottom + look.height / 2, 0), new Vector3(look.width, look.height, look.length));
        Part(root, "Cabin", CubeMesh, cabin,
            new Vector3(0, bodyTop + look.cabinHeight / 2, look.cabinOffset),
            new Vector3(look.width * 0.82f, look.cabinHeight, look.cabinLength));
        Part(root, "Bumper", CubeMesh, TyreMaterial, new Vector3(0, bodyBottom + 0.08f, look.length / 2 + 0.03f), new Vector3(look.width * 0.96f, 0.16f, 0.08f));
        if (look.spoiler)
        {
            float wingZ = -look.length / 2 + 0.22f;
            Part(root, "Wing", CubeMesh, body, new Vector3(0, bodyTop + 0.26f, wingZ), new Vector3(look.width * 0.92f, 0.05f, 0.32f));
            foreach (var side in new[] { -1f, 1f })
                Part(root, "WingPost", CubeMesh, TyreMaterial, new Vector3(side * look.width * 0.3f, bodyTop + 0.12f, wingZ), new Vector3(0.06f, 0.24f, 0.1f));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            float lightY = bodyBottom + look.height * 0.62f;
            Part(root, "Headlight", CubeMesh, HeadlightMaterial, new Vector3(side * look.width * 0.32f, lightY, look.length / 2 + 0.01f), new Vector3(look.width * 0.2f, 0.1f, 0.03f));
            Part(root, "Taillight", CubeMesh, TaillightMaterial, new Vector3(side * look.width * 0.34f, lightY, -look.length / 2 - 0.01f), new Vector3(look.width * 0.18f, 0.08f, 0.03f));
        }

        var rim = new Material("Rim" + index, Color.white);
        float axle = look.length * 0.3f;
        float halfTrack = look.width / 2 - TyreWidth / 2 + 0.04f;

        var frontLeftPivot = Node(root.transform, "FrontLeft", new Vector3(-halfTrack, r, axle));
        var frontRightPivot = Node(root.transform, "FrontRight", new Vector3(halfTrack, r, axle));
        var frontLeftWheel = Wheel(frontLeftPivot, "Wheel", Vector3.Zero, r, rim);
        var frontRightWheel = Wheel(frontRightPivot, "Wheel", Vector3.Zero, r, rim);

        var rearWheels = Node(root.transform, "RearWheels", new Vector3(0, r, -axle));
        Wheel(rearWheels, "RearLeft", new Vector3(-halfTrack, 0, 0), r, rim);
        Wheel(rearWheels, "RearRight", new Vector3(halfTrack, 0, 0), r, rim);
        var rearLeftContact = Node(root.transform, "RearLeftContact", new Vector3(-halfTrack, 0.05f, -axle));
        var rearRightContact = Node(root.transform, "RearRightContact", new Vector3(halfTrack, 0.05f, -axle));

        var smokeObject = new GameObject("WheelSmokes");
        smokeObject.transform.SetParent(root.transform, false);
        smokeObject.transform.localPosition = new Vector3(0, 0.1f, -axle);
        var smoke = smokeObject.AddComponent<ParticleSystem>();
        smoke.maxParticles = QualityLevels.Current.particleBudget;

        return root.AddComponent<VehicleModel>(m =>
        {
            m.vehicleIndex = index;
            m.ringMaterial = VehicleMaterials.Ring(index);
            m.smokeMaterial = VehicleMaterials.Smoke(index);
            m.rimDisplay = rim;
            m.rearWheels = rearWheels;
            m.frontLeftPivot = frontLeftPivot;
            m.frontRightPivot = frontRightPivot;
            m.frontLeftWheel = frontLeftWheel;
            m.frontRightWheel = frontRightWheel;
            m.rearLeftContact = rearLeftContact;
            m.rearRightContact = rearRightContact;
            m.smoke = smoke;
            m.wheelRadius = r;
        });
    }

    /// <summary>
    /// The race's vehicle factory (a <see cref="VehicleFactory"/>): the model of vehicle
    /// <paramref name="index"/> under the kit's vehicle root, with its handling and moving parts.
    /// </summary>
    public static SpawnedVehicle Spawn(int index, Transform vehicleRoot)
    {
        var model = Build(index, vehicleRoot);
        return new SpawnedVehicle(model.gameObject, VehicleCatalog.Get(index).Spec)
        {
            frontLeftPivot = model.frontLeftPivot,
            frontRightPivot = model.frontRightPivot,
            frontLeftWheel = model.frontLeftWheel,
            frontRightWheel = model.frontRightWheel,
            rearWheels = model.rearWheels,
            wheelRadius = model.wheelRadius,
            smoke = model.smoke,
        };
    }

    /// <summary>A tyre with a rim in the ring colour and a dark cross of spokes, so a spinning wheel shows it spins.</summary>
    static Transform Wheel(Transform parent, string name, Vector3 at, float radius, Material rim)
    {
        var wheel = Node(parent, name, at);
        var sideways = MathUtil.FromEuler(0, 0, 90);
        Part(wheel.gameObject, "Tyre", CylinderMesh, TyreMaterial, Vector3.Zero, new Vector3(radius * 2, TyreWidth, radius * 2), sideways);
        Part(wheel.gameObject, "Rim", CylinderMesh, rim, Vector3.Zero, new Vector3(radius * 1.3f, TyreWidth + 0.02f, radius * 1.3f), sideways);
        Part(wheel.gameObject, "Spoke", CubeMesh, TyreMaterial, Vector3.Zero, new Vector3(TyreWidth + 0.12f, radius * 1.2f, 0.1f));
        Part(wheel.gameObject, "Spoke", CubeMesh, TyreMaterial, Vector3.Zero, new Vector3(TyreWidth + 0.12f, 0.1f, radius * 1.2f));
        return wheel;
    }

    static Transform Node(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
