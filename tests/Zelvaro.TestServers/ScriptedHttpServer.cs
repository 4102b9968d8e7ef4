using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Zelvaro.TestServers;

/// <summary>Writes the answer to one request, well-behaved or not; <c>stop</c> fires when the client goes or the server stops.</summary>
public delegate Task Script(HttpContext context, CancellationToken stop);

/// <summary>
/// A Kestrel server on 127.0.0.1 for tests, answering each path with a script: a plain answer, an
/// error status, an oversized body with or without its length, a server that accepts and never
/// answers, a body that trickles forever, or anything a test writes itself. Paths without a script
/// answer 404.
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    readonly ConcurrentDictionary<string, Script> scripts = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stopping = new();
    readonly WebApplication app;

    /// <param name="port">0 picks a free port.</param>
    public ScriptedHttpServer(int port = 0)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.AddServerHeader = false;
        });
        app = builder.Build();
        app.Run(ServeAsync);
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
    }

    /// <summary>A server that answers every path with <paramref name="script"/>.</summary>
    public ScriptedHttpServer(Script script, int port = 0) : this(port)
    {
        Fallback = script;
    }

    public int Port { get; }

    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public string Url(string path = "/") => BaseAddress + path;

    /// <summary>The script for paths that have none of their own; 404 when not set.</summary>
    public Script? Fallback { get; set; }

    public void Map(string path, Script script) => scripts[path] = script;

    public static Script Answer(int status, string contentType, byte[] body) => async (context, stop) =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body, stop);
    };

    public static Script Text(int status, string text, string contentType = "text/plain; charset=utf-8") =>
        Answer(status, contentType, Encoding.UTF8.GetBytes(text));

    public static Script NotFound { get; } = Text(404, "Not Found");

    /// <summary>Accepts the request and never answers, until the client gives up or the server stops.</summary>
    public static Script NeverAnswers { get; } = (_, stop) => Task.Delay(Timeout.Infinite, stop);

    /// <summary>A 200 with <paramref name="length"/> bytes of filler; without a declared length it goes chunked.</summary>
    public static Script Oversized(long length, bool declareLength, string contentType = "application/octet-stream") => async (context, stop) =>
    {
        context.Response.StatusCode = 200;
        context.Response.ContentType = contentType;
        if (declareLength) context.Response.ContentLength = length;
        var chunk = new byte[16 * 1024];
        Array.Fill(chunk, (byte)'x');
        for (var left = length; left > 0; left -= chunk.Length)
            await context.Response.Body.WriteAsync(chunk.AsMemory(0, (int)Math.Min(left, chunk.Length)), stop);
    };

    /// <summary>Declares <paramref name="declaredLength"/> bytes, sends <paramref name="first"/> and then stalls.</summary>
    public static Script BodyThenStall(long declaredLength, byte[] first) => async (context, stop) =>
    {
        context.Response.ContentLength = declaredLength;
        await context.Response.Body.WriteAsync(first, stop);
        await context.Response.Body.FlushAsync(stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    /// <summary>A body that never ends, one byte every <paramref name="interval"/>: every read succeeds quickly.</summary>
    public static Script Trickle(TimeSpan interval) => async (context, stop) =>
    {
        context.Response.ContentType = "text/plain";
        while (true)
        {
            await context.Response.Body.WriteAsync("x"u8.ToArray(), stop);
            await context.Response.Body.FlushAsync(stop);
            await Task.Delay(interval, stop);
        }
    };

    /// <summary>A loopback port nothing listens on right now: a server that is down.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        if (stopping.IsCancellationRequested) return;
        stopping.Cancel();
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
        {
            try { app.StopAsync(grace.Token).GetAwaiter().GetResult(); }
            catch (OperationCanceledException) { }
        }
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        stopping.Dispose();
    }

    async Task ServeAsync(HttpContext context)
    {
        var script = scripts.GetValueOrDefault(context.Request.Path.Value ?? "/") ?? Fallback ?? NotFound;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted);
        try
        {
            await script(context, stop.Token);
        }
        catch (Exception) when (stop.IsCancellationRequested)
        {
            // The client went away or the server is stopping: drop the connection without an answer.
            context.Abort();
        }
    }
}
