namespace Zelvaro.Driving;

/// <summary>
/// Something the autopilot drives through when it lies on its line, such as a fuel pickup. Implement
/// it on a component of the pickup; the autopilot skips it while its object is inactive or while it
/// says it is not available.
/// </summary>
public interface IPickupTarget
{
    /// <summary>Where the car should pass, in world space (only x and z are used).</summary>
    Vector3 pickupPosition { get; }

    /// <summary>The pickup can be taken now.</summary>
    bool isAvailable { get; }
}
