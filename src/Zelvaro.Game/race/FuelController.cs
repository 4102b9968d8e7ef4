using System.Collections;

namespace Zelvaro.Game;

/// <summary>
/// The fuel gauge of a fuel level. The tank drains from the scene's first physics step on scaled
/// time; a pickup refills it and hides itself for a while; an empty tank loses the race. The drain
/// runs on the physics clock, as the lap timer does, and the countdown costs exactly its own length
/// of fuel, so the tank runs dry at the same moment of the lap at any frame rate.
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

    protected override void FixedUpdate() => AutoFuelConsumption();

    // The fuel the countdown has drained so far; once the race starts it is replaced by the countdown's exact share.
    float countdownDrain;
    bool raceStarted;

    void AutoFuelConsumption()
    {
        float drain = consumptionPerSecond * Time.deltaTime;
        mFuelValue -= drain;
        var race = GameUI.manage;
        bool alive = IsAlive(race);
        if (!raceStarted)
        {
            if (alive && race!.gameStarted)
            {
                // The countdown ends on a frame, which lands a little after its four seconds at some frame rates.
                raceStarted = true;
                mFuelValue += countdownDrain - consumptionPerSecond * FuelBudget.CountdownSeconds;
            }
            else countdownDrain += drain;
        }
        // The gauge only shows the tank; a notified change would cost an allocation every step.
        FuelLevel?.SetValueWithoutNotify(MathF.Max(mFuelValue, 0f));
        // Running dry loses the race, as a destroyed car does: it is no completed lap.
        if (mFuelValue <= 0f && alive) race!.Fail(RaceFailure.OutOfFuel);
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
