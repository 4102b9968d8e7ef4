/*
 * Accepts connections on a port chosen by the system and serves each on its own task. The
 * constructor starts the listener and the accept loop, so the server is reachable as soon as it
 * exists. ServeAsync buffers input until the blank line that ends the request head, splits off
 * what follows, runs the script and then closes the sending side. One cancellation token is shared
 * by the loop, the reads and the scripts, and Dispose cancels it to end them all.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelvaro.Engine.Tests.Net;

/// <summary>
/// A loopback server that hands each connection, once its request head has arrived, to a script
/// that writes whatever raw bytes it likes (or nothing at all). Misbehaving servers are the point,
/// so it does not try to speak HTTP correctly on its own.
/// </summary>
sealed class ScriptedSocketServer : IDisposable
{
    /// <summary>
    /// bodyStart holds only the body bytes that arrived along with the head and may be empty; a
    /// script that needs the rest must read it from the stream.
    /// </summary>
    public delegate Task Script(string requestHead, byte[] bodyStart, NetworkStream stream, CancellationToken stop);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Script script;
    int connections;

    public ScriptedSocketServer(Script script)
    {
        this.script = script;
        listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>
    /// Port 0 was requested, so the real port is known only from the endpoint of the started
    /// listener.
    /// </summary>
    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public int Connections => Volatile.Read(ref connections);

    /// <summary>
    /// Each header must end with \r\n, because the Connection line is appended straight after them.
    /// </summary>
    public static Script Answer(string status, string headers, byte[] body) => async (_, _, stream, stop) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Connection: close\r\n\r\n"), stop);
        await stream.WriteAsync(body, stop);
    };

    /// <summary>
    /// The length counts encoded bytes, not characters: "é" is one character but two bytes.
    /// </summary>
    public static Script Answer(string status, string text) =>
        Answer(status, $"Content-Type: text/plain; charset=utf-8\r\nContent-Length: {Encoding.UTF8.GetByteCount(text)}\r\n", Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Ends only through cancellation; ServeAsync swallows the resulting exception.
    /// </summary>
    public static readonly Script NeverAnswers = (_, _, _, stop) => Task.Delay(Timeout.Infinite, stop);

    /// <summary>
    /// Cancels pending work but does not wait for it to finish.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Counted on accept, so a client that never completes its request head counts too.
            Interlocked.Increment(ref connections);
            // Not awaited, so a stalled script does not hold up the next connection.
            _ = ServeAsync(client);
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var received = new List<byte>();
                var buffer = new byte[4096];
                int end;
                // The head may arrive in several reads, with its end marker split between them, so
                // the whole buffer is searched again after each one.
                while ((end = IndexOfHeadEnd(received)) < 0)
                {
                    var read = await stream.ReadAsync(buffer, stop.Token);
                    // Zero bytes means the client closed before completing its head; the script is
                    // not run.
                    if (read == 0) return;
                    received.AddRange(buffer.AsSpan(0, read));
                }
                var head = Encoding.ASCII.GetString(received.ToArray(), 0, end);
                // Skips the four marker bytes. For "GET / HTTP/1.1" followed by a blank line, end
                // is 14 and the body starts at 18.
                await script(head, received.Skip(end + 4).ToArray(), stream, stop.Token);
                // Signals the end of the response to clients that read until the stream closes.
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception) { /* the client gave up or the server stops */ }
        }
    }

    static int IndexOfHeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n') return i;
        return -1;
    }
}
