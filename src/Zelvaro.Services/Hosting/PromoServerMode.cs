/*
 * Finds the content/promo folder, opens a PromoServer on it and blocks until a quit signal. It
 * returns 0 after an orderly stop, and 1 when the folder is missing or opening the server fails
 * with an IOException.
 */
using Zelvaro.Services.Promo;
using Zelvaro.Hosting;

namespace Zelvaro.Services.Hosting;

/// <summary>--promo-server: serves the sample cross-promotion feed of the repository's content/promo folder on 127.0.0.1.</summary>
public static class PromoServerMode
{
    public static int Run(int port, TextWriter output, TextWriter errors)
    {
        var folder = PromoServer.FindContentFolder(AppContext.BaseDirectory) ?? PromoServer.FindContentFolder(Environment.CurrentDirectory);
        if (folder == null)
        {
            errors.WriteLine($"zelvaro-services: no content/promo folder with the sample feed was found above {AppContext.BaseDirectory} or {Environment.CurrentDirectory}");
            return 1;
        }
        // Made before the server, so a Ctrl+C that comes while the server is starting is
        // remembered and Wait returns at once. It is also disposed after the server.
        using var signal = new QuitSignal();
        PromoServer server;
        try
        {
            server = new PromoServer(folder, port);
        }
        catch (IOException e)
        {
            errors.WriteLine($"zelvaro-services: cannot serve on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        using (server)
        {
            output.WriteLine($"Serving {folder} at {server.BaseAddress}/");
            output.WriteLine($"The feed: {server.FeedAddress}");
            output.WriteLine("Ctrl+C stops the server.");
            output.Flush();
            signal.Wait();
        }
        return 0;
    }
}
