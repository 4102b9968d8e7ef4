namespace Zelvaro.Engine;

/// <summary>The running engine's log (<see cref="GameLog"/>), under the names the game's code uses.</summary>
public static class Debug
{
    public static void Log(object? message) => GameEngine.Current.Log.Write(message);
    public static void LogWarning(object? message) => Log(message);
    public static void LogError(object? message) => Log(message);

    public static int LineCount => GameEngine.Current.Log.LineCount;

    /// <summary>Lines from index <paramref name="since"/> on.</summary>
    public static IReadOnlyList<string> LinesSince(int since) => GameEngine.Current.Log.LinesSince(since);

    public static bool Contains(string line) => GameEngine.Current.Log.Contains(line);

    public static void AddSink(Action<string> sink) => GameEngine.Current.Log.AddSink(sink);
}
