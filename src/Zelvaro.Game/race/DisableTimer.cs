namespace Zelvaro.Game;

/// <summary>Switches its own object off one second (scaled) after each time it is switched on: flashes, puffs, toasts.</summary>
public sealed class DisableTimer : MonoBehaviour
{
    public const float OnSeconds = 1f;

    // Every enabling schedules its own switch-off; an earlier one still pending is left to run.
    protected override void OnEnable() => Invoke(Timer, OnSeconds);

    void Timer() => gameObject.SetActive(false);
}
