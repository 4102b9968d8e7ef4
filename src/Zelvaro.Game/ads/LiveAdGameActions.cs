/*
 * Forwards each operation to the race or menu controller, looked up afresh on every call, so a
 * scene change between showing an ad and paying its reward is noticed at payment.
 */
namespace Zelvaro.Game;

/// <summary>The game's own operations: the running race's controller and the menu's controller, when they are in play.</summary>
public sealed class LiveAdGameActions : IAdGameActions
{
    static GameUI? Race => Object.IsAlive(GameUI.manage) ? GameUI.manage : null;

    /// <summary>
    /// The Game. prefix is needed because plain MainMenu in an expression here means this class's
    /// own method.
    /// </summary>
    static Game.MainMenu? Menu => Object.IsAlive(Game.MainMenu.Agent) ? Game.MainMenu.Agent : null;

    public bool MainMenu() => Run(Race, race => race.MainMenu());

    public bool RestartGame() => Run(Race, race => race.RestartGame());

    public bool NextLevel() => Run(Race, race => race.NextLevel());

    public bool Watched_DoubleGold() => Run(Race, race => race.Watched_DoubleGold());

    public bool UnlockCurrentLevel() => Run(Race, race => race.UnlockCurrentLevel());

    public bool VideoWatchReward() => Run(Menu, menu => menu.VideoWatchReward());

    public bool WatchedVideo() => Run(Menu, menu => menu.WatchedVideo());

    /// <summary>
    /// True says only that the action returned; an exception it throws reaches the caller.
    /// </summary>
    static bool Run<T>(T? controller, Action<T> action) where T : class
    {
        if (controller == null) return false;
        action(controller);
        return true;
    }
}
