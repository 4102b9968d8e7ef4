using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Zelvaro.Services.Net;

/// <summary>
/// Starts ASP.NET Core's Kestrel on 127.0.0.1 with nothing else around it: no configuration files,
/// no environment variables, no console logging. The game's own servers (the promotion feed, the
/// publisher's services) are built on this so that they bind, limit and stop the same way.
/// </summary>
public static class LoopbackKestrel
{
    /// <summary>
    /// An application builder that will listen on 127.0.0.1:<paramref name="port"/> (0 picks a free port),
    /// or on <paramref name="address"/> for a server that is meant to be reached from other machines.
    /// </summary>
    public static WebApplicationBuilder CreateBuilder(int port, Action<KestrelServerLimits>? limits = null, IPAddress? address = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(address ?? IPAddress.Loopback, port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            limits?.Invoke(kestrel.Limits);
        });
        return builder;
    }

    /// <summary>Starts <paramref name="app"/> and returns the port it listens on.</summary>
    /// <exception cref="IOException">The port is taken or cannot be bound.</exception>
    public static int Start(WebApplication app)
    {
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        return new Uri(address).Port;
    }

    /// <summary>Stops <paramref name="app"/>, giving requests still running <paramref name="grace"/> to end.</summary>
    public static void Stop(WebApplication app, TimeSpan grace)
    {
        using var deadline = new CancellationTokenSource(grace);
        try { app.StopAsync(deadline.Token).GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
