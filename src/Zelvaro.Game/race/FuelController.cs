using System.Collections;

namespace Zelvaro.Game;

/// <summary>
/// The fuel gauge of a fuel level. The tank drains from the first frame of the scene on scaled time;
/// a pickup refills it and hides itself for a while; an empty tank loses the race.
/// </summary>
public sealed class FuelController : MonoBehaviour
{
    public const float FullTank = 100f;
    public const float DefaultConsumptionPerSecond = 2f;
    public const float RefillPerPickup = 30f;
    public const float PickupHiddenSeconds = 20f;

    /// <summary>The fuel gauge of the running level; none on levels without fuel.</summary>
    static readonly SingleInstance<FuelController> Published = new();

    public static FuelController? Agent { get => Published.Current; private set => Published.Current = value; }

    /// <summary>The gauge, in tank units (0 to 100).</summary>
    public Slider? FuelLevel;

    /// <summary>Units per second of scaled time; a full tank lasts 50 s at the usual 2.</summary>
    public float consumptionPerSecond = DefaultConsumptionPerSecond;

    float mFuelValue = FullTank;

    /// <summary>The fuel left; below 0 once the tank has run dry.</summary>
    public float fuelValue => mFuelValue;

    protected override void Awake() => Agent = this;

    protected override void OnDestroy()
    {
        if (Agent == this) Agent = null;
    }

    protected override void Update() => AutoFuelConsumption();

    void AutoFuelConsumption()
    {
        mFuelValue -= consumptionPerSecond * Time.deltaTime;
        // The gauge only shows the tank; a notified change would cost an allocation every frame.
        FuelLevel?.SetValueWithoutNotify(mFuelValue);
        if (mFuelValue <= 0f)
        {
            FuelLevel?.SetValueWithoutNotify(0f);
            // Running dry loses the race, as a destroyed car does: it is no completed lap.
            var race = GameUI.manage;
            if (IsAlive(race)) race!.gameFailed = true;
        }
    }

    /// <summary>Refills the tank (never past full) and takes the pickup <paramref name="obj"/> away for 20 s.</summary>
    public void AddFuelLevel(GameObject obj)
    {
        mFuelValue = MathF.Min(mFuelValue + RefillPerPickup, FullTank);
        FuelLevel?.SetValueWithoutNotify(mFuelValue);
        StartCoroutine(HideFuelPickup(obj));
    }

    IEnumerator HideFuelPickup(GameObject obj)
    {
        obj.SetActive(false);
        yield return new WaitForSeconds(PickupHiddenSeconds);
        obj.SetActive(true);
    }
}
