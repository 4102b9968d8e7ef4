namespace Zelvaro.Engine;

/// <summary>
/// The reachability the game sees. A desktop has no radio to ask, so the host sets it: `--offline`
/// and the driver's network command turn it off, and <see cref="Http"/> then refuses every request
/// at once, so that "offline" means the same thing to every caller.
/// </summary>
public static class Network
{
    public static NetworkReachability internetReachability
    {
        get => GameEngine.Current.Net.Reachability;
        set => GameEngine.Current.Net.Reachability = value;
    }

    public static bool isReachable => GameEngine.Current.Net.IsReachable;
}
