using System.Runtime.InteropServices;
using System.Text;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Standard streams for the Windows build, which is a windowed program (no console opens beside the
/// game when a player starts it from Explorer). Started by a script with its streams redirected, it
/// uses them as they are. Started from a console, it writes into that console. Started from Explorer,
/// nobody reads what it says: the last lines are kept, and when the game cannot start (already running
/// on its folder, a folder it cannot use) the reason is shown in a message box instead of being lost.
/// </summary>
public static class WindowsConsole
{
    const int StdOutput = -11;
    const int StdError = -12;
    const uint AttachParentProcess = 0xFFFFFFFF;
    const uint IconError = 0x10;

    public static int Run(string[] args, Func<string[], int> main)
    {
        if (!OperatingSystem.IsWindows()) return main(args);
        var hasOutput = HasHandle(StdOutput);
        var hasError = HasHandle(StdError);
        if (hasOutput && hasError) return main(args);
        if (AttachConsole(AttachParentProcess) && OpenConsoleOutput() is { } console)
        {
            if (!hasOutput) Console.SetOut(console);
            if (!hasError) Console.SetError(console);
            return main(args);
        }
        var said = new LastLines(40);
        var writer = TextWriter.Synchronized(said);
        if (!hasOutput) Console.SetOut(writer);
        if (!hasError) Console.SetError(writer);
        var code = main(args);
        if (code != 0 && said.Reason() is { Length: > 0 } reason) MessageBoxW(IntPtr.Zero, reason, "Zelvaro", IconError);
        return code;
    }

    static TextWriter? OpenConsoleOutput()
    {
        try
        {
            var output = new FileStream(File.OpenHandle("CONOUT$", FileMode.Open, FileAccess.Write, FileShare.ReadWrite), FileAccess.Write);
            return TextWriter.Synchronized(new StreamWriter(output) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static bool HasHandle(int which)
    {
        var handle = GetStdHandle(which);
        return handle != IntPtr.Zero && handle != new IntPtr(-1);
    }

    [DllImport("kernel32")]
    static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool AttachConsole(uint processId);

    [DllImport("user32", CharSet = CharSet.Unicode)]
    static extern int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}

/// <summary>
/// A writer that keeps only the last lines written to it, so that a long run kept for nobody costs
/// no memory; <see cref="Reason"/> picks the game's own "zelvaro: ..." lines out of them.
/// </summary>
public sealed class LastLines(int keep) : TextWriter
{
    readonly Queue<string> lines = new();
    readonly StringBuilder current = new();

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\r') return;
        if (value != '\n')
        {
            if (current.Length < 4096) current.Append(value);
            return;
        }
        lines.Enqueue(current.ToString());
        current.Clear();
        while (lines.Count > keep) lines.Dequeue();
    }

    public IReadOnlyList<string> Lines => current.Length > 0 ? [.. lines, current.ToString()] : [.. lines];

    /// <summary>Why the game stopped, in its own words ("zelvaro: cannot start: ..."), else the last lines it said.</summary>
    public string Reason()
    {
        var all = Lines;
        var own = all.Where(line => line.StartsWith("zelvaro: ", StringComparison.Ordinal)).Select(line => line["zelvaro: ".Length..]).ToList();
        return string.Join(Environment.NewLine, own.Count > 0 ? own : all.TakeLast(10));
    }
}
