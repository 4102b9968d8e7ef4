namespace Zelvaro.Driving;

/// <summary>How the player steers: <see cref="Simple"/> is the keyboard-only editor mode; <see cref="Mobile"/> adds the on-screen layouts.</summary>
public enum ControlMode
{
    Simple = 1,
    Mobile = 2,
}

/// <summary>
/// What the race controller needs of the kit: the race manager's control mode, the player's lap
/// timer and the chase camera. The kit's race manager publishes it in <see cref="RaceKit.Current"/>
/// when the level is built, before the race controller starts.
/// </summary>
public interface IRaceKit
{
    /// <summary>The race manager's control mode. In <see cref="ControlMode.Mobile"/> the controller shows the layout stored under "ControlMode".</summary>
    ControlMode controlMode { get; }

    /// <summary>
    /// The player's lap timer: seconds of the physics clock since the race started ("START"), standing
    /// at 0 before it, reset to 0 when the lap is completed and standing at the time limit once it ran out.
    /// </summary>
    float currentLapTime { get; }

    /// <summary>The player's best lap: 0 until a lap is completed, then the time of that lap.</summary>
    float bestLapTime { get; }

    /// <summary>The player's car's speed, km/h.</summary>
    float speedKmh { get; }

    /// <summary>The gear the player's car has engaged: 1 and up forward, -1 in reverse.</summary>
    int gear { get; }

    /// <summary>How full the player's drift boost is, 0 to 1: what its drifts have charged and it has not yet spent.</summary>
    float boostShare { get; }

    /// <summary>The chase camera moves on to its next view.</summary>
    void SwitchView();
}

/// <summary>
/// What a destructive obstacle needs of the kit's damage component on the vehicle's root object:
/// its crash sound, which lives on a child object so the obstacle can silence it by switching that object off.
/// </summary>
public interface IVehicleDamage
{
    AudioSource? crashSound { get; }
}

/// <summary>Where the race controller finds the kit of the running level; null when the level has none.</summary>
public static class RaceKit
{
    /// <summary>The published kit; one that is a scene object counts only while it is alive in the running engine.</summary>
    public static IRaceKit? Current
    {
        get => KitContext.Current.RaceKit is Object o && !Object.IsAlive(o) ? null : KitContext.Current.RaceKit;
        set => KitContext.Current.RaceKit = value;
    }
}
