using System.Reflection;
using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>
/// A lap as its inputs: which level, car and colours it was driven with, on which track and by which
/// build of the game, the lap time the game gave it, and the input of every physics step from "START"
/// to the line. Replayed with the same build (<see cref="LapReplay"/>) it drives the same lap to the
/// same time, whatever the frame rate either run had. Its file form is <see cref="LapRecordFile"/>.
/// </summary>
/// <param name="gameVersion">The build that drove it (<see cref="GameVersion.Current"/>); another build's physics may differ.</param>
/// <param name="level">The level's number (its scene's build index).</param>
/// <param name="vehicleIndex">The car, as its place in the garage.</param>
/// <param name="ringColor">The car's wheel-ring colour, as the garage stored it.</param>
/// <param name="smokeColor">The car's tyre-smoke colour.</param>
/// <param name="track">The level's track signature (<see cref="GhostSplits.TrackSignature"/>).</param>
/// <param name="lapTime">The lap time the game gave the lap, seconds.</param>
/// <param name="inputs">One input per step of the lap clock, the first after "START" first.</param>
public sealed record LapRecord(
    string gameVersion, int level, int vehicleIndex, Color ringColor, Color smokeColor, ulong track, float lapTime, IReadOnlyList<InputStep> inputs)
{
    /// <summary>The recorded inputs as the tape the car's controller plays back.</summary>
    public InputTape ToTape() => new(inputs);
}

/// <summary>Which build of the game this is: lap records are replayed only by the build that drove them.</summary>
public static class GameVersion
{
    /// <summary>The game's informational version, with the source revision it was built from when the build knows it.</summary>
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
