using Zelvaro.Driving;
using Zelvaro.Driving.AI;

namespace Zelvaro.Game;

/// <summary>The driver's "autopilot" command, handed to the driving kit's race manager of whatever level is running.</summary>
public sealed class AutopilotHook : IDriverAutopilot
{
    public bool TrySet(bool on, out string error) => RaceManager.TrySetAutopilot(on, AiDrivingStyle.Grip, out error);

    public bool TrySet(bool on, string? style, out string error)
    {
        switch (style)
        {
            case null or "grip": return RaceManager.TrySetAutopilot(on, AiDrivingStyle.Grip, out error);
            case "drift": return RaceManager.TrySetAutopilot(on, AiDrivingStyle.Drift, out error);
            default:
                error = $"\"style\" must be \"grip\" or \"drift\", not \"{style}\"";
                return false;
        }
    }
}
