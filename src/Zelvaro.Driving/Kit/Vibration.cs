namespace Zelvaro.Driving;

/// <summary>
/// The phone's vibration on a collision. The desktop turns each request into gamepad rumble; the
/// kit's camera adds a short shake of its own. Nothing vibrates while the player has switched
/// vibration off.
/// </summary>
public static class Vibration
{
    /// <summary>The off-flag the settings write: 0 means vibration is on.</summary>
    public const string SettingKey = "VibrationActive";

    /// <summary>A request to vibrate: strength 0 to 1, and for how many seconds. Raised on the main thread.</summary>
    public static event Action<float, float>? Requested
    {
        add => KitContext.Current.VibrationRequested += value;
        remove => KitContext.Current.VibrationRequested -= value;
    }

    public static bool IsSwitchedOn => PlayerPrefs.GetInt(SettingKey, 0) == 0;

    /// <summary>Asks for a vibration when it is switched on; returns whether it was asked for.</summary>
    public static bool Vibrate(float strength, float seconds)
    {
        if (!IsSwitchedOn) return false;
        KitContext.Current.VibrationRequested?.Invoke(Math.Clamp(strength, 0f, 1f), MathF.Max(seconds, 0f));
        return true;
    }
}
