namespace Zelvaro.Engine;

/// <summary>
/// The reachability the game sees. A desktop has no radio to ask, so the host sets it: `--offline`
/// and the driver's network command turn it off, and <see cref="Http"/> then refuses every request
/// at once, so that "offline" means the same thing to every caller.
/// </summary>
public static class Network
{
    // Written by the driver's thread, read by request threads: keep it visible across threads.
    static volatile NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static NetworkReachability internetReachability
    {
        get => reachability;
        set => reachability = value;
    }

    public static bool isReachable => reachability != NetworkReachability.NotReachable;
}
