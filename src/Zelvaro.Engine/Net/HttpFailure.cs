namespace Zelvaro.Engine;

/// <summary>Why a request produced no usable body.</summary>
public enum HttpFailure
{
    None,
    /// <summary>The network is switched off (<see cref="Network.internetReachability"/>); nothing was sent.</summary>
    Offline,
    /// <summary>Not an absolute http or https address; nothing was sent.</summary>
    BadAddress,
    /// <summary>Connecting, sending or reading failed.</summary>
    Network,
    /// <summary>The whole exchange did not finish within the timeout.</summary>
    Timeout,
    /// <summary>The body was larger than the size cap; reading stopped there.</summary>
    TooLarge,
    /// <summary>The server answered with a status outside 200-299.</summary>
    HttpStatus,
    /// <summary>The caller cancelled the request.</summary>
    Cancelled,
}
