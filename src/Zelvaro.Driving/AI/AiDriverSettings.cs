namespace Zelvaro.Driving.AI;

/// <summary>How the AI takes the corners: on the tyres' grip, or sideways.</summary>
public enum AiDrivingStyle
{
    /// <summary>Within grip, easing off whenever the tail steps out: the quickest clean line.</summary>
    Grip,

    /// <summary>Flicks the car sideways into the bends with the handbrake and holds the slide on the throttle.</summary>
    Drift,
}

/// <summary>How the AI drives. Distances in metres, speeds in km/h.</summary>
public sealed record AiDriverSettings
{
    /// <summary>Width of the road around the chain; the AI moves its line at most to within half a car's width plus a margin of the edges.</summary>
    public float RoadWidth { get; init; } = 10f;

    /// <summary>Distance to the point steered at, standing still.</summary>
    public float LookAheadBase { get; init; } = 6f;

    /// <summary>Extra look-ahead per km/h of speed.</summary>
    public float LookAheadPerKmh { get; init; } = 0.12f;

    /// <summary>Share of the tyres' grip the AI plans to use in corners.</summary>
    public float CornerGripUse { get; init; } = 0.97f;

    /// <summary>Share of the car's best deceleration the AI plans its braking with.</summary>
    public float BrakingUse { get; init; } = 0.9f;

    /// <summary>Above this speed, steering near a braking waypoint makes the AI brake and raise the brake warning.</summary>
    public float BrakingWaypointSpeedKmh { get; init; } = 70f;

    /// <summary>Steer input beyond which the car counts as steering for the braking-waypoint rule.</summary>
    public float SteeringThreshold { get; init; } = 0.1f;

    /// <summary>How far before a braking waypoint the rule applies (it also holds for a few metres after it).</summary>
    public float BrakingZone { get; init; } = 40f;

    /// <summary>Gap kept between the car's side and an obstacle.</summary>
    public float ObstacleClearance { get; init; } = 1.2f;

    /// <summary>Speed limit while an obstacle is being passed.</summary>
    public float AvoidingSpeedKmh { get; init; } = 95f;

    /// <summary>How it takes the corners when it starts driving.</summary>
    public AiDrivingStyle Style { get; init; } = AiDrivingStyle.Grip;

    /// <summary>How far ahead obstacles and pickups are taken into account.</summary>
    public float FeatureHorizon { get; init; } = 90f;
}
