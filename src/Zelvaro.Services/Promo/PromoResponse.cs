using System.Text;
using Microsoft.AspNetCore.Http;

namespace Zelvaro.Services.Promo;

/// <summary>
/// An answer the promotion server writes. Besides plain answers it can stream a filler body of any
/// length, with or without a Content-Length header (without, it goes chunked), which is how the
/// reliability runs present an oversized body without holding it in memory.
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

    /// <summary>Whether a Content-Length header is sent; without it the body is sent in chunks.</summary>
    public bool DeclaresLength { get; }

    public long Length => Body.LongLength + FillerLength;

    public static PromoResponse Bytes(int status, string contentType, byte[] body) => new(status, contentType, body, 0, true);

    public static PromoResponse Text(int status, string text, string contentType = "text/plain; charset=utf-8") =>
        Bytes(status, contentType, Encoding.UTF8.GetBytes(text));

    public static PromoResponse NotFound() => Text(404, "Not Found");

    /// <summary>A redirect (301, 302, 303, 307 or 308) to <paramref name="location"/>, which may be any address at all.</summary>
    public static PromoResponse Redirect(int status, string location)
    {
        if (status is not (301 or 302 or 303 or 307 or 308)) throw new ArgumentOutOfRangeException(nameof(status), status, "not a redirect status");
        return new(status, "text/plain; charset=utf-8", [], 0, true) { Location = location };
    }

    /// <summary>The Location header of a redirect; null for any other answer.</summary>
    public string? Location { get; private init; }

    public static PromoResponse Filler(long length, bool declareLength, string contentType = "application/octet-stream")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new(200, contentType, [], length, declareLength);
    }

    /// <summary>Writes this answer; a HEAD request gets the head alone (Kestrel drops the body).</summary>
    public async Task WriteAsync(HttpResponse response, CancellationToken cancellation)
    {
        response.StatusCode = Status;
        response.ContentType = ContentType;
        if (Location != null) response.Headers.Location = Location;
        if (DeclaresLength) response.ContentLength = Length;
        await response.Body.WriteAsync(Body, cancellation).ConfigureAwait(false);
        if (FillerLength == 0) return;
        var filler = new byte[(int)Math.Min(FillerChunk, FillerLength)];
        Array.Fill(filler, (byte)'x');
        for (var left = FillerLength; left > 0; left -= filler.Length)
            await response.Body.WriteAsync(filler.AsMemory(0, (int)Math.Min(left, filler.Length)), cancellation).ConfigureAwait(false);
    }

    const int FillerChunk = 16 * 1024;
}
