namespace Zelvaro.Engine;

/// <summary>The running engine's log (<see cref="GameLog"/>), under the names the game's code uses.</summary>
public static class Debug
{
    /// <summary>
    /// A line in the running engine's log. Code that runs where no engine is (a worker the window
    /// starts before the game has booted, a tool using the store on its own) writes the line to
    /// standard error instead: a line is never lost, and logging never fails.
    /// </summary>
    public static void Log(object? message)
    {
        if (GameEngine.CurrentOrNull is { } engine) engine.Log.Write(message);
        else Console.Error.WriteLine(message?.ToString() ?? "Null");
    }
    public static void LogWarning(object? message) => Log(message);
    public static void LogError(object? message) => Log(message);

    public static int LineCount => GameEngine.Current.Log.LineCount;

    /// <summary>Lines from index <paramref name="since"/> on.</summary>
    public static IReadOnlyList<string> LinesSince(int since) => GameEngine.Current.Log.LinesSince(since);

    public static bool Contains(string line) => GameEngine.Current.Log.Contains(line);

    public static void AddSink(Action<string> sink) => GameEngine.Current.Log.AddSink(sink);
}
