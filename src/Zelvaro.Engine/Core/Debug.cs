namespace Zelvaro.Engine;

/// <summary>
/// The game's log. Lines are kept in memory (tests and the driver read them) and copied to any
/// attached sinks (standard error, the log file).
/// </summary>
public static class Debug
{
    static readonly object gate = new();
    static readonly List<string> lines = new();
    static readonly List<Action<string>> sinks = new();

    public static void Log(object? message)
    {
        var line = message?.ToString() ?? "Null";
        Action<string>[] targets;
        lock (gate)
        {
            lines.Add(line);
            targets = sinks.ToArray();
        }
        foreach (var sink in targets)
        {
            try { sink(line); } catch { /* a broken sink must not break the game */ }
        }
    }

    public static void LogWarning(object? message) => Log(message);
    public static void LogError(object? message) => Log(message);

    public static int LineCount { get { lock (gate) return lines.Count; } }

    /// <summary>Lines from index <paramref name="since"/> on.</summary>
    public static IReadOnlyList<string> LinesSince(int since)
    {
        lock (gate)
        {
            since = System.Math.Clamp(since, 0, lines.Count);
            return lines.GetRange(since, lines.Count - since);
        }
    }

    public static bool Contains(string line) { lock (gate) return lines.Contains(line); }

    public static void AddSink(Action<string> sink) { lock (gate) sinks.Add(sink); }

    /// <summary>Forgets the kept lines and the sinks; a new host starts from a clean log.</summary>
    public static void Reset() { lock (gate) { lines.Clear(); sinks.Clear(); } }
}
