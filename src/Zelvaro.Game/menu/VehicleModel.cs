namespace Zelvaro.Game;

/// <summary>
/// The root of one car built by <see cref="VehicleModels"/>: where its moving parts are, and the
/// keeper of its wheel and smoke colours. The rims are drawn in the most recently set of the
/// shared ring material's "_DiffuseColor" (what the menu restores from the store) and "_Color"
/// (what a random colour sets), so a new colour shows at once and a restored one after a restart.
/// The smoke emitter takes the smoke material's "_TintColor".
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

    int ringSeen = -1;
    int smokeSeen = -1;
    Color? lastDiffuse;
    Color lastBase;

    protected override void OnEnable() => SyncColours();

    protected override void LateUpdate() => SyncColours();

    /// <summary>Brings the rims and the smoke up to the shared materials; cheap when nothing changed.</summary>
    public void SyncColours()
    {
        if (ringMaterial.version != ringSeen)
        {
            Color? diffuse = ringMaterial.HasProperty("_DiffuseColor") ? ringMaterial.GetColor("_DiffuseColor") : null;
            var basic = ringMaterial.GetColor("_Color");
            Color? shown = null;
            if (ringSeen < 0 || diffuse != lastDiffuse) shown = diffuse ?? basic;
            else if (basic != lastBase) shown = basic;
            if (shown is { } c && c != rimDisplay.color) rimDisplay.color = c;
            lastDiffuse = diffuse;
            lastBase = basic;
            ringSeen = ringMaterial.version;
        }
        if (smokeMaterial.version != smokeSeen)
        {
            smoke.startColor = smokeMaterial.GetColor("_TintColor");
            smokeSeen = smokeMaterial.version;
        }
    }
}
