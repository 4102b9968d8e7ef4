using System.Text.Json;
using Zelvaro.Engine;
using Zelvaro.Game;
using Zelvaro.Sdk.Tests.Support;

namespace Zelvaro.Sdk.Tests.Analytics;

public sealed class AnalyticsRecorderTests : IDisposable
{
    // Each test logs into an engine of its own.
    public AnalyticsRecorderTests() => GameEngine.Boot();

    readonly TemporaryFolder data = new();
    readonly List<AnalyticsRecorder> recorders = new();
    /// <summary>
    /// Seconds on the fake clock. Recorders read it through a closure, so an assignment takes
    /// effect at once for those already made.
    /// </summary>
    double now;

    public void Dispose()
    {
        // Recorders are closed before the folder is deleted, because they write to it in the
        // background.
        foreach (var recorder in recorders) recorder.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Calling this twice in one test gives two recorders on the same folder, which is how a second
    /// run of the game is imitated.
    /// </summary>
    AnalyticsRecorder NewRecorder() => Kept(new AnalyticsRecorder(data.Path, () => now));

    AnalyticsRecorder Kept(AnalyticsRecorder recorder)
    {
        recorders.Add(recorder);
        return recorder;
    }

    // The file is written in the background; what a test reads is what was recorded before it.
    string[] FileLines()
    {
        // Flushes every listed recorder and demands success, so a test whose writes are meant to
        // fail has to call Flush itself.
        foreach (var recorder in recorders) Assert.True(recorder.Flush());
        return File.ReadAllLines(data.File(AnalyticsRecorder.FileName));
    }

    [Fact]
    public void Every_event_is_one_json_line_in_the_driver_shape_and_kept_in_order()
    {
        var recorder = NewRecorder();

        recorder.SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(5));
        recorder.SendAdEvent(AdAction.Show, AdType.RewardedVideo, Game.Analytics.AdSdkName, "unit/rewarded", 1.5);
        // Sent without a duration, so its expected line has no duration field at all, rather than
        // a zero.
        recorder.SendAdEvent(AdAction.FailedShow, AdType.Interstitial, Game.Analytics.AdSdkName, "unit/inter");
        recorder.SendAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, Game.Analytics.AdSdkName, "unit/rewarded");
        recorder.SendProgressionEvent(ProgressionStatus.Fail, ProgressionNames.Fail(5));

        string[] expected =
        [
            """{"kind":"progression","status":"start","name":"level_start_05"}""",
            """{"kind":"ad","action":"show","type":"rewarded","sdk":"admob","placement":"unit/rewarded","duration":1.5}""",
            """{"kind":"ad","action":"failed_show","type":"interstitial","sdk":"admob","placement":"unit/inter"}""",
            """{"kind":"ad","action":"reward_received","type":"rewarded","sdk":"admob","placement":"unit/rewarded"}""",
            """{"kind":"progression","status":"fail","name":"level_fail_05"}""",
        ];
        Assert.Equal(expected, FileLines());
        // Memory and file must hold the same JSON in the same order.
        Assert.Equal(expected, recorder.Events.Select(e => e.ToJson()));

