namespace Zelvaro.Game;

/// <summary>Spins a decorative object about the vertical at 100 degrees per second of scaled time, so it stops while the game is paused.</summary>
public sealed class Rotate : MonoBehaviour
{
    public const float DegreesPerSecond = 100f;

    Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        // Kept within a turn: the spin goes on for a whole race without losing precision.
        angle.Y = MathUtil.Wrap360(angle.Y);
        transform.eulerAngles = angle;
    }
}
