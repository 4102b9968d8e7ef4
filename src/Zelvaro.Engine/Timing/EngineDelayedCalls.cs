namespace Zelvaro.Engine;

/// <summary>Delayed and repeating calls (Invoke, InvokeRepeating, Destroy with a delay), on scaled time.</summary>
public sealed partial class GameEngine
{
    readonly List<DelayedCall> timers = new();

    internal void AddTimer(DelayedCall call)
    {
        call.dueAt = Clock.timeD + System.Math.Max(0f, call.delay);
        timers.Add(call);
    }

    /// <summary>Marks the calls cancelled; they leave the list after the pass, so a call may cancel others safely.</summary>
    internal void CancelTimers(MonoBehaviour owner, string? methodName)
    {
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.owner == owner && (methodName == null || t.methodName == methodName)) t.cancelled = true;
        }
    }

    internal bool HasTimer(MonoBehaviour owner, string methodName)
    {
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (!t.cancelled && t.owner == owner && t.methodName == methodName) return true;
        }
        return false;
    }

    void RunTimers()
    {
        if (timers.Count == 0) return;
        bool anyDone = false;
        // Index loop: calls added while running are due no earlier than now and may run in this pass.
        for (int i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.cancelled) { anyDone = true; continue; }
            if (Clock.timeD < t.dueAt) continue;
            if (t.owner != null && (t.owner.isDestroyed || t.owner.destroying)) { t.cancelled = true; anyDone = true; continue; }
            if (t.repeatRate > 0) t.dueAt += t.repeatRate;
            else { t.cancelled = true; anyDone = true; }
            Guard(t.action);
        }
        if (anyDone) timers.RemoveAll(static t => t.cancelled);
    }
}
