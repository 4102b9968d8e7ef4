using System.Diagnostics;

namespace Zelvaro.Sdk;

/// <summary>
/// Copies to the clipboard through the desktop's clipboard program (wl-copy under Wayland, xclip
/// under X11). The program is started directly, never through a shell, with its arguments as a list;
/// the text travels on its standard input, so nothing in it can become a command or an option.
/// </summary>
public sealed class ProgramClipboard : IClipboard
{
    static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(3);

    readonly string program;
    readonly string[] arguments;

    public ProgramClipboard(string program, params string[] arguments)
    {
        this.program = program;
        this.arguments = arguments;
    }

    public string Program => program;

    /// <summary>The clipboard program of this session, or null when none is installed or there is no display.</summary>
    public static ProgramClipboard? Detect()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && FindOnPath("wl-copy") is { } wlCopy)
            return new ProgramClipboard(wlCopy);
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && FindOnPath("xclip") is { } xclip)
            return new ProgramClipboard(xclip, "-selection", "clipboard");
        return null;
    }

    static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public bool TryCopy(string text, out string failure)
    {
        failure = "";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            // Both programs stay behind to serve the selection; their output must never reach ours,
            // which carries the driver's replies in drive mode.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                failure = $"{program} did not start";
                return false;
            }
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            if (!process.WaitForExit(ExitWait))
            {
                process.Kill();
                failure = $"{program} did not finish within {ExitWait.TotalSeconds:0} s";
                return false;
            }
            if (process.ExitCode != 0)
            {
                failure = $"{program} exited with code {process.ExitCode}";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            failure = $"{program} could not be run: {e.Message}";
            return false;
        }
    }
}
