using System.Text;
using Microsoft.AspNetCore.Http;

namespace Zelvaro.Services.Promo;

/// <summary>One request as the promotion server read it. The path is percent-decoded; the query is kept raw.</summary>
public sealed record PromoRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>Reads the whole request; a body over the server's cap throws <see cref="BadHttpRequestException"/> (413).</summary>
    internal static async Task<PromoRequest> ReadAsync(HttpRequest request, string path, CancellationToken cancellation)
    {
        var headers = request.Headers.ToDictionary(header => header.Key, header => header.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, cancellation).ConfigureAwait(false);
        var query = request.QueryString.HasValue ? request.QueryString.Value![1..] : "";
        return new PromoRequest(request.Method, path, query, headers, body.ToArray());
    }
}