        // A second run appends to the same file; the new run's memory starts empty.
        var next = NewRecorder();
        next.SendProgressionEvent(ProgressionStatus.Complete, ProgressionNames.Complete(21));
        Assert.Equal(expected.Append("""{"kind":"progression","status":"complete","name":"level_complete_21"}"""), FileLines());
        Assert.Single(next.Events);
    }

    [Theory]
    [InlineData(ProgressionStatus.Start, 5, "level_start_05")]
    [InlineData(ProgressionStatus.Start, 21, "level_start_21")]
    [InlineData(ProgressionStatus.Complete, 7, "level_complete_07")]
    [InlineData(ProgressionStatus.Fail, 7, "level_fail_07")]
    [InlineData(ProgressionStatus.Start, 1, "level_start_01")]
    [InlineData(ProgressionStatus.Complete, 124, "level_complete_124")]
    public void Progression_names_carry_the_level_with_at_least_two_digits(ProgressionStatus status, int level, string name)
    {
        // Padding is a minimum and not a fixed width: 7 becomes 07, while 124 keeps its three
        // digits.
        Assert.Equal(name, ProgressionNames.For(status, level));
    }

    [Fact]
    public void Timers_exclude_paused_time_and_a_stop_ends_them()
    {
        var recorder = NewRecorder();
        // The timer runs from 0 to 2 and from 7 to 8.5, so it should give 2 + 1.5 = 3.5. Counting
        // the second pause would add the stretch from 2 to 7, and restarting at the second resume
        // would lose the second from 7 to 8.
        recorder.StartTimer("unit/rewarded");
        now = 2;
        recorder.PauseTimer("unit/rewarded");
        now = 7;
        recorder.PauseTimer("unit/rewarded");   // already paused: the pause must not count twice
        recorder.ResumeTimer("unit/rewarded");
        now = 8;
        recorder.ResumeTimer("unit/rewarded");  // already running: must not restart the running stretch
        now = 8.5;

        var elapsed = recorder.StopTimer("unit/rewarded");
        recorder.SendAdEvent(AdAction.Show, AdType.RewardedVideo, Game.Analytics.AdSdkName, "unit/rewarded", elapsed);

        Assert.Equal(3.5, elapsed, 9);
        Assert.EndsWith("\"duration\":3.5}", FileLines().Single());
        // Stopping removes the running time, so a second stop gives 0, the same as a name that was
        // never started; neither throws.
        Assert.Equal(0, recorder.StopTimer("unit/rewarded"));
        Assert.Equal(0, recorder.StopTimer("never started"));
    }

    [Fact]
    public void Starting_a_timer_again_restarts_it_and_timers_are_independent()
    {
        var recorder = NewRecorder();
        recorder.StartTimer("a");
        recorder.StartTimer("b");
        now = 4;
        recorder.PauseTimer("b");
        // Restarting "a" at 4 discards its first four seconds, so it gives 5 - 4 = 1, while "b"
        // keeps the 4 it had when paused.
        recorder.StartTimer("a");
        now = 5;

        Assert.Equal(1, recorder.StopTimer("a"), 9);
        Assert.Equal(4, recorder.StopTimer("b"), 9);
    }

    [Fact]
    public void A_line_torn_by_a_kill_stays_apart_from_the_next_event()
    {
        // No newline follows the fragment, so the recorder has to begin a new line before its
        // first event.
        File.WriteAllText(data.File(AnalyticsRecorder.FileName), "{\"kind\":\"progression\",\"status\":\"start\",\"na");

        NewRecorder().SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(3));

        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"kind":"progression","status":"start","name":"level_start_03"}""", lines[1]);
        // Parsing throws if the line is not a complete JSON document, which would fail the test.
        using var _ = JsonDocument.Parse(lines[1]);
    }

    [Fact]
    public void An_unwritable_data_folder_is_said_once_and_the_events_are_still_kept()
    {
        // A plain file stands where the folder should be, so nothing can be created beneath that
        // path, whatever rights the test runs with.
        var notAFolder = data.File("occupied");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var logStart = Debug.LineCount;
        var recorder = Kept(new AnalyticsRecorder(notAFolder, () => now));

        recorder.SendProgressionEvent(ProgressionStatus.Start, ProgressionNames.Start(1));
        recorder.Flush();
        // A second failed write after the first was already reported: the event must be kept, but
        // no second log line may appear.
        recorder.SendProgressionEvent(ProgressionStatus.Fail, ProgressionNames.Fail(1));
        recorder.Flush();

        Assert.Equal(2, recorder.Events.Count);
        Assert.Single(Debug.LinesSince(logStart), line => line.StartsWith("Analytics file cannot be written"));
    }

    [Fact]
    public void The_impression_registry_keeps_each_ad_object_under_its_unit_id()
    {
        var recorder = NewRecorder();
        // Two separate objects, so the comparison also shows that each was stored with its own
        // unit id and in the order of the calls.
        object interstitial = new(), rewarded = new();

        recorder.SubscribeImpressionRevenue("unit/inter2", interstitial);
        recorder.SubscribeImpressionRevenue("unit/rewarded", rewarded);

        Assert.Equal([new ImpressionSubscription("unit/inter2", interstitial), new ImpressionSubscription("unit/rewarded", rewarded)],
            recorder.ImpressionSubscriptions);
        // Subscriptions are held in memory only; with no event sent, the event file is not
        // created.
        Assert.False(File.Exists(data.File(AnalyticsRecorder.FileName)));
    }

    [Fact]
    public void The_impression_registry_lets_go_of_ads_nobody_holds_any_more()
    {
        var recorder = NewRecorder();
        object kept = new();
        recorder.SubscribeImpressionRevenue("unit/kept", kept);

        var firstReleased = RegisterReleasedAds(recorder, 10_000);
        // The second collection picks up objects that only became collectable once finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        recorder.SubscribeImpressionRevenue("unit/last", new object());

        Assert.False(firstReleased.IsAlive);
        Assert.Contains(recorder.ImpressionSubscriptions, s => ReferenceEquals(s.AdObject, kept));
        // 10,002 ads were registered. The limit is loose because the test only needs to show that
        // dead entries are cleared away, not exactly when.
        Assert.True(recorder.ImpressionSubscriptions.Count < 100);
        // Without this the runtime could treat kept as dead after its last use and collect it
        // early, which would break the check that it is still registered.
        GC.KeepAlive(kept);
    }

    // Outside the test's frame, so nothing on its stack keeps the ads alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference RegisterReleasedAds(AnalyticsRecorder recorder, int count)
    {
        WeakReference? first = null;
        // The ads share three unit ids, unit/0 to unit/2, so entries have to be released by object
        // and not by id.
        for (var i = 0; i < count; i++)
        {
            var ad = new object();
            // Only a weak reference leaves this method; returning the ad itself would keep it
            // alive and defeat the test.
            first ??= new WeakReference(ad);
            recorder.SubscribeImpressionRevenue("unit/" + (i % 3), ad);
        }
        return first!;
    }
}
