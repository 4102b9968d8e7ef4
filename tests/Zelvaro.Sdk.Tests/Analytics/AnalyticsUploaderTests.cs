/*
 * Runs the analytics uploader against a local HTTP collector to check that stored events are
 * delivered, retried and not lost across restarts. Events go from a recorder to the uploader, wait
 * in its outbox in the data folder, and are posted in batches to the collector, which counts what
 * it receives by id. A restart is played by disposing one uploader and making another on the same
 * folder. The collector object outlives the servers started for it, so its counts span all the
 * runs of a test. Most tests call SendPendingAsync for one pass and only one uses the background
 * sender.
 */
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk.Tests.Support;
using Zelvaro.TestServers;

namespace Zelvaro.Sdk.Tests.Analytics;

public sealed class AnalyticsUploaderTests : IDisposable
{
    const string CollectPath = "/collect";
    /// <summary>
    /// An upper limit for waits on the network, so a stuck send fails the test instead of blocking
    /// the run; it is not an expected duration.
    /// </summary>
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    readonly TemporaryFolder data = new();
    readonly CountingCollector collector = new();
    /// <summary>
    /// Chosen once per test and free until StartCollector is called. The address therefore stays
    /// the same while the collector is down and when it comes up.
    /// </summary>
    readonly int port = ScriptedHttpServer.FreePort();

    /// <summary>
    /// Gives each test a fresh engine run, so network state and log lines set by an earlier test do
    /// not carry over.
    /// </summary>
    public AnalyticsUploaderTests() => Zelvaro.Engine.GameEngine.Boot();

    public void Dispose() => data.Dispose();

    string CollectorAddress => $"http://127.0.0.1:{port}{CollectPath}";

    /// <summary>
    /// The caller owns the server; disposing it takes the collector down while its counts remain in
    /// the collector field.
    /// </summary>
    ScriptedHttpServer StartCollector()
    {
        var server = new ScriptedHttpServer(port);
        server.Map(CollectPath, collector.Script);
        return server;
    }

    AnalyticsUploader NewUploader(AnalyticsUploadOptions? options = null) => new(data.Path, CollectorAddress, options);

