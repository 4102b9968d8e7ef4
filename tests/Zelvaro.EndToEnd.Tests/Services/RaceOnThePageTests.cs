/*
 * Plays one race against a real services server and follows its events to the dashboard page. The
 * constructor starts the server on a database in a temporary folder; the test points the game's
 * collector and feed at it, closes the feed's popup, finishes level 1 and keeps stepping until the
 * level's row is in the store. Only then is the game disposed, and the stored row, the session
 * count and the page's HTML are checked against each other.
 */
using Zelvaro.Services.Promo;
using System.Diagnostics;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Sdk;
using Zelvaro.Services;
using Zelvaro.Services.Dashboard;
using Zelvaro.Services.Storage;
using static Zelvaro.EndToEnd.Tests.Game.PlayerSteps;

namespace Zelvaro.EndToEnd.Tests.Services;

/// <summary>The publisher's demo: the services server beside the game, a race played, and that race on the page.</summary>
public sealed class RaceOnThePageTests : IDisposable
{
    readonly string folder = DriverHarness.NewDataFolder();
    readonly ServicesServer services;

    /// <summary>
    /// The folder has to exist before the server is built, because the database file is placed in
    /// it. Port 0 lets the system pick a free port, so the test reads the addresses from the server
    /// instead of assuming them.
    /// </summary>
    public RaceOnThePageTests()
    {
        Directory.CreateDirectory(folder);
        services = new ServicesServer(new ServicesOptions
        {
            Port = 0,
            Database = new SqliteEventConnections(Path.Combine(folder, "services.db")),
            PromoFolder = PromoServer.FindContentFolder(AppContext.BaseDirectory),
        });
    }

    public void Dispose()
    {
        services.Dispose();
        // Pooled SQLite connections keep the database file open after use. The pools are emptied
        // once the server has stopped using them and before the folder is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        DriverHarness.DeleteFolder(folder);
    }

    [Fact]
    public async Task A_race_played_against_the_services_shows_on_their_page()
    {
        var options = new CommandLineOptions { Headless = true, Drive = true, CollectorUrl = services.CollectorAddress, FeedUrl = services.FeedAddress };
        FunnelRow level1;
        using (var game = new DriverHarness(options, Path.Combine(folder, "game")))
        {
            game.OpenMenu();
            game.Click("CLAIM");
            // The feed comes from the services too: its entrance tile pops up once its picture is in.
            // The pictures come over real HTTP while the game's clock is virtual: wait on the wall clock.
            var clock = Stopwatch.StartNew();
            string? closeEntrance;
            // Each turn steps the game once, then sleeps 20 ms so that the HTTP replies have real
            // time to arrive.
            while ((closeEntrance = EntranceCloseButton(game)) == null)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the feed's entrance popup did not open");
                game.Step();
                Thread.Sleep(20);
            }
            game.ClickPath(closeEntrance);
            OpenCareerList(game);
            StartCareerLevel(game, 1);
            // The wait stays inside the using block because the game must still be running to send
            // its events.
            DriveToFinish(game, 1);
            // Headless, the game sends as its frames pass: it plays on until its events are in.
            level1 = await WaitForLevelAsync(1, row => row.Completions >= 1, () => game.Step(10));
        }

        // The level's row reads 1, 1, 0 after its number, and the page must show the same three
        // counts with 100 %.
        Assert.Equal(new FunnelRow(1, 1, 1, 0), level1);
        var summary = services.Store.ReadSummary(DateOnly.FromDateTime(DateTime.UtcNow), 14);
        Assert.Equal(1, summary.Sessions[^1].Sessions);

        using var client = new HttpClient();
        var page = await client.GetStringAsync(services.BaseAddress + "/");
        Assert.Contains("<td>level 01</td><td>1</td><td>1</td><td>0</td><td>100 %</td>", page);
    }

    /// <summary>
    /// Gives null while the popup is not up, which keeps the caller's loop going. Both tests may
    /// share a slash: "EntrancePopup/CloseButton" matches.
    /// </summary>
    static string? EntranceCloseButton(DriverHarness game) =>
        game.Widgets().Select(widget => widget.GetProperty("path").GetString()!)
            .FirstOrDefault(path => path.Contains("EntrancePopup/", StringComparison.Ordinal) && path.EndsWith("/CloseButton", StringComparison.Ordinal));

    /// <summary>
    /// Polls the store until the level has a row that satisfies done, calling playOn between reads.
    /// A missing row counts as not there yet, while two rows for one level would make
    /// SingleOrDefault throw. The row is tested before the clock, so one found on the last read is
    /// still accepted.
    /// </summary>
    async Task<FunnelRow> WaitForLevelAsync(int level, Func<FunnelRow, bool> done, Action playOn)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var row = services.Store.ReadSummary(DateOnly.FromDateTime(DateTime.UtcNow), 1).Funnel.SingleOrDefault(row => row.Level == level);
            if (row != null && done(row)) return row;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"level {level} did not reach the page in 30 s: {row}");
            playOn();
            await Task.Delay(20);
        }
    }
}
