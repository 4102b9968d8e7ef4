namespace Zelvaro.Engine;

/// <summary>The running engine's log (<see cref="GameLog"/>), under the names the game's code uses.</summary>
public static class Debug
{
    public static void Log(object? message) => Engine.Current.Log.Write(message);
    public static void LogWarning(object? message) => Log(message);
    public static void LogError(object? message) => Log(message);

    public static int LineCount => Engine.Current.Log.LineCount;

    /// <summary>Lines from index <paramref name="since"/> on.</summary>
    public static IReadOnlyList<string> LinesSince(int since) => Engine.Current.Log.LinesSince(since);

    public static bool Contains(string line) => Engine.Current.Log.Contains(line);

    public static void AddSink(Action<string> sink) => Engine.Current.Log.AddSink(sink);
}
