using System.Numerics;

namespace Zelvaro.Driving.AI;

/// <summary>Something round on or near the road that the AI must steer around.</summary>
/// <param name="Centre">Ground position (x, z).</param>
/// <param name="Radius">Metres.</param>
public readonly record struct AiObstacle(Vector2 Centre, float Radius);
