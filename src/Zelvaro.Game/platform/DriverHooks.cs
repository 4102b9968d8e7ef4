namespace Zelvaro.Game;

/// <summary>
/// Where the parts of the game that a driver script can operate make themselves known. The driver
/// lives in the desktop executable, which the game cannot see, so the game (or the SDK stand-ins)
/// registers an implementation here and the driver's commands go through it. Nothing registered
/// means the thing does not exist yet in this run, and the driver says so.
/// </summary>
public static class DriverHooks
{
    /// <summary>The running ad network, for the "ads" and "ad close" commands; null while there is none.</summary>
    public static IDriverAds? Ads { get => GameContext.Current.DriverAds; set => GameContext.Current.DriverAds = value; }

    /// <summary>The kit's AI for the player's vehicle, for the "autopilot" command; null while no vehicle is in play.</summary>
    public static IDriverAutopilot? Autopilot { get => GameContext.Current.DriverAutopilot; set => GameContext.Current.DriverAutopilot = value; }
}

/// <summary>The ad network as a driver script sees it. Called on the main thread, between frames.</summary>
public interface IDriverAds
{
    /// <summary>The advertisement on screen now, or null.</summary>
    DriverAdView? Showing { get; }

    /// <summary>The advertisements loaded and ready to show, in any order the network likes.</summary>
    IReadOnlyList<DriverAdView> Loaded { get; }

    /// <summary>
    /// Presses the close button of the advertisement on screen, as the player would. False, with the
    /// reason, when no advertisement is shown or it cannot be closed yet.
    /// </summary>
    bool TryClose(out string error);
}

/// <summary>One advertisement: its kind ("interstitial", "rewarded", "appopen", "banner") and its ad unit id.</summary>
public sealed record DriverAdView(string Kind, string Unit);

/// <summary>Lets a script hand the player's vehicle to the kit's AI. Called on the main thread, between frames.</summary>
public interface IDriverAutopilot
{
    /// <summary>Starts (true) or stops (false) the AI driving; false, with the reason, when it cannot.</summary>
    bool TrySet(bool on, out string error);

    /// <summary>
    /// The same, driving in a named style: "grip" (the clean line, as without a style) or "drift"
    /// (sideways through the bends). False, with the reason, for a style it does not know.
    /// </summary>
    bool TrySet(bool on, string? style, out string error)
    {
        if (style is null or "grip") return TrySet(on, out error);
        error = $"this autopilot drives only the \"grip\" style, not \"{style}\"";
        return false;
    }
}
