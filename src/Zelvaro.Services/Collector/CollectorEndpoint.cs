using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Zelvaro.Services.Storage;

namespace Zelvaro.Services.Collector;

/// <summary>
/// POST /collect: takes a batch of the game's analytics events and answers 200 only once the batch
/// is committed. A body over the cap is refused with 413, one that is not a batch of events with
/// 400, anything but JSON with 415, and a database that cannot take the batch with 503; each refusal
/// is a line in the server's log. A refused batch stores nothing, so the client can send it again.
/// </summary>
public sealed class CollectorEndpoint
{
    public const string Path = "/collect";
    public const int DefaultMaxBodyBytes = 1024 * 1024;

    readonly EventWriter writer;
    readonly ServerLog log;
    readonly int maxBodyBytes;
    readonly Func<DateTime> utcNow;

    public CollectorEndpoint(EventWriter writer, ServerLog log, int maxBodyBytes, Func<DateTime> utcNow)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBodyBytes, 2);
        this.writer = writer;
        this.log = log;
        this.maxBodyBytes = maxBodyBytes;
        this.utcNow = utcNow;
    }

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            await RefuseAsync(context, StatusCodes.Status415UnsupportedMediaType, "the body must be application/json").ConfigureAwait(false);
            return;
        }
        if (request.ContentLength > maxBodyBytes)
        {
            await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"a body of {request.ContentLength} bytes is over the {maxBodyBytes}-byte cap").ConfigureAwait(false);
            return;
        }
        var (body, badStatus, badReason) = await ReadCappedAsync(request.Body, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            await RefuseAsync(context, badStatus, badReason!).ConfigureAwait(false);
            return;
        }
        if (EventBatchParser.Parse(body, utcNow(), out var error) is not { } events)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, error!).ConfigureAwait(false);
            return;
        }

        int stored;
        try
        {
            stored = await writer.WriteAsync(events).ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            // The database's own words stay in the log; the client only needs to know to send again.
            await RefuseAsync(context, StatusCodes.Status503ServiceUnavailable, $"the batch of {events.Count} could not be stored: {failure.Message}",
                "the events could not be stored; send them again later").ConfigureAwait(false);
            return;
        }
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(new { stored, resent = events.Count - stored }), context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// The whole body; or none, with the status and reason to refuse it with, as soon as it passes
    /// the cap (a chunked body declares no length) or its framing is broken.
    /// </summary>
    async Task<(byte[]? Body, int Status, string? Reason)> ReadCappedAsync(Stream body, CancellationToken cancellation)
    {
        var buffer = new ArrayBufferWriter<byte>(16 * 1024);
        var overCap = (default(byte[]), StatusCodes.Status413PayloadTooLarge, $"the body runs over the {maxBodyBytes}-byte cap");
        try
        {
            while (true)
            {
                var read = await body.ReadAsync(buffer.GetMemory(16 * 1024), cancellation).ConfigureAwait(false);
                if (read == 0) return (buffer.WrittenSpan.ToArray(), StatusCodes.Status200OK, null);
                buffer.Advance(read);
                if (buffer.WrittenCount > maxBodyBytes) return overCap;
            }
        }
        catch (BadHttpRequestException tooLarge) when (tooLarge.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel's own, looser cap was hit inside one read (or a chunk declared a size past it).
            return overCap;
        }
        catch (BadHttpRequestException broken)
        {
            // A chunk size that is not a number, or a body cut short.
            return (null, broken.StatusCode is >= 400 and < 500 ? broken.StatusCode : StatusCodes.Status400BadRequest, $"the body is not well framed ({broken.Message})");
        }
        catch (IOException broken) when (!cancellation.IsCancellationRequested)
        {
            // A chunk size too large for any number ("Bad chunk size data"); a client that went away cancels instead.
            return (null, StatusCodes.Status400BadRequest, $"the body is not well framed ({broken.Message})");
        }
    }

    async Task RefuseAsync(HttpContext context, int status, string reason, string? answer = null)
    {
        log.Write($"collector: refused a batch from {context.Connection.RemoteIpAddress} with {status}: {reason}");
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync((answer ?? reason) + "\n", context.RequestAborted).ConfigureAwait(false);
    }
}
