using Zelvaro.Driving;

namespace Zelvaro.Game;

/// <summary>The driver's "autopilot" command, handed to the driving kit's race manager of whatever level is running.</summary>
public sealed class AutopilotHook : IDriverAutopilot
{
    public bool TrySet(bool on, out string error) => RaceManager.TrySetAutopilot(on, out error);
}
