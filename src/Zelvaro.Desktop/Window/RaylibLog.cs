using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log (and so to its file), never to standard
/// output, which the driver keeps for its replies alone, nor to standard error, which stays quiet in
/// a player's game. Lines raylib says before the game's log is attached wait for it.
/// </summary>
/// <remarks>
/// raylib calls back into a static function, from whichever thread logs (the audio thread too), so
/// the target is kept in a static field.
/// </remarks>
static unsafe class RaylibLog
{
    const int MaxWaiting = 256;

    static readonly ConcurrentQueue<string> Waiting = new();
    static Zelvaro.Engine.GameLog? target;

    public static void Install()
    {
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetTraceLogCallback(&Forward);
    }

    /// <summary>From now on raylib's lines go to <paramref name="log"/>, those said so far first.</summary>
    public static void Attach(Zelvaro.Engine.GameLog log)
    {
        Volatile.Write(ref target, log);
        while (Waiting.TryDequeue(out var line)) log.Write(line);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Forward(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)Rl.TraceLogLevel.Warning) return;
            var said = Rl.Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // F12's picture is the game's own; raylib's copy, sent nowhere, is not worth a line.
            if (RaylibScreenshots.IsAboutTheSink(said)) return;
            var line = "raylib: " + said;
            if (Volatile.Read(ref target) is { } log) log.Write(line);
            else if (Waiting.Count < MaxWaiting) Waiting.Enqueue(line);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
