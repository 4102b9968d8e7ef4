using System.Data.Common;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelvaro.Services.Net;
using Zelvaro.Services.Promo;
using Zelvaro.Services.Collector;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services;

/// <summary>
/// The publisher's server, on Kestrel at 127.0.0.1: the cross-promotion feed and its pictures and
/// pages, the analytics collector at /collect storing into the event database, and at / the page
/// with the level funnel, the ads per placement and the sessions per day (/summary.json has the
/// same numbers for scripts).
/// </summary>
public sealed class ServicesServer : IDisposable
{
    public const int DefaultPort = PromoServer.DefaultPort;
    public const string SummaryPath = "/summary.json";

    static readonly JsonSerializerOptions SummaryJson = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    readonly ServicesOptions options;
    readonly PromoContent? promo;
    readonly EventWriter writer;
    readonly CollectorEndpoint collector;
    readonly WebApplication app;
    bool disposed;

    /// <exception cref="IOException">The port cannot be bound.</exception>
    /// <exception cref="System.Data.Common.DbException">The database cannot be opened or set up.</exception>
    public ServicesServer(ServicesOptions options)
    {
        this.options = options;
        Log = new ServerLog(options.Log);
        Store = new EventStore(options.Database);
        Store.EnsureSchema();
        promo = options.PromoFolder is null ? null : new PromoContent(options.PromoFolder);
        writer = new EventWriter(Store);
        collector = new CollectorEndpoint(writer, Log, options.MaxBodyBytes, options.UtcNow);
        // The collector reads and caps bodies itself; the server's own cap only stops a runaway upload sooner.
        app = LoopbackKestrel.CreateBuilder(options.Port, limits => limits.MaxRequestBodySize = options.MaxBodyBytes * 2L).Build();
        app.Run(ServeAsync);
        try
        {
            Port = LoopbackKestrel.Start(app);
        }
        catch
        {
            writer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public string CollectorAddress => BaseAddress + CollectorEndpoint.Path;

    public string FeedAddress => BaseAddress + PromoServer.FeedPath;

    public bool ServesFeed => promo is not null;

    public EventStore Store { get; }

    public ServerLog Log { get; }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        LoopbackKestrel.Stop(app, TimeSpan.FromSeconds(5));
        writer.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var readOnly = HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method);
        context.Response.Headers.XContentTypeOptions = "nosniff";
        try
        {
            switch (path)
            {
                case CollectorEndpoint.Path when HttpMethods.IsPost(request.Method):
                    await collector.HandleAsync(context).ConfigureAwait(false);
                    break;
                case CollectorEndpoint.Path:
                    await NotAllowedAsync(context, "POST").ConfigureAwait(false);
                    break;
                case "/" when readOnly:
                    await PageAsync(context).ConfigureAwait(false);
                    break;
                case SummaryPath when readOnly:
                    context.Response.ContentType = "application/json; charset=utf-8";
                    await context.Response.WriteAsync(JsonSerializer.Serialize(ReadSummary(), SummaryJson), context.RequestAborted).ConfigureAwait(false);
                    break;
                case "/" or SummaryPath:
                    await NotAllowedAsync(context, "GET, HEAD").ConfigureAwait(false);
                    break;
                default:
                    if (!readOnly) await NotAllowedAsync(context, "GET, HEAD").ConfigureAwait(false);
                    else if (promo is null) await PromoResponse.NotFound().WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
                    else await promo.Serve(Uri.UnescapeDataString(path), BaseAddress).WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
                    break;
            }
        }
        catch (Exception failure) when (failure is OperationCanceledException or IOException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (DbException failure) when (!context.Response.HasStarted)
        {
            Log.Write($"page: the events cannot be read: {failure.Message}");
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("The events cannot be read right now; try again shortly.\n", context.RequestAborted).ConfigureAwait(false);
        }
    }

    DashboardSummary ReadSummary() => Store.ReadSummary(DateOnly.FromDateTime(options.UtcNow()), options.SessionDays);

    async Task PageAsync(HttpContext context)
    {
        var html = DashboardPage.Render(ReadSummary(), options.UtcNow());
        context.Response.ContentType = "text/html; charset=utf-8";
        // The page is numbers and shapes only: nothing may run or load on it, whatever a client managed to store.
        context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
        context.Response.Headers.CacheControl = "no-store";
        await context.Response.WriteAsync(html, context.RequestAborted).ConfigureAwait(false);
    }

    static async Task NotAllowedAsync(HttpContext context, string allowed)
    {
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = allowed;
        await context.Response.WriteAsync("Method Not Allowed\n", context.RequestAborted).ConfigureAwait(false);
    }
}
