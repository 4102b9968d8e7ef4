using Zelvaro.Game;

namespace Zelvaro.Sdk;

/// <summary>How the simulated ad network behaves: how long it takes to answer and how long its ads hold the screen.</summary>
public sealed record SimulatedAdOptions
{
    /// <summary>Seconds of real time from a load (or the start-up) to its answer.</summary>
    public double LoadLatencySeconds { get; init; } = 0.5;

    /// <summary>Seconds an interstitial stays on screen before its close button appears.</summary>
    public double InterstitialClosableAfterSeconds { get; init; } = 2;

    /// <summary>Seconds a rewarded ad must be watched to earn its reward.</summary>
    public double RewardedViewSeconds { get; init; } = 5;

    /// <summary>The options from the build-time settings, falling back to the defaults for a missing or negative value.</summary>
    public static SimulatedAdOptions FromSettings()
    {
        var defaults = new SimulatedAdOptions();
        return new SimulatedAdOptions
        {
            LoadLatencySeconds = NonNegative(GameSettings.GetFloat("adLoadLatencySeconds", (float)defaults.LoadLatencySeconds), defaults.LoadLatencySeconds),
            InterstitialClosableAfterSeconds = NonNegative(GameSettings.GetFloat("adInterstitialClosableAfterSeconds", (float)defaults.InterstitialClosableAfterSeconds), defaults.InterstitialClosableAfterSeconds),
            RewardedViewSeconds = NonNegative(GameSettings.GetFloat("adRewardedViewSeconds", (float)defaults.RewardedViewSeconds), defaults.RewardedViewSeconds),
        };
    }

    static double NonNegative(float value, double fallback) => float.IsFinite(value) && value >= 0 ? value : fallback;
}
