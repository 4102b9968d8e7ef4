using Zelvaro.Desktop.Hosting;
using Zelvaro.Services.Promo;

namespace Zelvaro.EndToEnd.Tests.Driver;

/// <summary>
/// Headless, what the network answers arrives at frames the script fixes, so one script against one
/// server gives the same replies every run: the feed, its pictures and the analytics upload included.
/// </summary>
public sealed class HeadlessNetworkRepeatTests : IDisposable
{
    // Every answer takes a while on the wall clock, longer than the script's frames take to run: only
    // a game that waits for its answers at fixed frames reads them at the same frame every run.
    static readonly TimeSpan Latency = TimeSpan.FromMilliseconds(250);

    readonly PromoServer server = new();
    readonly List<string> collected = new();

    public HeadlessNetworkRepeatTests()
    {
        var content = new PromoContent(PromoServer.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the sample promotion content is missing"));
        foreach (var path in new[] { PromoServer.FeedPath, "/images/entrance.png", "/images/skyline-drift.png", "/images/harbor-rush.png", "/images/dune-rally.png", "/images/frost-circuit.png" })
        {
            server.Map(path, async (request, cancellation) =>
            {
                await Task.Delay(Latency, cancellation);
                return content.Serve(request.Path, server.BaseAddress);
            });
        }
        server.Map("/collect", async (request, cancellation) =>
        {
            lock (collected) collected.Add(request.Path);
            await Task.Delay(Latency, cancellation);
            // A collector that is down: the failure shows in the log, at the same frame every run.
            return PromoResponse.Text(503, "busy");
        });
    }

    public void Dispose() => server.Dispose();

    const string Script = """
        {"cmd":"waitfor","path":"Engine.Current.ActiveScene.name","equals":"Menu","timeout":10}
        {"cmd":"step","frames":180}
        {"cmd":"get","path":"GameData.canShowAds"}
        {"cmd":"widgets"}
        {"cmd":"click","text":"CLAIM"}
        {"cmd":"step","frames":3}
        {"cmd":"widgets"}
        {"cmd":"log","since":0}
        {"cmd":"load","index":1}
        {"cmd":"step","frames":240}
        {"cmd":"analytics"}
        {"cmd":"log","since":0}
        """;

    [Fact]
    public void One_script_against_one_server_gives_the_same_replies_six_runs_out_of_six()
    {
        var options = new CommandLineOptions { FeedUrl = server.FeedAddress, CollectorUrl = server.Url("/collect"), Seed = 11 };
        var runs = new List<List<string>>();
        for (int run = 0; run < 6; run++)
        {
            using var game = new DriverHarness(options);
            runs.Add(game.SendLines(Script + "\n"));
        }

        var first = runs[0];
        Assert.Equal("""{"ok":true,"value":true}""", first[2]);
        // The feed's pictures are in: the entrance popup shows once the welcome gift is claimed.
        Assert.Contains("EntrancePopup", first[6]);
        for (int run = 1; run < runs.Count; run++)
            for (int reply = 0; reply < first.Count; reply++)
                Assert.True(first[reply] == runs[run][reply], $"run {run + 1}, reply {reply + 1} differs:\n{first[reply]}\n{runs[run][reply]}");
        Assert.Contains("Analytics upload to " + server.BaseAddress + " failed", first[^1]);
        // Each run tried the collector as often as every other, its retries counted in game time.
        lock (collected) Assert.True(collected.Count > 0 && collected.Count % runs.Count == 0, $"{collected.Count} posts in {runs.Count} runs");
    }
}
