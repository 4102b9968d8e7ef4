using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelvaro.Sdk;

/// <summary>Produces the answer to one request; it may wait as long as it likes, until the server stops.</summary>
public delegate Task<PromoResponse> PromoHandler(PromoRequest request, CancellationToken cancellation);

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for the cross-promotion feed. It serves the sample feed and
/// pictures of a content folder (the repository's content/promo), and any path can be given a
/// scripted answer instead: tests use that for error statuses, oversized bodies, a server that
/// accepts and never answers, or a collector that counts what it receives. One request per
/// connection keeps it simple and is all that HttpClient needs.
/// </summary>
public sealed class PromoServer : IDisposable
{
    public const int DefaultPort = 8765;
    public const string FeedPath = "/Cross-Promotions/iOS/Quellmar.xml";

    /// <summary>The origin that the content folder's feed and pages name in their own links.</summary>
    public const string ContentOrigin = "http://127.0.0.1:8765";

    const string FeedFileName = "feed.xml";
    const string IndexFileName = "index.html";
    const int MaxHeaderBytes = 32 * 1024;
    const int MaxRequestBodyBytes = 4 * 1024 * 1024;
    const int FillerChunk = 16 * 1024;
    static readonly TimeSpan RequestReadTimeout = TimeSpan.FromSeconds(10);

    readonly string? contentFolder;
    readonly TcpListener listener;
    readonly ConcurrentDictionary<string, PromoHandler> routes = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stopping = new();
    readonly Task acceptLoop;

