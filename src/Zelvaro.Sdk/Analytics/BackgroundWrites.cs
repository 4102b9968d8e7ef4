using Zelvaro.Engine;

namespace Zelvaro.Sdk;

/// <summary>
/// Runs a write step on a thread-pool thread after each <see cref="Wake"/>, one step at a time, so that
/// whoever has something to write (the game's frame) only queues it and goes on. Wakes that come while
/// a step runs fold into one more step, which then writes everything queued meanwhile in one go.
/// </summary>
public sealed class BackgroundWrites : IDisposable
{
    /// <summary>How long <see cref="Flush"/> and <see cref="Dispose"/> wait for the disk before giving up.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(10);

    readonly Action step;
    readonly string name;
    readonly object gate = new();
    long requested;
    long completed;
    bool running;
    bool disposed;

    /// <param name="step">Writes out whatever is waiting; it may run on any thread, never two at once.</param>
    /// <param name="name">Names the writer in the log when a step throws.</param>
    public BackgroundWrites(Action step, string name)
    {
        this.step = step ?? throw new ArgumentNullException(nameof(step));
        this.name = name;
    }

    /// <summary>Something is waiting to be written: a step will run soon after this call.</summary>
    public void Wake()
    {
        lock (gate)
        {
            requested++;
            if (running) return;
            running = true;
            // Once disposed nobody waits for the pool: what comes at the very end is written at once.
            if (disposed)
            {
                RunOnce(requested);
                running = false;
                return;
            }
        }
        // The flowing context carries the run's engine, so what the writes log lands in that run's log.
        ThreadPool.QueueUserWorkItem(static writes => writes.RunSteps(), this, preferLocal: false);
    }

    /// <summary>Waits until everything woken for before this call is written; false when that took longer than <see cref="FlushTimeout"/>.</summary>
    public bool Flush()
    {
        var deadline = DateTime.UtcNow + FlushTimeout;
        lock (gate)
        {
            var target = requested;
            while (completed < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return completed >= target;
            }
            return true;
        }
    }

    /// <summary>Writes what is waiting; later wakes write on the caller's thread.</summary>
    public void Dispose()
    {
        Flush();
        lock (gate) disposed = true;
    }

    void RunSteps()
    {
        while (true)
        {
            long target;
            lock (gate) target = requested;
            Step();
            lock (gate)
            {
                completed = Math.Max(completed, target);
                Monitor.PulseAll(gate);
                if (requested == target)
                {
                    running = false;
                    return;
                }
            }
        }
    }

    // Called under the gate, after disposal only.
    void RunOnce(long target)
    {
        Step();
        completed = Math.Max(completed, target);
        Monitor.PulseAll(gate);
    }

    void Step()
    {
        try { step(); }
        catch (Exception failure)
        {
            // A writer must not take the pool thread down with it; the next wake tries again.
            Debug.Log($"{name}: writing failed: {failure.GetType().Name}: {failure.Message}");
        }
    }
}
