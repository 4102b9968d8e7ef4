using System.Net;
using System.Text;

namespace Zelvaro.Services.Tests.Support;

/// <summary>A request body that declares no length, so the client sends it in chunks.</summary>
public sealed class StreamingContent(IEnumerable<string> pieces) : HttpContent
{
    public StreamingContent(params string[] pieces) : this((IEnumerable<string>)pieces) { }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
    {
        foreach (var piece in pieces) await stream.WriteAsync(Encoding.UTF8.GetBytes(piece));
    }

    protected override bool TryComputeLength(out long length)
    {
        length = 0;
        return false;
    }
}
