using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// Builds a car from a few shapes to the proportions of its vehicle table entry: a body with a
/// sloping bonnet and tail, a tapered glasshouse under a roof, dark wheel arches, bumpers, a grille,
/// head and tail lights, mirrors, a wing on the sporty ones, a soft shadow, and four wheels with
/// tyres, rims and spokes. The garage and the race both build their cars here, so both use the
/// vehicle's shared ring and smoke materials. The car faces +z with its wheels on the ground at
/// y = 0; no colliders are added.
/// </summary>
public static class VehicleModels
{
    const float TyreWidth = 0.26f;

    static readonly Mesh CubeMesh = Mesh.Primitive(PrimitiveType.Cube);
    static readonly Mesh CylinderMesh = Mesh.Primitive(PrimitiveType.Cylinder);
    static readonly Material TyreMaterial = new("Tyre", new Color(0.09f, 0.09f, 0.1f));
    static readonly Material TrimMaterial = new("Trim", new Color(0.13f, 0.14f, 0.16f));
    static readonly Material WellMaterial = new("WheelWell", new Color(0.04f, 0.04f, 0.05f));
    static readonly Material HeadlightMaterial = new("Headlight", new Color(1f, 0.96f, 0.82f)) { emissive = true };
    static readonly Material TaillightMaterial = new("Taillight", new Color(0.9f, 0.08f, 0.1f)) { emissive = true };
    static readonly Material ShadowMaterial = new("CarShadow", new Color(0f, 0f, 0f, 0.9f)) { emissive = true };

