using System.Numerics;

namespace Zelvaro.Driving.AI;

/// <summary>One point of the chain the AI follows.</summary>
/// <param name="Position">Ground position (x, z).</param>
/// <param name="Braking">A braking point: faster than <see cref="AiDriverSettings.BrakingWaypointSpeedKmh"/> while steering near it, the AI brakes and raises the brake warning.</param>
/// <param name="TargetSpeedKmh">Optional speed the AI must be down to when it reaches this point.</param>
public readonly record struct AiWaypoint(Vector2 Position, bool Braking = false, float? TargetSpeedKmh = null);
