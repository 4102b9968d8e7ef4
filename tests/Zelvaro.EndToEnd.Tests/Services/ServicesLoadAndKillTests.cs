/*
 * Runs LoadRun in a temporary folder of its own and, besides its verdict, checks that the kill and
 * the resends really took place under load.
 */
using Xunit.Abstractions;
using Zelvaro.EndToEnd.Tests.Reliability;
using Zelvaro.Tools.ServicesLoad;

namespace Zelvaro.EndToEnd.Tests.Services;

/// <summary>The short form of tools/services-load: a few thousand events, 8 clients, resends and one SIGKILL of the server.</summary>
public sealed class ServicesLoadAndKillTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Every_acknowledged_event_is_stored_exactly_once_across_a_kill_of_the_server()
    {
        var log = new TestOutputWriter(output);
        var work = Path.Combine(Path.GetTempPath(), "zelvaro-services-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            var result = await LoadRun.RunAsync(new LoadRunOptions { Events = 4000, Clients = 8, BatchSize = 25, ResendShare = 0.1, Seed = 7 }, work, log);
            log.WriteLine(result.Report());

            Assert.True(result.Passed, result.Report());
            // The kill must fall between 2000 and 3999 acknowledged events: with all 4000 in, it
            // would interrupt nothing.
            Assert.True(result.AcknowledgedAtKill >= 2000 && result.AcknowledgedAtKill < 4000, result.Report());
            // Without a single resend, "exactly once" would go untested.
            Assert.True(result.Resends > 0 && result.ResentReported >= result.Resends, result.Report());
        }
        finally
        {
            // Pooled connections keep database files open, so they are closed before the folder is
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }
}
