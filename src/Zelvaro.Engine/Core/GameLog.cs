namespace Zelvaro.Engine;

/// <summary>
/// One engine's log. Lines are kept in memory (tests and the driver read them) and copied to the
/// attached sinks (standard error, the log file). Safe from any thread.
/// </summary>
public sealed class GameLog
{
    readonly object gate = new();
    readonly List<string> lines = new();
    readonly List<Action<string>> sinks = new();

    public void Write(object? message)
    {
        var line = message?.ToString() ?? "Null";
        Action<string>[] targets;
        lock (gate)
        {
            lines.Add(line);
            targets = sinks.Count == 0 ? Array.Empty<Action<string>>() : sinks.ToArray();
        }
        foreach (var sink in targets)
        {
            try { sink(line); } catch { /* a broken sink must not break the game */ }
        }
    }

    public int LineCount { get { lock (gate) return lines.Count; } }

    /// <summary>Lines from index <paramref name="since"/> on.</summary>
    public IReadOnlyList<string> LinesSince(int since)
    {
        lock (gate)
        {
            since = System.Math.Clamp(since, 0, lines.Count);
            return lines.GetRange(since, lines.Count - since);
        }
    }

    public bool Contains(string line) { lock (gate) return lines.Contains(line); }

    public void AddSink(Action<string> sink) { lock (gate) sinks.Add(sink); }

    /// <summary>Detaches every sink; the kept lines stay readable.</summary>
    internal void DetachSinks() { lock (gate) sinks.Clear(); }
}
