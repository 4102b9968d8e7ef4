namespace Zelvaro.Game.Tests.Ads.Support;

/// <summary>Stands in for the race and menu controllers: records each game operation the ads lead to.</summary>
public sealed class RecordingGameActions : IAdGameActions
{
    public List<string> Calls { get; } = new();

    /// <summary>False plays a scene without the controller the operation needs.</summary>
    public bool ControllersPresent { get; set; } = true;

    public bool MainMenu() => Record(nameof(MainMenu));
    public bool RestartGame() => Record(nameof(RestartGame));
    public bool Watched_DoubleGold() => Record(nameof(Watched_DoubleGold));
    public bool UnlockCurrentLevel() => Record(nameof(UnlockCurrentLevel));
    public bool VideoWatchReward() => Record(nameof(VideoWatchReward));
    public bool WatchedVideo() => Record(nameof(WatchedVideo));

    bool Record(string call)
    {
        if (!ControllersPresent) return false;
        Calls.Add(call);
        return true;
    }
}
