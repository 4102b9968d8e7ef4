namespace Zelvaro.Game;

/// <summary>
/// The game operations that advertisements lead to, on the race controller and the menu controller of
/// the scene in play. Each returns false, doing nothing, when the controller it needs is not in play
/// (a reward granted in the wrong scene is dropped rather than thrown on a missing controller).
/// </summary>
public interface IAdGameActions
{
    /// <summary>The race leaves to the menu.</summary>
    bool MainMenu();

    /// <summary>The race starts again.</summary>
    bool RestartGame();

    /// <summary>The won race goes on to the next level of its kind (or to the mode screen after the last).</summary>
    bool NextLevel() => false;

    /// <summary>The finished race's coins are credited once more.</summary>
    bool Watched_DoubleGold();

    /// <summary>The current level counts as passed and the race leaves to the menu.</summary>
    bool UnlockCurrentLevel();

    /// <summary>The menu adds the free-coins reward.</summary>
    bool VideoWatchReward();

    /// <summary>The garage counts one watched video toward unlocking the shown vehicle.</summary>
    bool WatchedVideo();
}

/// <summary>Where the ad code finds the game's operations; tests put their own in.</summary>
public static class AdGameActions
{
    public static IAdGameActions Current { get => GameContext.Current.AdGameActions; set => GameContext.Current.AdGameActions = value; }
}
