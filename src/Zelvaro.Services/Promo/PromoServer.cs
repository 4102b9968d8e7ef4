using System.Collections.Concurrent;
using Zelvaro.Services.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Zelvaro.Services.Promo;

/// <summary>Produces the answer to one request; it may wait as long as it likes, until the server stops.</summary>
public delegate Task<PromoResponse> PromoHandler(PromoRequest request, CancellationToken cancellation);

/// <summary>
/// The cross-promotion feed server, on Kestrel at 127.0.0.1. It serves the sample feed and pictures
/// of a content folder (the repository's content/promo), and any path can be given a scripted
/// answer instead: the reliability runs use that for hostile feeds, error statuses, oversized
/// bodies and a server that accepts and never answers.
/// </summary>
public sealed class PromoServer : IDisposable
{
    public const int DefaultPort = 8765;
    public const string FeedPath = "/Cross-Promotions/iOS/Quellmar.xml";

    /// <summary>The origin that the content folder's feed and pages name in their own links.</summary>
    public const string ContentOrigin = "http://127.0.0.1:8765";

    const int MaxRequestBodyBytes = 4 * 1024 * 1024;

    readonly PromoContent? content;
    readonly ConcurrentDictionary<string, PromoHandler> routes = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stopping = new();
    readonly WebApplication app;

    /// <param name="contentFolder">Folder whose files are served; null serves only mapped paths.</param>
    /// <param name="port">0 picks a free port.</param>
    /// <exception cref="IOException">The port cannot be bound.</exception>
    public PromoServer(string? contentFolder = null, int port = 0)
    {
        content = contentFolder is null ? null : new PromoContent(contentFolder);
        app = LoopbackKestrel.CreateBuilder(port, limits => limits.MaxRequestBodySize = MaxRequestBodyBytes).Build();
        app.Run(ServeAsync);
        Port = LoopbackKestrel.Start(app);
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
    public static string? FindContentFolder(string startDirectory) => PromoContent.FindFolder(startDirectory);

    public void Dispose()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        LoopbackKestrel.Stop(app, TimeSpan.FromSeconds(2));
        stopping.Dispose();
    }

    async Task ServeAsync(HttpContext context)
    {
        using var cancellation = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted);
        try
        {
            var response = await AnswerAsync(context, cancellation.Token).ConfigureAwait(false);
            await response.WriteAsync(context.Response, cancellation.Token).ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is OperationCanceledException or IOException && cancellation.IsCancellationRequested)
        {
            // The peer went away or the server is stopping: close without an answer.
            context.Abort();
        }
    }

    async Task<PromoResponse> AnswerAsync(HttpContext context, CancellationToken cancellation)
    {
        var path = Uri.UnescapeDataString(context.Request.Path.Value ?? "/");
        if (routes.TryGetValue(path, out var handler))
        {
            PromoRequest request;
            try { request = await PromoRequest.ReadAsync(context.Request, path, cancellation).ConfigureAwait(false); }
            catch (BadHttpRequestException refused) { return PromoResponse.Text(refused.StatusCode, refused.Message); }
            try { return await handler(request, cancellation).ConfigureAwait(false); }
            catch (OperationCanceledException) { throw; }
            catch (Exception failure) { return PromoResponse.Text(500, failure.Message); }
        }
        if (content is null) return PromoResponse.NotFound();
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            return PromoResponse.Text(405, "Method Not Allowed");
        return content.Serve(path, BaseAddress);
    }
}
