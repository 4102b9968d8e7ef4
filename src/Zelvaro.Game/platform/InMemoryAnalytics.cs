namespace Zelvaro.Game;

/// <summary>
/// An analytics service that keeps everything it is told, in order, in memory. It is the default so
/// that tests see the game's events without any set-up; the desktop's recorder builds on it and also
/// writes each event out.
/// </summary>
public class InMemoryAnalytics : IAnalytics
{
    readonly object gate = new();
    readonly List<AnalyticsEvent> events = new();
    // The ad objects are held weakly: the game registers a fresh ad at every reload, and a registry
    // that held them all would keep every ad of the run alive. Dead entries are swept whenever the
    // list has doubled since the last sweep, so a registration stays O(1) on average.
    readonly List<(string AdUnitId, WeakReference<object> AdObject)> subscriptions = new();
    int sweepAt = MinimumSweep;
    const int MinimumSweep = 32;
    readonly AnalyticsTimers timers;
    int initializeCount;

    public InMemoryAnalytics(Func<double>? clockSeconds = null)
    {
        timers = new AnalyticsTimers(clockSeconds);
    }

    public int InitializeCount { get { lock (gate) return initializeCount; } }

    /// <summary>Every event so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events { get { lock (gate) return events.ToArray(); } }

    /// <summary>The registered ad objects still alive, in the order they registered.</summary>
    public IReadOnlyList<ImpressionSubscription> ImpressionSubscriptions
    {
        get
        {
            lock (gate)
            {
                var alive = new List<ImpressionSubscription>(subscriptions.Count);
                foreach (var (adUnitId, adObject) in subscriptions)
                    if (adObject.TryGetTarget(out var ad)) alive.Add(new ImpressionSubscription(adUnitId, ad));
                return alive;
            }
        }
    }

    public void Initialize() { lock (gate) initializeCount++; }

    public void SendProgressionEvent(ProgressionStatus status, string name) => Record(new ProgressionEvent(status, name));

    public void SendAdEvent(AdAction action, AdType type, string sdkName, string placement, double? durationSeconds = null) =>
        Record(new AdEvent(action, type, sdkName, placement, durationSeconds));

    public void StartTimer(string key) { lock (gate) timers.Start(key); }

    public void PauseTimer(string key) { lock (gate) timers.Pause(key); }

    public void ResumeTimer(string key) { lock (gate) timers.Resume(key); }

    public double StopTimer(string key) { lock (gate) return timers.Stop(key); }

    public void SubscribeImpressionRevenue(string adUnitId, object adObject)
    {
        if (adObject == null) return;
        lock (gate)
        {
            subscriptions.Add((adUnitId, new WeakReference<object>(adObject)));
            if (subscriptions.Count < sweepAt) return;
            subscriptions.RemoveAll(s => !s.AdObject.TryGetTarget(out _));
            sweepAt = Math.Max(MinimumSweep, subscriptions.Count * 2);
        }
    }

    /// <summary>
    /// Called once per event, in order and under the recorder's lock, so that whatever a subclass
    /// writes out keeps the order of <see cref="Events"/>. It must not throw.
    /// </summary>
    protected virtual void OnRecorded(AnalyticsEvent recorded) { }

    void Record(AnalyticsEvent recorded)
    {
        lock (gate)
        {
            events.Add(recorded);
            OnRecorded(recorded);
        }
    }
}
