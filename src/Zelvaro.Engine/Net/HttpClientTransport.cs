using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Zelvaro.Engine;

/// <summary>
/// The real transport: one shared HttpClient. The client's own timeout is switched off because it
/// does not cover reading the body; each request instead runs under one cancellation that spans
/// connect, headers and body, and the body is streamed so an oversized answer is cut off at the cap
/// instead of being buffered whole.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    const int ChunkSize = 16 * 1024;

    readonly HttpClient client;

    public HttpClientTransport()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here, not by the handler, so that only http and https ones are.
            AllowAutoRedirect = false,
            // Decompressed bytes are what is counted against the cap, so a small compressed bomb is caught too.
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Zelvaro", "1.0"));
    }

    /// <summary>How many redirects one request follows before it gives up.</summary>
    public const int MaxRedirects = 5;

    public Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation) =>
        SendAsync(address, (method, uri) => new HttpRequestMessage(method ?? HttpMethod.Get, uri), limits, cancellation);

    public Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation) =>
        SendAsync(address, (method, uri) => new HttpRequestMessage(method ?? HttpMethod.Post, uri)
        {
            Content = method == HttpMethod.Get ? null : new StringContent(json, Encoding.UTF8, "application/json"),
        }, limits, cancellation);

    public void Dispose() => client.Dispose();

    /// <param name="makeRequest">Makes the request for an address; a method, when given, replaces the original one (a 303 turns any request into a GET).</param>
    async Task<HttpResult> SendAsync(Uri address, Func<HttpMethod?, Uri, HttpRequestMessage> makeRequest, HttpLimits limits, CancellationToken cancellation)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(limits.Timeout);
        try
        {
            HttpMethod? method = null;
            var hops = 0;
            HttpResponseMessage response;
            while (true)
            {
                using var request = makeRequest(method, address);
                response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                if (RedirectTarget(response, address) is not { } next) break;
                response.Dispose();
                if (++hops > MaxRedirects)
                    return HttpResult.Failed(HttpFailure.Network, $"more than {MaxRedirects} redirects");
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return HttpResult.Failed(HttpFailure.Network, $"redirected to a {next.Scheme}: address, which is not followed (only http and https are)");
                // As browsers do, a secure page is never left for a plain one.
                if (address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                    return HttpResult.Failed(HttpFailure.Network, "redirected from https to plain http, which is not followed");
                var redirect = (int)response.StatusCode;
                if (redirect == 303 || (redirect is 301 or 302 && request.Method == HttpMethod.Post)) method = HttpMethod.Get;
                address = next;
            }
            using var _ = response;
            var contentType = response.Content.Headers.ContentType?.ToString();
            if (response.Content.Headers.ContentLength > limits.MaxBodyBytes)
                return TooLarge(limits);
            var body = await ReadCappedAsync(response.Content, limits.MaxBodyBytes, deadline.Token).ConfigureAwait(false);
            if (body is null)
                return TooLarge(limits);
            var status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? HttpResult.Success(status, body, contentType)
                : HttpResult.ErrorStatus(status, response.ReasonPhrase, body, contentType);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return HttpResult.Failed(HttpFailure.Cancelled, "request cancelled");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Failed(HttpFailure.Timeout, $"request timed out after {limits.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception failure)
        {
            // Whatever the handler throws (refused, reset, bad TLS, a redirect it will not follow) is a network failure to the game.
            return HttpResult.Failed(HttpFailure.Network, failure.Message);
        }
    }

    /// <summary>Where a redirect answer sends the request next (resolved against <paramref name="from"/>), or null for any other answer.</summary>
    static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308)) return null;
        var location = response.Headers.Location;
        if (location == null) return null;
        return location.IsAbsoluteUri ? location : new Uri(from, location);
    }

    /// <summary>The whole body, or null as soon as it grows past <paramref name="maxBytes"/>.</summary>
    static async Task<byte[]?> ReadCappedAsync(HttpContent content, long maxBytes, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), cancellation).ConfigureAwait(false)) > 0)
            {
                if (body.Length + read > maxBytes) return null;
                body.Write(chunk, 0, read);
            }
            return body.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    static HttpResult TooLarge(HttpLimits limits) =>
        HttpResult.Failed(HttpFailure.TooLarge, $"response body larger than {limits.MaxBodyBytes} bytes");
}
