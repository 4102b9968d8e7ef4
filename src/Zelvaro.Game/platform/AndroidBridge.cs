namespace Zelvaro.Game;

/// <summary>
/// Where the host installs the bridge to the phone's Java classes. Null means there is none (the
/// game runs where Android is not there and nothing stands in for it); callers then skip what needs it.
/// </summary>
public static class AndroidBridge
{
    /// <summary>The engine's own player class, whose static "currentActivity" is the running activity.</summary>
    public const string PlayerClass = "com.zelvaro.engine.ZelvaroPlayer";

    public static IAndroidBridge? Current { get => GameContext.Current.AndroidBridge; set => GameContext.Current.AndroidBridge = value; }
}
