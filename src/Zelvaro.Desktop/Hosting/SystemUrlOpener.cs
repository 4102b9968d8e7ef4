using System.Diagnostics;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Opens a web link with the desktop's own handler. The link travels as one argument to the opener
/// program and never through a shell, so nothing in it is interpreted as a command; only http and
/// https links are accepted here as well, whoever calls. The opener's own output is swallowed:
/// in drive mode standard output belongs to the driver's replies.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (!UrlSafety.IsWebLink(url)) throw new ArgumentException($"not a web link: {url}", nameof(url));
        var start = StartInfoFor(url.Trim());
        if (!start.UseShellExecute)
        {
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        if (!start.UseShellExecute)
        {
            process.StandardInput.Close();
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => process.Dispose();
    }

    static ProcessStartInfo StartInfoFor(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell-execute call of Windows (not the cmd.exe "start" built-in) hands a checked
            // http(s) link to the default browser without any command interpreter.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
