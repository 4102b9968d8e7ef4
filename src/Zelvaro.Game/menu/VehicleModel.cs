namespace Zelvaro.Game;

/// <summary>
/// The root of one car built by <see cref="VehicleModels"/>: where its moving parts are, and the
/// keeper of its wheel and smoke colours. The rims take <see cref="VehicleMaterials.RimColor"/> and
/// the smoke emitter the smoke material's "_TintColor".
/// </summary>
public sealed class VehicleModel : MonoBehaviour
{
    public int vehicleIndex;
    /// <summary>The shared materials of the vehicle (see <see cref="VehicleMaterials"/>).</summary>
    public Material ringMaterial = null!;
    public Material smokeMaterial = null!;
    /// <summary>What the rims and spokes are painted with; this model's own.</summary>
    public Material rimDisplay = null!;

    /// <summary>Pivot on the rear axle holding both rear wheels: turning it about its x axis spins them.</summary>
    public Transform rearWheels = null!;
    /// <summary>Steering pivots of the front wheels: turn them about y to steer.</summary>
    public Transform frontLeftPivot = null!;
    public Transform frontRightPivot = null!;
    /// <summary>The front wheels themselves, inside their pivots: turn them about x to roll.</summary>
    public Transform frontLeftWheel = null!;
    public Transform frontRightWheel = null!;
    /// <summary>Where each rear tyre meets the ground, for smoke and skid marks.</summary>
    public Transform rearLeftContact = null!;
    public Transform rearRightContact = null!;
    /// <summary>The tyre smoke: its object is the model's "WheelSmokes".</summary>
    public ParticleSystem smoke = null!;
    public float wheelRadius;

    int smokeSeen = -1;

    protected override void OnEnable() => SyncColours();

    protected override void LateUpdate() => SyncColours();

    /// <summary>Brings the rims and the smoke up to the shared materials; cheap when nothing changed.</summary>
    public void SyncColours()
    {
        var rim = VehicleMaterials.RimColor(vehicleIndex);
        if (rim != rimDisplay.color) rimDisplay.color = rim;
        if (smokeMaterial.version != smokeSeen)
        {
            smoke.startColor = smokeMaterial.GetColor("_TintColor");
            smokeSeen = smokeMaterial.version;
        }
    }
}
