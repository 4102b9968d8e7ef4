namespace Zelvaro.Desktop.Driver;

/// <summary>Writes each reply as one line to a stream; the host decides when to flush.</summary>
public sealed class StreamReplySink(Stream output) : IReplySink
{
    public void Send(ReadOnlySpan<byte> utf8Json)
    {
        output.Write(utf8Json);
        output.WriteByte((byte)'\n');
    }

    public void Flush() => output.Flush();
}
