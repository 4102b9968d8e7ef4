namespace Zelvaro.Sdk;

/// <summary>One ad on screen: from when it may be closed and, for a rewarded ad, from when it has earned its reward.</summary>
public sealed class AdPresentation
{
    internal AdPresentation(SimulatedAd ad, double closableAt, double? rewardAt)
    {
        Ad = ad;
        ClosableAt = closableAt;
        RewardAt = rewardAt;
    }

    public SimulatedAd Ad { get; }

    /// <summary>Seconds of real time (the engine's unscaled clock) from which the player may close the ad.</summary>
    public double ClosableAt { get; }

    /// <summary>When a rewarded ad has been watched long enough; null for other kinds.</summary>
    public double? RewardAt { get; }

    public bool RewardGranted { get; internal set; }

    public bool IsClosable(double now) => now >= ClosableAt;

    /// <summary>Whole seconds still to wait for the reward (rounded up), 0 once it is earned or for other kinds.</summary>
    public int SecondsUntilReward(double now) => RewardAt is { } due && !RewardGranted ? Math.Max(0, (int)Math.Ceiling(due - now - 1e-9)) : 0;

    public int SecondsUntilClosable(double now) => Math.Max(0, (int)Math.Ceiling(ClosableAt - now - 1e-9));
}
