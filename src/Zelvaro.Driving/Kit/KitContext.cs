namespace Zelvaro.Driving;

/// <summary>
/// The driving kit's hooks in one running engine: the race controller the kit reads and writes, the
/// kit the controller reads, the running race manager, who listens for vibrations and the keys that
/// drive the car. A fresh boot
/// starts with none of them.
/// </summary>
public sealed class KitContext
{
    static readonly PerEngine<KitContext> Slot = new(static _ => new KitContext());

    /// <summary>The running engine's.</summary>
    public static KitContext Current => Slot.Current;

    public IRaceFlags? RaceFlags;
    public IRaceKit? RaceKit;
    public RaceManager? RaceManager;
    public Action<float, float>? VibrationRequested;
    public DriveKeys DriveKeys = DriveKeys.Defaults;
    /// <summary>How much of the chase camera's drift blur and edge darkening the player wants, 0 to 1.</summary>
    public float MotionBlurStrength = 1f;
    /// <summary>How much of the chase camera's shake on a hit the player wants, 0 to 1.</summary>
    public float CameraShakeStrength = 1f;
}
