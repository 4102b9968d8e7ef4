namespace Zelvaro.Game;

/// <summary>
/// Puffs tyre smoke from a garage car's rear wheels while they spin (after a random colour), so the
/// player sees the new smoke colour on the stand.
/// </summary>
public sealed class GarageSmokeShow : MonoBehaviour
{
    const float PuffInterval = 0.05f;

    public VehicleModel model = null!;

    Quaternion lastSpin;
    float untilNextPuff;
    int puffs;

    protected override void LateUpdate()
    {
        var spin = model.rearWheels.localRotation;
        bool spinning = spin != lastSpin;
        lastSpin = spin;
        if (!spinning) return;
        untilNextPuff -= Time.deltaTime;
        if (untilNextPuff > 0) return;
        untilNextPuff = PuffInterval;
        puffs++;
        // A fixed little sway instead of random numbers, so puffs never disturb the game's random sequence.
        var sway = (puffs % 5 - 2) * 0.15f;
        var back = model.transform.TransformDirection(new Vector3(sway, 0.25f, -1.4f));
        model.smoke.Emit(model.rearLeftContact.position, back);
        model.smoke.Emit(model.rearRightContact.position, back);
    }
}
