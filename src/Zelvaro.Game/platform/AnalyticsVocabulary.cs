/*
 * Fixed choices that analytics calls take to classify level progress and advertisement events.
 */
namespace Zelvaro.Game;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    Show,
    FailedShow,
    RewardReceived,
}

public enum AdType
{
    RewardedVideo,
    Interstitial,
}
