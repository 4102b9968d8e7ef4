using System.Globalization;

namespace Zelvaro.Services;

/// <summary>The server's own log: one line an event, with its UTC time, to a writer that may be shared by threads.</summary>
public sealed class ServerLog
{
    readonly TextWriter writer;
    readonly object gate = new();

    public ServerLog(TextWriter writer)
    {
        this.writer = writer;
    }

    public void Write(string line)
    {
        var stamped = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} {line}";
        lock (gate)
        {
            writer.WriteLine(stamped);
            writer.Flush();
        }
    }
}
