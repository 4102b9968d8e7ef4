namespace Zelvaro.Driving.Track;

/// <summary>What a wheel stands on. The order runs from most grip to least.</summary>
public enum TrackSurface
{
    Road = 0,
    Kerb = 1,
    Grass = 2,
}
