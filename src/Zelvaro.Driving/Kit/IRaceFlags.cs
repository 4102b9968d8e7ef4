namespace Zelvaro.Driving;

/// <summary>
/// The race controller's flags as the kit sees them. The controller lives in the game, above the kit,
/// so it implements this and publishes itself in <see cref="RaceFlags.Current"/>; the kit reads the
/// race's state from here and writes what it measures back. All members are used on the main thread
/// (frame and physics steps alike).
/// </summary>
public interface IRaceFlags
{
    /// <summary>The countdown has shown "START": the lap clock runs and the car takes the player's input.</summary>
    bool gameStarted { get; }

    /// <summary>The pause panel is up; the camera shows its pause effect.</summary>
    bool gamePaused { get; }

    /// <summary>The lap is completed. The kit sets it when the car reaches the first waypoint after all the others.</summary>
    bool gameFinished { get; set; }

    /// <summary>The race is lost (time limit, destroyed car, empty tank). From then on the kit drives the car itself.</summary>
    bool gameFailed { get; }

    /// <summary>
    /// The longest the lap may take, seconds of the lap clock (the level's limit less its penalty);
    /// 0 or less for none. The lap timer tests it in every physics step.
    /// </summary>
    float lapTimeLimit { get; }

    /// <summary>The lap clock has run past <see cref="lapTimeLimit"/>: the race is lost. Called by the lap timer in the physics step it happened in.</summary>
    void TimeIsUp();

    /// <summary>
    /// Drift counting is allowed. The race controller sets it when its cooldown has run out; the kit
    /// clears it together with zeroing <see cref="driftAmount"/> when a slide ends.
    /// </summary>
    bool canDrift { get; set; }

    /// <summary>The drift counter: one per sliding wheel per physics step while <see cref="canDrift"/> is set.</summary>
    int driftAmount { get; set; }

    /// <summary>
    /// The car touched a barrier during a drift: the drift is over and must not be banked. The kit has
    /// already zeroed <see cref="driftAmount"/> and cleared <see cref="canDrift"/>.
    /// </summary>
    void LoseDrift();

    /// <summary>Written every frame: the car faces against the direction of the track.</summary>
    bool carWrongWay { get; set; }

    /// <summary>Written by the kit: a wheel is on a penalised surface. Shown to nobody; kept for the kit's own use.</summary>
    bool carPenalty { get; set; }

    /// <summary>Written by the kit: a braking point is ahead and the car is too fast for it.</summary>
    bool carBrakeWarning { get; set; }

    /// <summary>The on-screen steering buttons are the chosen layout.</summary>
    bool buttonsUIActive { get; }

    /// <summary>The tilt-steering controls are the chosen layout (steer with <c>Input.acceleration</c>).</summary>
    bool accelUIActive { get; }

    /// <summary>A finger holds the given on-screen control of the active layout. Keys and the gamepad are the kit's own business.</summary>
    bool IsHeld(RaceButton button);
}

/// <summary>The on-screen controls of the two steering layouts (the tilt layout has no steering buttons).</summary>
public enum RaceButton
{
    SteerLeft,
    SteerRight,
    Throttle,
    Brake,
    Handbrake,
}

/// <summary>Where the kit finds the race controller of the running level; null outside a race.</summary>
public static class RaceFlags
{
    /// <summary>
    /// The published controller. A controller that is a scene object counts only while it is alive in
    /// the running engine, so a controller left over from an unloaded scene or an earlier engine reads as none.
    /// </summary>
    public static IRaceFlags? Current
    {
        get => KitContext.Current.RaceFlags is Object o && !Object.IsAlive(o) ? null : KitContext.Current.RaceFlags;
        set => KitContext.Current.RaceFlags = value;
    }
}
