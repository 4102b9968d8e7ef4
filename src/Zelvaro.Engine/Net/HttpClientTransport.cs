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
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            // Decompressed bytes are what is counted against the cap, so a small compressed bomb is caught too.
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Zelvaro", "1.0"));
    }

    public Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Get, address), limits, cancellation);

    public Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation) =>
        SendAsync(() => new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        }, limits, cancellation);

    public void Dispose() => client.Dispose();

    async Task<HttpResult> SendAsync(Func<HttpRequestMessage> makeRequest, HttpLimits limits, CancellationToken cancellation)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(limits.Timeout);
        try
        {
            using var request = makeRequest();
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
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