    /// <summary>A model of vehicle <paramref name="index"/>, under <paramref name="parent"/> when given.</summary>
    public static VehicleModel Build(int index, Transform? parent = null)
    {
        var entry = VehicleCatalog.Get(index);
        var look = entry.look;
        var root = new GameObject(entry.name);
        if (parent != null) root.transform.SetParent(parent, false);

        float r = look.wheelRadius;
        float axle = look.length * 0.3f;
        var body = VehicleMaterials.Body(index);
        var shape = new CarShape(look);

        SceneParts.Add(root, "Shadow", Shadow(look.width + 0.3f, look.length + 0.2f), ShadowMaterial, new Vector3(0, 0.015f, 0), Vector3.One);
        SceneParts.Add(root, "Body", shape.BodyMesh(), body, Vector3.Zero, Vector3.One);
        var (wells, lips) = shape.ArchMeshes(axle);
        SceneParts.Add(root, "WheelWells", wells, WellMaterial, Vector3.Zero, Vector3.One);
        SceneParts.Add(root, "ArchLips", lips, body, Vector3.Zero, Vector3.One);
        SceneParts.Add(root, "Cabin", shape.GlassMesh(), new Material("Glass" + index, Glass(look.cabin)), Vector3.Zero, Vector3.One);
        SceneParts.Add(root, "Roof", CubeMesh, body, new Vector3(0, shape.roofY + 0.025f, shape.roofZ), new Vector3(shape.roofHalfWidth * 2 + 0.04f, 0.05f, shape.roofLength + 0.05f));
        Trim(root, shape, body);
        if (look.spoiler) Wing(root, shape, body);

        var rim = new Material("Rim" + index, Color.white);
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
        return new SpawnedVehicle(model.gameObject, VehicleCatalog.Get(index).Dynamics)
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

    /// <summary>Bumpers, grille, lights, sills and mirrors: the small parts that make the body read as a car.</summary>
    static void Trim(GameObject root, CarShape s, Material body)
    {
        float w = s.look.width, halfLength = s.look.length / 2, b = s.bottom, h = s.look.height;
        float bumper = System.Math.Min(0.14f, h * 0.26f);
        SceneParts.Add(root, "FrontBumper", CubeMesh, TrimMaterial, new Vector3(0, b + bumper / 2, halfLength + 0.01f), new Vector3(w * 0.96f, bumper, 0.12f));
        SceneParts.Add(root, "RearBumper", CubeMesh, TrimMaterial, new Vector3(0, b + bumper / 2, -halfLength - 0.01f), new Vector3(w * 0.96f, bumper, 0.12f));
        SceneParts.Add(root, "Grille", CubeMesh, TrimMaterial, new Vector3(0, b + h * 0.36f, halfLength + 0.005f), new Vector3(w * 0.34f, h * 0.16f, 0.04f));
        SceneParts.Add(root, "Sills", CubeMesh, TrimMaterial, new Vector3(0, b + 0.03f, 0), new Vector3(w + 0.02f, 0.07f, s.look.length * 0.34f));

        float lampHeight = s.look.spoiler ? 0.07f : 0.1f;
        foreach (var side in new[] { -1f, 1f })
        {
            SceneParts.Add(root, "Headlight", CubeMesh, HeadlightMaterial, s.HeadlightAt(side), new Vector3(w * 0.24f, lampHeight, 0.06f));
            SceneParts.Add(root, "Taillight", CubeMesh, TaillightMaterial, new Vector3(side * w * 0.33f, b + h * 0.6f, -halfLength - 0.012f), new Vector3(w * 0.24f, lampHeight, 0.04f));
            SceneParts.Add(root, "Mirror", CubeMesh, body, new Vector3(side * (s.glassBottomHalfWidth + 0.07f), s.roofY - s.look.cabinHeight + 0.1f, s.glassFront - 0.12f), new Vector3(0.1f, 0.07f, 0.13f));
        }
    }

    /// <summary>A rear wing on two posts with end plates, tilted a little into the wind.</summary>
    static void Wing(GameObject root, CarShape s, Material body)
    {
        float w = s.look.width, top = s.bottom + s.look.height, z = -s.look.length / 2 + 0.2f;
        var tilt = MathUtil.FromEuler(-8f, 0, 0);
        SceneParts.Add(root, "Wing", CubeMesh, body, new Vector3(0, top + 0.27f, z), new Vector3(w * 0.92f, 0.04f, 0.34f), tilt);
        foreach (var side in new[] { -1f, 1f })
        {
            SceneParts.Add(root, "WingPost", CubeMesh, TrimMaterial, new Vector3(side * w * 0.3f, top + 0.12f, z + 0.04f), new Vector3(0.05f, 0.24f, 0.1f));
            SceneParts.Add(root, "WingPlate", CubeMesh, TrimMaterial, new Vector3(side * w * 0.46f, top + 0.26f, z), new Vector3(0.03f, 0.12f, 0.38f));
        }
    }

    /// <summary>Tinted glass: the vehicle's cabin colour pulled towards a dark blue.</summary>
    static Color Glass(Color cabin) => new(cabin.r * 0.55f + 0.1f, cabin.g * 0.55f + 0.18f, cabin.b * 0.55f + 0.28f);

    /// <summary>A dark patch under the car that fades out at its edges, so the car sits on the ground.</summary>
    static Mesh Shadow(float width, float length)
    {
        float x0 = width * 0.36f, z0 = length * 0.4f, x1 = width / 2, z1 = length / 2;
        var dark = new Color(1f, 1f, 1f, 0.5f);
        var clear = new Color(1f, 1f, 1f, 0f);
        var mesh = new Mesh { name = "CarShadow" };
        mesh.SetGeometry(
            [new(-x0, 0, -z0), new(x0, 0, -z0), new(x0, 0, z0), new(-x0, 0, z0), new(-x1, 0, -z1), new(x1, 0, -z1), new(x1, 0, z1), new(-x1, 0, z1)],
            [0, 1, 2, 0, 2, 3, 4, 5, 1, 4, 1, 0, 5, 6, 2, 5, 2, 1, 6, 7, 3, 6, 3, 2, 7, 4, 0, 7, 0, 3],
            [dark, dark, dark, dark, clear, clear, clear, clear]);
        return mesh;
    }

    /// <summary>A tyre with a rim in the ring colour and a dark cross of spokes, so a spinning wheel shows it spins.</summary>
    static Transform Wheel(Transform parent, string name, Vector3 at, float radius, Material rim)
    {
        var wheel = Node(parent, name, at);
        var sideways = MathUtil.FromEuler(0, 0, 90);
        SceneParts.Add(wheel.gameObject, "Tyre", CylinderMesh, TyreMaterial, Vector3.Zero, new Vector3(radius * 2, TyreWidth, radius * 2), sideways);
        SceneParts.Add(wheel.gameObject, "Rim", CylinderMesh, rim, Vector3.Zero, new Vector3(radius * 1.3f, TyreWidth + 0.02f, radius * 1.3f), sideways);
        SceneParts.Add(wheel.gameObject, "Spoke", CubeMesh, TyreMaterial, Vector3.Zero, new Vector3(TyreWidth + 0.12f, radius * 1.2f, 0.1f));
        SceneParts.Add(wheel.gameObject, "Spoke", CubeMesh, TyreMaterial, Vector3.Zero, new Vector3(TyreWidth + 0.12f, 0.1f, radius * 1.2f));
        return wheel;
    }

    static Transform Node(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }
}
