using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// The translucent car that drives a recorded lap: the lap's own car, built like any other but
/// washed pale, self-lit and see-through, with no shadow and no smoke, placed every frame at the lap's pose for
/// the given time. Close to the player's car it thins out further, so it never hides the car the
/// player is driving.
/// </summary>
public sealed class GhostCar : MonoBehaviour
{
    /// <summary>How opaque the ghost is in the open.</summary>
    public const float OpenOpacity = 0.4f;

    /// <summary>How opaque it is at most while it overlaps the player's car.</summary>
    public const float OverlapOpacity = 0.12f;

    /// <summary>The pale wash over the car's own colours.</summary>
    static readonly Color Wash = new(0.72f, 0.88f, 1f);
    const float WashShare = 0.6f;

    public GhostLap lap = null!;

    /// <summary>The opacity the ghost is drawn with now.</summary>
    public float opacity { get; private set; } = OpenOpacity;

    Material[] materials = Array.Empty<Material>();
    Color[] colours = Array.Empty<Color>();

    /// <summary>A ghost of <paramref name="lap"/>, hidden until it is first shown.</summary>
    public static GhostCar Create(GhostLap lap)
    {
        var root = new GameObject("GhostCar");
        var model = VehicleModels.Build(lap.vehicleIndex, root.transform);
        // The model keeps the garage's rim and smoke colours in step; a ghost has its own look and no smoke.
        model.enabled = false;
        model.smoke.gameObject.SetActive(false);

        var ghostly = new List<Material>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.gameObject.name == "Shadow")
            {
                renderer.enabled = false;
                continue;
            }
            var material = renderer.material; // the renderer's own copy, so the player's car keeps its paint
            material.emissive = true; // self-lit, so it glows pale even over the dark asphalt
            ghostly.Add(material);
        }
        var car = root.AddComponent<GhostCar>(g =>
        {
            g.lap = lap;
            g.materials = ghostly.ToArray();
            g.colours = ghostly.Select(m => Washed(m.DisplayColor)).ToArray();
        });
        car.Paint(OpenOpacity);
        root.SetActive(false);
        return car;
    }

    static Color Washed(Color c) => new(
        c.r + (Wash.r - c.r) * WashShare,
        c.g + (Wash.g - c.g) * WashShare,
        c.b + (Wash.b - c.b) * WashShare,
        1f);

    /// <summary>
    /// Puts the ghost where the lap had the car at <paramref name="time"/>, or hides it when it is not
    /// to be <paramref name="visible"/>. <paramref name="player"/> is where the player's car is, or null.
    /// </summary>
    public GhostPose Show(float time, bool visible, Vector3? player)
    {
        var pose = lap.PoseAt(time);
        if (gameObject.activeSelf != visible) gameObject.SetActive(visible);
        if (!visible) return pose;
        transform.position = pose.position;
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.yaw);

        float wanted = OpenOpacity;
        if (player is { } p)
        {
            float apart = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(pose.position.X, pose.position.Z));
            wanted = OverlapOpacity + (OpenOpacity - OverlapOpacity) * MathUtil.Clamp01((apart - 2f) / 5f);
        }
        // Repainting bumps the materials' versions, so it is done only when the change shows.
        if (MathF.Abs(wanted - opacity) > 0.02f || (wanted == OpenOpacity && opacity != OpenOpacity)) Paint(wanted);
        return pose;
    }

    void Paint(float alpha)
    {
        opacity = alpha;
        for (int i = 0; i < materials.Length; i++)
        {
            var c = colours[i].WithAlpha(alpha);
            materials[i].SetColor("_Color", c);
            if (materials[i].HasProperty("_DiffuseColor")) materials[i].SetColor("_DiffuseColor", c);
        }
    }
}
