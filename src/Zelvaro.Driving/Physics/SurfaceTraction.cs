using Zelvaro.Driving.Track;

namespace Zelvaro.Driving.Physics;

/// <summary>How each surface changes a tyre's grip and holds the car back.</summary>
static class SurfaceTraction
{
    /// <summary>Multiplier on the tyre's friction.</summary>
    public static float Grip(TrackSurface surface) => surface switch
    {
        TrackSurface.Kerb => 0.95f,
        TrackSurface.Grass => 0.6f,
        _ => 1f,
    };

    /// <summary>Rolling resistance added to the car's own, as a share of the wheel's load.</summary>
    public static float ExtraRolling(TrackSurface surface) => surface switch
    {
        TrackSurface.Kerb => 0.01f,
        TrackSurface.Grass => 0.06f,
        _ => 0f,
    };

    /// <summary>Resistance that grows with speed (grass drags at the tyres), share of the load per m/s.</summary>
    public static float SpeedDrag(TrackSurface surface) => surface == TrackSurface.Grass ? 0.012f : 0f;
}
