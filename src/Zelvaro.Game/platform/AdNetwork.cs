namespace Zelvaro.Game;

/// <summary>
/// Where the game finds its ad network. The host installs the real one at start-up; until then (and in
/// tests that install nothing) no ad ever fills, so every ad-driven flow takes its no-ad path.
/// </summary>
public static class AdNetwork
{
    public static IAdNetwork Current { get => GameContext.Current.AdNetwork; set => GameContext.Current.AdNetwork = value; }
}
