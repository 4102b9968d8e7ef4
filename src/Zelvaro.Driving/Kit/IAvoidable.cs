namespace Zelvaro.Driving;

/// <summary>
/// Something on the track that the autopilot must steer around, such as an obstacle that wrecks a
/// car. Implement it on a component of the obstacle; the autopilot finds every such component in the
/// scene and ignores it while its object is inactive.
/// </summary>
public interface IAvoidable
{
    /// <summary>Where the obstacle stands, in world space (only x and z are used).</summary>
    Vector3 avoidCentre { get; }

    /// <summary>Metres around <see cref="avoidCentre"/> that the car's side must stay out of; the autopilot adds its own clearance.</summary>
    float avoidRadius { get; }
}
