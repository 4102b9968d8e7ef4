namespace Zelvaro.Game;

/// <summary>Where the game finds its analytics service; the host installs the real one at start-up.</summary>
public static class Analytics
{
    /// <summary>The ad network's name on every ad event the game sends.</summary>
    public const string AdSdkName = "admob";

    public static IAnalytics Current { get => GameContext.Current.Analytics; set => GameContext.Current.Analytics = value; }
}
