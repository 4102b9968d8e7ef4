using System.Diagnostics;

namespace Zelvaro.Game;

/// <summary>
/// Named stopwatches that can be paused. The clock is passed in so that a headless run can time
/// against its virtual clock and give the same durations every run.
/// </summary>
public sealed class AnalyticsTimers
{
    sealed class Timer
    {
        public double banked;
        public double? runningSince;
    }

    readonly Func<double> clockSeconds;
    readonly Dictionary<string, Timer> timers = new(StringComparer.Ordinal);

    public AnalyticsTimers(Func<double>? clockSeconds = null)
    {
        this.clockSeconds = clockSeconds ?? WallClockSeconds;
    }

    public void Start(string key) => timers[key] = new Timer { runningSince = clockSeconds() };

    public void Pause(string key)
    {
        if (!timers.TryGetValue(key, out var timer) || timer.runningSince is not { } since) return;
        timer.banked += Since(since);
        timer.runningSince = null;
    }

    public void Resume(string key)
    {
        if (timers.TryGetValue(key, out var timer) && timer.runningSince is null)
            timer.runningSince = clockSeconds();
    }

    public double Stop(string key)
    {
        if (!timers.Remove(key, out var timer)) return 0;
        return timer.runningSince is { } since ? timer.banked + Since(since) : timer.banked;
    }

    // A clock that steps back (a host swapping clocks) must not make a duration negative.
    double Since(double since) => Math.Max(0, clockSeconds() - since);

    static double WallClockSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