    /// <summary>
    /// Records two events per level, one progression and one ad, so the pending and received counts
    /// in the tests are twice the number of levels.
    /// </summary>
    static void RecordLevel(IAnalytics analytics, int level)
    {
        analytics.SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(level));
        analytics.SendAdEvent(AdAction.Show, AdType.Interstitial, Zelvaro.Game.Analytics.AdSdkName, "unit/inter1");
    }

    [Fact]
    public async Task Events_kept_while_the_collector_is_down_reach_it_once_after_a_restart()
    {
        var expected = new List<string>();

        // First run: the collector is down, so everything waits in the outbox.
        using (var uploader = NewUploader())
        {
            var recorder = new AnalyticsRecorder(data.Path, uploader: uploader);
            RecordLevel(recorder, 1);
            RecordLevel(recorder, 2);
            expected.AddRange(recorder.Events.Select(e => e.ToJson()));
            // No server listens on the port yet, so the pass reports false and all 2 x 2 = 4
            // events must stay pending.
            Assert.False(await uploader.SendPendingAsync().WaitAsync(HangGuard));
            Assert.Equal(4, uploader.PendingCount);
        }

        // Second run on the same data folder: the old events are still there, new ones join them.
        using (var collectorServer = StartCollector())
        using (var uploader = NewUploader())
        {
            Assert.Equal(4, uploader.PendingCount);
            var recorder = new AnalyticsRecorder(data.Path, uploader: uploader);
            RecordLevel(recorder, 3);
            // This recorder's memory starts empty, so only the two events of level 3 are added to
            // the four from the first run.
            expected.AddRange(recorder.Events.Select(e => e.ToJson()));

            Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));
            Assert.Equal(0, uploader.PendingCount);
        }

        // Third run: nothing is left to send again.
        using (var collectorServer = StartCollector())
        using (var uploader = NewUploader())
        {
            Assert.Equal(0, uploader.PendingCount);
            Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        }

        Assert.Equal(expected, collector.UniqueEvents);
        Assert.Equal(6, collector.Unique);
        // Unique and Received both being 6 means nothing was lost and nothing was sent twice, even
        // by the third run.
        Assert.Equal(6, collector.Received);
    }

    [Fact]
    public async Task The_sender_keeps_the_network_and_log_of_the_run_that_made_it()
    {
        using var collectorServer = StartCollector();
        // Taken before the second Boot below replaces the current run; afterwards it is the only
        // way to reach the log and network of the uploader's own run.
        var madeIn = Zelvaro.Engine.GameEngine.Current;
        using var uploader = NewUploader();
        RecordLevel(new AnalyticsRecorder(data.Path, uploader: uploader), 5);

        // Another run in the same process is offline; the sender's own run is not.
        Zelvaro.Engine.GameEngine.Boot();
        Network.internetReachability = NetworkReachability.NotReachable;

        Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        Assert.Equal(2, collector.Unique);

        // And when its own run goes offline, the failure is written to that run's log.
        madeIn.Net.Reachability = NetworkReachability.NotReachable;
        RecordLevel(new AnalyticsRecorder(data.Path, uploader: uploader), 6);
        Assert.False(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        Assert.Contains(madeIn.Log.LinesSince(0), l => l.StartsWith("Analytics upload to ", StringComparison.Ordinal));
        // Debug now refers to the second run, whose log must stay empty because the failure
        // belongs to the first.
        Assert.Equal(0, Debug.LineCount);
    }

    [Fact]
    public async Task A_batch_stored_but_not_acknowledged_is_sent_again_with_the_same_ids()
    {
        // The collector keeps the batch but the answer never gets home: the same state as a kill
        // between a delivered POST and the trimming of the outbox.
        using var collectorServer = StartCollector();
        // The batch is counted as stored but the sender sees a failure, so it has to keep both
        // events and send them again.
        collector.Mode = CountingCollector.Behaviour.StoreThenFail;
        using (var uploader = NewUploader())
        {
            var recorder = new AnalyticsRecorder(data.Path, uploader: uploader);
            RecordLevel(recorder, 4);
            Assert.False(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        }
        var firstIds = collector.Ids;

        collector.Mode = CountingCollector.Behaviour.Accept;
        using (var uploader = NewUploader())
            Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));

        Assert.Equal(2, collector.Unique);
        // The same two ids arrive twice in the same order: four received but two unique. New ids
        // on the second try would make the collector count the events double.
        Assert.Equal(firstIds.Concat(firstIds), collector.Ids);
    }

    [Fact]
    public async Task Batches_are_json_arrays_no_larger_than_the_batch_size()
    {
        using var collectorServer = StartCollector();
        using var uploader = NewUploader(new AnalyticsUploadOptions { BatchSize = 3 });
        var recorder = new AnalyticsRecorder(data.Path, uploader: uploader);
        for (var level = 1; level <= 3; level++) RecordLevel(recorder, level);
        recorder.SendProgressionEvent(ProgressionStatus.Complete, ProgressionNames.Complete(3));

        Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));

        // Three levels give 6 events and the completion makes 7, which splits into 3 + 3 + 1.
        Assert.Equal([3, 3, 1], collector.BatchSizes);
        Assert.Equal(recorder.Events.Select(e => e.ToJson()), collector.UniqueEvents);
        Assert.Equal(7, collector.Ids.Distinct().Count());
    }

    [Fact]
    public async Task The_background_sender_retries_until_the_collector_comes_up()
    {
        // Short delays keep the test quick: at 20 to 100 ms apart, several attempts can fail in
        // the 250 ms before the collector starts.
        using var uploader = NewUploader(new AnalyticsUploadOptions
        {
            FirstRetryDelay = TimeSpan.FromMilliseconds(20),
            MaxRetryDelay = TimeSpan.FromMilliseconds(100),
        });
        var recorder = new AnalyticsRecorder(data.Path, uploader: uploader);
        uploader.Start();
        RecordLevel(recorder, 9);
        await Task.Delay(250);
        // Failed background attempts must leave both events in the outbox.
        Assert.Equal(2, uploader.PendingCount);

        using var collectorServer = StartCollector();
        await WaitUntil(() => collector.Unique == 2);

        // Once it works, a new event goes out without waiting for a retry.
        recorder.SendProgressionEvent(ProgressionStatus.Complete, ProgressionNames.Complete(9));
        // Waits for the outbox to empty as well, because the collector can count an event before
        // the sender has handled the answer and removed it.
        await WaitUntil(() => collector.Unique == 3 && uploader.PendingCount == 0);
        Assert.Equal(3, collector.Received);
    }

    [Fact]
    public async Task Offline_nothing_is_sent_and_everything_waits()
    {
        using var collectorServer = StartCollector();
        using var uploader = NewUploader();
        var recorder = new AnalyticsRecorder(data.Path, uploader: uploader);
        RecordLevel(recorder, 6);
        Network.internetReachability = NetworkReachability.NotReachable;

        Assert.False(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        // The collector is running here, so zero received shows that the uploader respects the
        // reachability state and does not even try.
        Assert.Equal(0, collector.Received);

        Network.internetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(await uploader.SendPendingAsync().WaitAsync(HangGuard));
        Assert.Equal(2, collector.Unique);
    }

    [Fact]
    public void An_interrupted_save_and_an_unreadable_line_do_not_stop_the_outbox_from_opening()
    {
        // One whole event and one cut off but ended by a newline; only the first can be parsed, so
        // one event is pending.
        File.WriteAllText(data.File(AnalyticsOutbox.FileName),
            "{\"id\":\"kept1\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_01\"}\n{\"id\":\"tor\n");
        // The leftover of a save that stopped halfway. It must be removed on opening and its
        // content must not be taken for events.
        File.WriteAllText(data.File(AnalyticsOutbox.FileName + ".tmp"), "{\"id\":\"half-writ");
        var logStart = Debug.LineCount;

        using var uploader = NewUploader();

        Assert.Equal(1, uploader.PendingCount);
        Assert.False(File.Exists(data.File(AnalyticsOutbox.FileName + ".tmp")));
        Assert.Contains(Debug.LinesSince(logStart), line => line.StartsWith("Analytics outbox: skipped 1 unreadable line"));
    }

    [Theory]
    [InlineData("file:///tmp/collector")]
    [InlineData("collector.local/events")]
    [InlineData("")]
    public void A_collector_address_must_be_http_or_https(string address)
    {
        // Assert.Throws accepts this exact type only, not a derived one. The address is rejected
        // in the constructor, before anything is sent.
        Assert.Throws<ArgumentException>(() => new AnalyticsUploader(data.Path, address));
    }

    /// <summary>
    /// Polls every 20 ms for results of the background sender, which gives the test no task to
    /// await, and fails once HangGuard has passed.
    /// </summary>
    static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + HangGuard;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true");
            await Task.Delay(20);
        }
    }
}
