namespace Zelvaro.Game;

/// <summary>Where the game finds its analytics service; the host installs the real one at start-up.</summary>
public static class Analytics
{
    /// <summary>The ad network's name on every ad event the game sends.</summary>
    public const string AdSdkName = "admob";

    static volatile IAnalytics current = new InMemoryAnalytics();

    public static IAnalytics Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }
}
