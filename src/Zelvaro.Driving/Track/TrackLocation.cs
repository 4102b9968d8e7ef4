using System.Numerics;

namespace Zelvaro.Driving.Track;

/// <summary>Where a ground point (x, z) lies relative to a centreline.</summary>
/// <param name="Progress">Metres along the centreline from its first point to the nearest point, 0 up to the length.</param>
/// <param name="Lateral">Signed metres from the centreline; positive to the right of the direction of travel.</param>
/// <param name="Distance">Unsigned metres from the point to the nearest point of the centreline.</param>
/// <param name="Segment">Index of the nearest centreline segment (from sample Segment to sample Segment + 1).</param>
/// <param name="ClosestPoint">The nearest point on the centreline.</param>
/// <param name="Tangent">Unit direction of travel of that segment.</param>
public readonly record struct TrackLocation(
    float Progress,
    float Lateral,
    float Distance,
    int Segment,
    Vector2 ClosestPoint,
    Vector2 Tangent);
