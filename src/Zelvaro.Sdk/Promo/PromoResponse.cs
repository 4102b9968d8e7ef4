using System.Text;

namespace Zelvaro.Sdk;

/// <summary>
/// An answer the promotion server writes. Besides plain answers it can stream a filler body of any
/// length, with or without a Content-Length header, which is how tests present an oversized body
/// without holding it in memory.
/// </summary>
public sealed class PromoResponse
{
    PromoResponse(int status, string contentType, byte[] body, long fillerLength, bool declareLength)
    {
        Status = status;
        ContentType = contentType;
        Body = body;
        FillerLength = fillerLength;
        DeclaresLength = declareLength;
    }

    public int Status { get; }
    public string ContentType { get; }
    public byte[] Body { get; }

    /// <summary>Bytes of filler streamed after <see cref="Body"/>.</summary>
    public long FillerLength { get; }

    /// <summary>Whether a Content-Length header is sent; without it the body ends when the connection closes.</summary>
    public bool DeclaresLength { get; }

    public long Length => Body.LongLength + FillerLength;

    public static PromoResponse Bytes(int status, string contentType, byte[] body) => new(status, contentType, body, 0, true);

    public static PromoResponse Text(int status, string text, string contentType = "text/plain; charset=utf-8") =>
        Bytes(status, contentType, Encoding.UTF8.GetBytes(text));

    public static PromoResponse NotFound() => Text(404, "Not Found");

    public static PromoResponse Filler(long length, bool declareLength, string contentType = "application/octet-stream")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new(200, contentType, [], length, declareLength);
    }
}
