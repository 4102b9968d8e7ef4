namespace Zelvaro.Desktop.Window;

/// <summary>
/// How the window opens. <paramref name="DriverOwnsInput"/> leaves the engine's input state to the
/// driver (scripted runs), so the real keyboard and mouse cannot disturb a scenario. A
/// <paramref name="TargetFps"/> of 0 leaves the frame rate uncapped (benchmarks). <paramref name="DataFolder"/>,
/// when the window opens before the game knows it, lets the window read its cached font atlases meanwhile.
/// With <paramref name="RememberDisplay"/> the window takes the player's display settings from the
/// game's preference store once the game is up, and keeps them; a <paramref name="TargetFps"/> given
/// with it overrides the stored frame cap for this run, and null leaves the stored one.
/// </summary>
public sealed record WindowOptions(int Width = 1280, int Height = 720, bool DriverOwnsInput = false, int? TargetFps = 60, bool Vsync = true,
    string? DataFolder = null, bool RememberDisplay = false);
