namespace Zelvaro.Tools.Reliability;

/// <summary>Reads the game's log through the driver a batch at a time and keeps every line that reports an exception.</summary>
public sealed class LogWatch(GameChannel game)
{
    int next;

    public List<string> Exceptions { get; } = new();
    public List<string> Lines { get; } = new();

    /// <summary>Reads the lines written since the last call; returns them.</summary>
    public List<string> Poll()
    {
        var reply = game.Ok(Requests.Log(next));
        next = reply.GetProperty("next").GetInt32();
        var lines = reply.GetProperty("lines").EnumerateArray().Select(l => l.GetString() ?? "").ToList();
        Lines.AddRange(lines);
        Exceptions.AddRange(lines.Where(IsException));
        return lines;
    }

    public static bool IsException(string line) => line.Contains("Exception:", StringComparison.Ordinal);
}
