using System.Text.Json;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// A running game that takes driver requests: its own process (<see cref="GameProcess"/>), or a host
/// inside this process (<see cref="InProcessGame"/>, quicker to start, and its heap can be measured).
/// </summary>
public abstract class GameChannel : IDisposable
{
    /// <summary>Sends one request line, as it is (malformed or not), and returns the reply line.</summary>
    /// <exception cref="GameProcessException">The game ended, or did not answer in time.</exception>
    public abstract string SendRaw(string line);

    /// <summary>Sends one request line as bytes (which need not be UTF-8 at all; no line break among them) and returns the reply line.</summary>
    /// <exception cref="GameProcessException">The game ended, or did not answer in time.</exception>
    public abstract string SendRawBytes(byte[] line);

    /// <summary>What the game logged so far, for a failure's message.</summary>
    public abstract string Errors { get; }

    /// <summary>The memory figure this kind of game can give: the process's resident memory, or the live managed heap.</summary>
    public abstract long MemoryBytes { get; }
    public abstract string MemoryKind { get; }

    /// <summary>Sends a request and parses its reply.</summary>
    public JsonElement Send(string request)
    {
        var reply = SendRaw(request);
        try
        {
            using var document = JsonDocument.Parse(reply);
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new GameProcessException($"a reply that is not JSON: {Shorten(reply)}", Errors);
        }
    }

    /// <summary>Sends a request that must succeed.</summary>
    public JsonElement Ok(string request)
    {
        var reply = Send(request);
        if (!reply.TryGetProperty("ok", out var ok) || !ok.GetBoolean())
            throw new GameProcessException($"{Shorten(request)} was refused: {Shorten(reply.GetRawText())}", "");
        return reply;
    }

    /// <summary>Asks the game to quit as a script does; false when it did not end in time.</summary>
    public abstract bool Quit(TimeSpan timeout);

    /// <summary>The reply to the last "quit" (with its "saved"), or null when none came.</summary>
    public string? QuitReply { get; protected set; }

    public static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";

    public abstract void Dispose();
}

/// <summary>The game ended or stopped answering; the message ends with its last words, <see cref="Errors"/> holds all it logged.</summary>
public sealed class GameProcessException(string message, string errors) : Exception(message + SoakRun.Tail(errors))
{
    public string Errors { get; } = errors;
}
