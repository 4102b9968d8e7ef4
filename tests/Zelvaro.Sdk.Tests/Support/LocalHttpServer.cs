using System.Net;
using System.Net.Sockets;

namespace Zelvaro.Sdk.Tests.Support;

/// <summary>
/// A promotion server on a free loopback port for one test, with shorthands for the answers tests
/// script: an error status, an oversized body, a server that accepts and never answers, or any handler.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public LocalHttpServer(string? contentFolder = null, int port = 0)
    {
        Server = new PromoServer(contentFolder, port);
    }

    public PromoServer Server { get; }

    public int Port => Server.Port;

    public string Url(string path) => Server.Url(path);

    public void Respond(string path, PromoResponse response) => Server.Map(path, response);

    public void Handle(string path, PromoHandler handler) => Server.Map(path, handler);

    public void RespondNotFound(string path) => Respond(path, PromoResponse.NotFound());

    public void NeverAnswer(string path) => Handle(path, PromoServer.NeverAnswers);

    public void RespondOversized(string path, long length, bool declareLength) => Respond(path, PromoResponse.Filler(length, declareLength));

    /// <summary>A loopback port nothing listens on right now: a server that is down.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => Server.Dispose();
}