    /// <param name="contentFolder">Folder whose files are served; null serves only mapped paths.</param>
    /// <param name="port">0 picks a free port.</param>
    public PromoServer(string? contentFolder = null, int port = 0)
    {
        this.contentFolder = contentFolder is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentFolder));
        listener = new TcpListener(IPAddress.Loopback, port);
        // Lets a test stop a server and start a new one on the same port at once.
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start(backlog: 64);
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public string FeedAddress => Url(FeedPath);

    public string Url(string path) => BaseAddress + path;

    /// <summary>A handler that accepts the request and never answers; the connection closes when the server stops.</summary>
    public static PromoHandler NeverAnswers { get; } = async (_, cancellation) =>
    {
        await Task.Delay(Timeout.Infinite, cancellation).ConfigureAwait(false);
        throw new OperationCanceledException(cancellation);
    };

    /// <summary>Answers <paramref name="path"/> (any method) with <paramref name="handler"/> from now on, ahead of any file.</summary>
    public void Map(string path, PromoHandler handler) => routes[path] = handler;

    public void Map(string path, PromoResponse response) => Map(path, (_, _) => Task.FromResult(response));

    /// <summary>The content/promo folder in <paramref name="startDirectory"/> or the nearest folder above it that has one.</summary>
    public static string? FindContentFolder(string startDirectory)
    {
        for (var folder = new DirectoryInfo(startDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content", "promo");
            if (File.Exists(Path.Combine(candidate, FeedFileName))) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false); }
            catch (Exception failure) when (failure is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var (request, refusal) = await ReadRequestAsync(stream).ConfigureAwait(false);
                var response = refusal ?? await AnswerAsync(request!).ConfigureAwait(false);
                await WriteResponseAsync(stream, request?.Method == "HEAD", response).ConfigureAwait(false);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception failure) when (failure is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
                // The peer went away, the request was too slow, or the server is stopping: just close.
            }
        }
    }

    async Task<PromoResponse> AnswerAsync(PromoRequest request)
    {
        if (routes.TryGetValue(request.Path, out var handler))
        {
            try { return await handler(request, stopping.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { throw; }
            catch (Exception failure) { return PromoResponse.Text(500, failure.Message); }
        }
        if (contentFolder is null) return PromoResponse.NotFound();
        if (request.Method is not ("GET" or "HEAD")) return PromoResponse.Text(405, "Method Not Allowed");
        return ServeFile(request.Path);
    }

    PromoResponse ServeFile(string path)
    {
        var relative = path switch
        {
            FeedPath => FeedFileName,
            "/" => IndexFileName,
            _ => path.TrimStart('/'),
        };
        // Only plain names below the content folder: no parent steps, no backslashes, no hidden files.
        var segments = relative.Split('/');
        if (relative.Contains('\\') || relative.Contains('\0') || segments.Any(segment => segment.Length == 0 || segment.StartsWith('.')))
            return PromoResponse.NotFound();
        var fullPath = Path.GetFullPath(Path.Combine(contentFolder!, relative));
        if (!fullPath.StartsWith(contentFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(fullPath))
            return PromoResponse.NotFound();
        // Only what the feed is made of; anything else in the folder (the tile script) is not published.
        if (ContentTypeOf(fullPath) is not { } contentType) return PromoResponse.NotFound();
        var bytes = File.ReadAllBytes(fullPath);
        if (contentType.StartsWith("text/", StringComparison.Ordinal) || contentType.StartsWith("application/xml", StringComparison.Ordinal))
        {
            // The sample links name the default port; on any other port they are pointed back at this server.
            var text = Encoding.UTF8.GetString(bytes).Replace(ContentOrigin, BaseAddress, StringComparison.Ordinal);
            bytes = Encoding.UTF8.GetBytes(text);
        }
        return PromoResponse.Bytes(200, contentType, bytes);
    }

    static string? ContentTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".xml" => "application/xml; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".html" => "text/html; charset=utf-8",
        _ => null,
    };

    async Task<(PromoRequest? Request, PromoResponse? Refusal)> ReadRequestAsync(NetworkStream stream)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        deadline.CancelAfter(RequestReadTimeout);
        var received = new MemoryStream();
        var chunk = new byte[4096];
        int headerEnd;
        while ((headerEnd = IndexOfHeaderEnd(received)) < 0)
        {
            if (received.Length > MaxHeaderBytes) return (null, PromoResponse.Text(431, "Request Header Fields Too Large"));
            var read = await stream.ReadAsync(chunk, deadline.Token).ConfigureAwait(false);
            if (read == 0) throw new IOException("connection closed before the request ended");
            received.Write(chunk, 0, read);
        }
        var all = received.ToArray();
        var lines = Encoding.ASCII.GetString(all, 0, headerEnd).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal) || !requestLine[1].StartsWith('/'))
            return (null, PromoResponse.Text(400, "Bad Request"));
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) return (null, PromoResponse.Text(400, "Bad Request"));
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        if (headers.ContainsKey("Transfer-Encoding")) return (null, PromoResponse.Text(501, "Chunked requests are not supported"));
        var length = 0L;
        if (headers.TryGetValue("Content-Length", out var declared) && (!long.TryParse(declared, out length) || length < 0))
            return (null, PromoResponse.Text(400, "Bad Request"));
        if (length > MaxRequestBodyBytes) return (null, PromoResponse.Text(413, "Payload Too Large"));
        var body = new byte[length];
        var bodyStart = headerEnd + 4;
        var already = (int)Math.Min(length, all.Length - bodyStart);
        Array.Copy(all, bodyStart, body, 0, already);
        await stream.ReadExactlyAsync(body.AsMemory(already), deadline.Token).ConfigureAwait(false);

        var target = requestLine[1];
        var question = target.IndexOf('?');
        var path = Uri.UnescapeDataString(question < 0 ? target : target[..question]);
        var query = question < 0 ? "" : target[(question + 1)..];
        return (new PromoRequest(requestLine[0], path, query, headers, body), null);
    }

    static int IndexOfHeaderEnd(MemoryStream received) =>
        received.GetBuffer().AsSpan(0, (int)received.Length).IndexOf("\r\n\r\n"u8);

    async Task WriteResponseAsync(NetworkStream stream, bool headOnly, PromoResponse response)
    {
        var head = new StringBuilder()
            .Append($"HTTP/1.1 {response.Status} {ReasonPhrase(response.Status)}\r\n")
            .Append($"Content-Type: {response.ContentType}\r\n");
        if (response.DeclaresLength) head.Append($"Content-Length: {response.Length}\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stopping.Token).ConfigureAwait(false);
        if (headOnly) return;
        await stream.WriteAsync(response.Body, stopping.Token).ConfigureAwait(false);
        var filler = new byte[(int)Math.Min(FillerChunk, Math.Max(1, response.FillerLength))];
        Array.Fill(filler, (byte)'x');
        for (var left = response.FillerLength; left > 0; left -= filler.Length)
            await stream.WriteAsync(filler.AsMemory(0, (int)Math.Min(left, filler.Length)), stopping.Token).ConfigureAwait(false);
    }

    static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        400 => "Bad Request",
        404 => "Not Found",
        405 => "Method Not Allowed",
        413 => "Payload Too Large",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
