namespace Zelvaro.Game;

/// <summary>
/// The analytics service as the game uses it. Calls report nothing back and the game never checks
/// them, so an implementation must not throw.
/// </summary>
public interface IAnalytics
{
    void Initialize();

    void SendProgressionEvent(ProgressionStatus status, string name);

    /// <param name="sdkName">The ad network's name; the game always passes <see cref="Analytics.AdSdkName"/>.</param>
    /// <param name="placement">The ad unit id of the advertisement concerned.</param>
    /// <param name="durationSeconds">How long the ad was on screen, when the caller timed it.</param>
    void SendAdEvent(AdAction action, AdType type, string sdkName, string placement, double? durationSeconds = null);

    /// <summary>Starts (or restarts from zero) the timer under <paramref name="key"/>.</summary>
    void StartTimer(string key);

    void PauseTimer(string key);

    void ResumeTimer(string key);

    /// <summary>Ends the timer and returns the seconds it ran, pauses excluded; 0 for a timer never started.</summary>
    double StopTimer(string key);

    /// <summary>Hands an ad object to the impression-revenue listener under its ad unit id.</summary>
    void SubscribeImpressionRevenue(string adUnitId, object adObject);
}
