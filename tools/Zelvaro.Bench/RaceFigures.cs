namespace Zelvaro.Bench;

/// <summary>What one headless autopilot race in one style measured (and the drift coins it banked), from the autopilot taking the wheel to the end of the race.</summary>
public sealed record RaceFigures(
    int Level,
    string Style,
    string Outcome,
    long Frames,
    double SimulatedSeconds,
    double WallSeconds,
    long MainThreadBytes,
    long AllThreadBytes,
    int Gen0,
    int Gen1,
    int Gen2,
    int Exceptions,
    int DriftCoins)
{
    public double SpeedUp => WallSeconds > 0 ? SimulatedSeconds / WallSeconds : 0;
    public double BytesPerFrame => Frames > 0 ? (double)MainThreadBytes / Frames : 0;
    public double AllThreadBytesPerFrame => Frames > 0 ? (double)AllThreadBytes / Frames : 0;
}
