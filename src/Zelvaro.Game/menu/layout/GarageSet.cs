namespace Zelvaro.Game;

/// <summary>
/// The garage's 3D set: a lit studio floor, a turntable with an amber rim, a ring of light columns,
/// and every vehicle of the table built on the stand (only the shown one is active).
/// </summary>
public static class GarageSet
{
    static readonly Mesh Cylinder = Mesh.Primitive(PrimitiveType.Cylinder);
    static readonly Mesh Cube = Mesh.Primitive(PrimitiveType.Cube);

    /// <summary>The camera rig: the camera that looks at the stand from where the orbit starts.</summary>
    public static GameObject Camera()
    {
        var rig = new GameObject("Main Camera") { tag = "MainCamera" };
        rig.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.nearClipPlane = 0.1f;
            c.farClipPlane = 80f;
            c.backgroundColor = new Color(0.07f, 0.08f, 0.12f);
            c.drawSky = false;
        });
        rig.transform.position = new Vector3(3.1f, 2.05f, 5.6f);
        rig.transform.LookAt(new Vector3(0, 0.45f, 0));
        return rig;
    }

    public static void Sun()
    {
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().ambient = 0.5f;
        sun.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -0.85f, 0.45f)), Vector3.UnitY);
    }

    /// <summary>The studio: floor, turntable and light columns. Inactive until the garage opens.</summary>
    public static GameObject Studio()
    {
        var garage = new GameObject("Garage");
        var floor = new Material("StudioFloor", new Color(0.16f, 0.18f, 0.23f));
        var table = new Material("Turntable", new Color(0.24f, 0.26f, 0.32f));
        var rim = new Material("TurntableRim", Palette.Accent) { emissive = true };
        var column = new Material("LightColumn", new Color(0.2f, 0.22f, 0.28f));
        var strip = new Material("LightStrip", new Color(0.85f, 0.9f, 1f)) { emissive = true };

        // The turntable's top is the ground (y = 0) the car's wheels and shadow stand on.
        SceneParts.Add(garage, "Floor", Cylinder, floor, new Vector3(0, -0.2f, 0), new Vector3(60f, 0.1f, 60f));
        SceneParts.Add(garage, "TurntableRim", Cylinder, rim, new Vector3(0, -0.13f, 0), new Vector3(6.4f, 0.1f, 6.4f));
        SceneParts.Add(garage, "Turntable", Cylinder, table, new Vector3(0, -0.1f, 0), new Vector3(6f, 0.1f, 6f));
        for (int i = 0; i < 10; i++)
        {
            var angle = i * MathF.Tau / 10f;
            var at = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 13f;
            var yaw = MathUtil.Yaw(angle * MathUtil.Rad2Deg);
            // Low enough that, seen across the stand, no column reaches up behind the name and counter.
            SceneParts.Add(garage, "Column", Cube, column, at + new Vector3(0, 1.35f, 0), new Vector3(1.2f, 3.1f, 0.5f), yaw);
            SceneParts.Add(garage, "Strip", Cube, strip, at + new Vector3(0, 1.35f, 0) - Vector3.Normalize(at) * 0.27f, new Vector3(0.18f, 2.5f, 0.06f), yaw);
        }
        garage.SetActive(false);
        return garage;
    }

    /// <summary>Every vehicle of the table on the stand under <paramref name="pivot"/>, all hidden; the garage's smoke show on each.</summary>
    public static VehicleModel[] Vehicles(Transform pivot)
    {
        var models = new VehicleModel[VehicleCatalog.Count];
        for (int i = 0; i < models.Length; i++)
        {
            var model = VehicleModels.Build(i, pivot);
            model.transform.localRotation = MathUtil.Yaw(-25f);
            model.gameObject.AddComponent<GarageSmokeShow>(s => s.model = model);
            model.gameObject.SetActive(false);
            models[i] = model;
        }
        return models;
    }
}
