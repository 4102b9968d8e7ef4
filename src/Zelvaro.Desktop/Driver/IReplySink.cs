namespace Zelvaro.Desktop.Driver;

/// <summary>Where the driver's replies go: one UTF-8 JSON object per call, without its line end.</summary>
public interface IReplySink
{
    void Send(ReadOnlySpan<byte> utf8Json);
}
