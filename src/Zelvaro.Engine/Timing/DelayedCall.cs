/*
 * Holds one scheduled call; GameEngine sets dueAt from scaled time in AddTimer, and RunTimers runs
 * the action once that time is reached.
 */
namespace Zelvaro.Engine;

/// <summary>A call scheduled on scaled time, optionally repeating.</summary>
sealed class DelayedCall
{
    public DelayedCall(MonoBehaviour? owner, float delay, Action action, float repeatRate = 0, string? methodName = null)
    {
        this.owner = owner;
        this.delay = delay;
        this.action = action;
        this.repeatRate = repeatRate;
        this.methodName = methodName;
    }

    public readonly MonoBehaviour? owner;
    public readonly float delay;
    public readonly Action action;
    /// <summary>
    /// Above 0, it is added to dueAt at each run; otherwise the call runs once.
    /// </summary>
    public readonly float repeatRate;
    public readonly string? methodName;
    public double dueAt;
    public bool cancelled;
}
