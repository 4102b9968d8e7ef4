/*
 * Covers work that is put off to a later frame: Invoke, InvokeRepeating, delayed Destroy and
 * actions posted from another thread. The constructor boots a new engine and an owner component
 * for each test, and time moves only when a test steps it through TestHost. Checks are made a
 * little before and after a due time, so frame rounding doesn't decide them.
 */
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

public class DelayedCallTests
{
    readonly Sequencer owner;

    public DelayedCallTests()
    {
        TestHost.Boot();
        owner = new GameObject("owner").AddComponent<Sequencer>();
    }

    [Theory]
    [InlineData(1f, 1, 1)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(0f, 0, 0)]
    public void Invoke_runs_once_after_its_delay_of_scaled_time(float scale, int callsAfterOneSecond, int callsAfterSixSeconds)
    {
        // At scale 0.5 the first check after the delay comes at 1.05 s real, which is 0.525 s
        // scaled, so nothing has run. After 6.05 s it is 3.025 s and the call has run once. At
        // scale 0 it is never due.
        Time.timeScale = scale;
        int calls = 0;
        owner.Invoke(() => calls++, 1f);

        TestHost.Seconds(0.95f);
        Assert.Equal(0, calls);
        TestHost.Seconds(0.1f);
        Assert.Equal(callsAfterOneSecond, calls);
        TestHost.Seconds(5f);
        Assert.Equal(callsAfterSixSeconds, calls);
    }

    [Fact]
    public void InvokeRepeating_keeps_its_rate_until_cancelled()
    {
        int calls = 0;
        // A named local function and not a lambda, because IsInvoking and CancelInvoke look the
        // call up by name.
        void Tick() => calls++;
        owner.InvokeRepeating(Tick, 0.5f, 1f);

        TestHost.Seconds(2.6f); // 0.5, 1.5, 2.5
        Assert.Equal(3, calls);
        Assert.True(owner.IsInvoking(nameof(Tick)));

        owner.CancelInvoke(nameof(Tick));
        Assert.False(owner.IsInvoking(nameof(Tick)));
        // Uncancelled, the call would have run again at 3.5, 4.5 and 5.5 s, all within this wait.
        TestHost.Seconds(3f);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_call_that_cancels_another_does_not_delay_the_ones_after_it()
    {
        var other = new GameObject("other").AddComponent<Sequencer>();
        var ran = new List<string>();
        // All three calls fall due in the same frame, and the first removes the second while due
        // calls are being run. If that removal upset the pass, "third" would slip to a later frame
        // and be missing below.
        owner.Invoke(() => { ran.Add("first"); other.CancelInvoke(); }, 0.1f);
        other.Invoke(() => ran.Add("cancelled"), 0.1f);
        owner.Invoke(() => ran.Add("third"), 0.1f);

        TestHost.Seconds(0.1f);

        Assert.Equal(new[] { "first", "third" }, ran);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_never_run()
    {
        int calls = 0;
        owner.Invoke(() => calls++, 0.1f);
        Object.Destroy(owner.gameObject);
        TestHost.Seconds(1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_scaled_time()
    {
        var doomed = new GameObject("doomed");
        Object.Destroy(doomed, 0.5f);
        Time.timeScale = 0;
        // Two real seconds are four times the delay, so a countdown in real time would have
        // destroyed the object by now.
        TestHost.Seconds(2f);
        Assert.False(doomed.isDestroyed);

        Time.timeScale = 1;
        TestHost.Seconds(0.55f);
        Assert.True(doomed.isDestroyed);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        int frameRan = -1;
        var t = new Thread(() => GameEngine.Current.Post(() => frameRan = Time.frameCount));
        t.Start();
        // Join makes sure the action has been posted before the check, which then shows that
        // posting alone doesn't run it.
        t.Join();
        Assert.Equal(-1, frameRan);

        TestHost.Frames(1);
        // The frame counter has already advanced when posted work runs, so the first frame reports
        // 1 and not 0.
        Assert.Equal(1, frameRan);
    }
}
