namespace Zelvaro.Game;

/// <summary>Where the car was at <paramref name="time"/> seconds on the lap clock: its position and heading (radians about y, 0 facing +z).</summary>
public readonly record struct GhostPose(float time, Vector3 position, float yaw);
