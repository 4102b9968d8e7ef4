using System.Text;
using Rl = Raylib_cs;

namespace Zelvaro.Desktop.Window;

/// <summary>
/// raylib takes a screenshot of its own whenever F12 is pressed: <c>screenshotNNN.png</c>, numbered
/// from 000 again in every run (so over a file of that name left from before), in the folder the game
/// was started from, which for a player is usually their home folder. The game saves F12's picture
/// into its data folder itself (<see cref="WindowHost"/>), so raylib's copy is sent where nothing can be
/// written.
/// </summary>
/// <remarks>
/// raylib has no switch for it. It prefixes the picture's name with the folder it read at InitWindow,
/// kept as the text in the buffer that <c>GetWorkingDirectory</c> fills and returns; nothing else in
/// the game asks raylib for that folder, so the text written here stays. The sink is a path under the
/// null device: on Linux and macOS no file can be opened beneath it, and on Windows it names the null
/// device itself.
/// </remarks>
static unsafe class RaylibScreenshots
{
    /// <summary>The folder raylib's own screenshots now go to.</summary>
    public static readonly string Sink = OperatingSystem.IsWindows() ? "NUL" : "/dev/null";

    /// <summary>Call once, after InitWindow.</summary>
    public static void SendToNowhere()
    {
        var buffer = Rl.Raylib.GetWorkingDirectory();
        if (buffer == null) return;
        var text = Encoding.ASCII.GetBytes(Sink + "\0");
        // raylib's buffer is a fixed one of at least 512 bytes (its longest path), whatever the folder's name.
        for (var i = 0; i < text.Length; i++) buffer[i] = (sbyte)text[i];
    }

    /// <summary>Whether raylib's log line is its report of a screenshot sent to the sink.</summary>
    public static bool IsAboutTheSink(string line) => line.Contains(Sink + "/screenshot", StringComparison.Ordinal) || line.Contains(Sink + "\\screenshot", StringComparison.Ordinal);
}
