/*
 * Pins down in which frame a coroutine starts, resumes and ends. Each test gets a newly booted
 * engine and one Sequencer, whose Mark notes the text with the current frame number, so "b@2"
 * means that b was reached in frame 2. StartCoroutine runs a sequence at once up to its first
 * yield, and later steps come from the frames that TestHost runs. Expected marks and tick counts
 * therefore include that first step, which costs no frame.
 */
using System.Collections;
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

public class TimedSequenceTests
{
    readonly Sequencer seq;

    public TimedSequenceTests()
    {
        TestHost.Boot();
        seq = new GameObject("seq").AddComponent<Sequencer>();
    }

    /// <summary>
    /// Marks "done" only once the wait is over, so an empty marks list means that the sequence is
    /// still waiting.
    /// </summary>
    IEnumerator WaitThen(YieldInstruction wait)
    {
        yield return wait;
        seq.Mark("done");
    }

    public static TheoryData<string, float, bool> Waits => new()
    {
        // kind, time scale, resumed after 1 s of real time
        { "scaled", 1f, true },
        { "scaled", 0f, false },
        { "scaled", 0.5f, false },
        { "realtime", 1f, true },
        { "realtime", 0f, true },
        { "realtime", 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Scaled_waits_follow_the_time_scale_and_real_time_waits_do_not(string kind, float scale, bool resumed)
    {
        // Set before the wait is created. At scale 0.5 the 1.05 s stepped below amount to 0.525 s
        // scaled, so a scaled wait of 1 s is still pending while a real-time one is over.
        Time.timeScale = scale;
        seq.Run(WaitThen(kind == "scaled" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f)));

        TestHost.Seconds(0.95f);
        Assert.Empty(seq.marks);
        TestHost.Seconds(0.1f);

        Assert.Equal(resumed, seq.marks.Count == 1);
    }

    [Fact]
    public void A_paused_scaled_wait_goes_on_from_where_it_stood_when_time_runs_again()
    {
        seq.Run(WaitThen(new WaitForSeconds(1f)));
        TestHost.Seconds(0.5f);
        Time.timeScale = 0;
        TestHost.Seconds(10f);
        Assert.Empty(seq.marks);

        Time.timeScale = 1;
        // The 0.5 s from before the pause still count: 0.5 + 0.45 = 0.95 s is short of the wait,
        // and the next 0.1 s passes it. The 10 s at scale 0 add nothing.
        TestHost.Seconds(0.45f);
        Assert.Empty(seq.marks);
        TestHost.Seconds(0.1f);
        Assert.Single(seq.marks);
    }

    [Fact]
    public void One_frame_yields_step_once_per_frame_after_update()
    {
        IEnumerator Frames()
        {
            seq.Mark("a");
            yield return null;
            seq.Mark("b");
            yield return null;
            seq.Mark("c");
        }
        TestHost.Frames(1);
        seq.Run(Frames());
        TestHost.Frames(3);

        Assert.Equal(new[] { "a@1", "b@2", "c@3" }, seq.marks);
        // A finished sequence must also leave the engine's list, or ended ones would pile up
        // there.
        Assert.Equal(0, GameEngine.Current.Coroutines.Count);
    }

    [Fact]
    public void A_sequence_started_in_update_does_not_step_again_in_that_frame()
    {
        // The sequence starts inside Update and takes its first step there. Coroutines are stepped
        // after Update in the same frame, so without a guard for new ones "step@1" would appear
        // twice.
        seq.startInUpdate = s => Loop(s);
        static IEnumerator Loop(Sequencer s)
        {
            while (true)
            {
                s.Mark("step");
                yield return null;
            }
        }
        TestHost.Frames(4);

        Assert.Equal(new[] { "step@1", "step@2", "step@3", "step@4" }, seq.marks);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_its_condition_holds()
    {
        bool ready = false;
        seq.Run(WaitThen(new WaitUntil(() => ready)));
        TestHost.Frames(5);
        Assert.Empty(seq.marks);

        // Changed between frames, so frame 6 is the first in which the condition can be seen to
        // hold.
        ready = true;
        TestHost.Frames(1);
        Assert.Equal(new[] { "done@6" }, seq.marks);
    }

    [Fact]
    public void WaitWhile_resumes_once_its_condition_stops_holding()
    {
        bool busy = true;
        seq.Run(WaitThen(new WaitWhile(() => busy)));
        TestHost.Frames(3);
        busy = false;
        TestHost.Frames(1);
        Assert.Equal(new[] { "done@4" }, seq.marks);
    }

    [Fact]
    public void A_nested_iterator_runs_inline_and_its_parent_goes_on_in_the_frame_it_ends()
    {
        IEnumerator Child()
        {
            seq.Mark("child start");
            yield return null;
            seq.Mark("child end");
        }
        IEnumerator Parent()
        {
            seq.Mark("parent start");
            // Yields the iterator itself, without StartCoroutine. The child's first part still
            // runs at once, in frame 1, and the parent goes on in frame 2 without losing a frame
            // to the handover.
            yield return Child();
            seq.Mark("parent end");
        }
        TestHost.Frames(1);
        seq.Run(Parent());
        TestHost.Frames(1);

        Assert.Equal(new[] { "parent start@1", "child start@1", "child end@2", "parent end@2" }, seq.marks);
    }

    [Fact]
    public void A_parent_waiting_on_a_started_sequence_goes_on_in_the_frame_the_child_ends()
    {
        var other = new GameObject("other").AddComponent<Sequencer>();
        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.05f);
            seq.Mark("child end");
        }
        IEnumerator Parent()
        {
            // Here the child is a coroutine of its own, run by another component, so the parent
            // has to be woken when it ends.
            yield return other.StartCoroutine(Child());
            seq.Mark("parent end");
        }
        TestHost.Frames(1);
        seq.Run(Parent());
        TestHost.Frames(5);

        Assert.Equal(2, seq.marks.Count);
        // Compares just the frame numbers after the '@'. The exact frame in which a 0.05 s wait
        // ends, about three frames on, isn't the point and could shift with rounding.
        Assert.Equal(seq.marks[0].Split('@')[1], seq.marks[1].Split('@')[1]);
    }

    [Fact]
    public void Yielding_a_sequence_that_already_ended_does_not_cost_a_frame()
    {
        static IEnumerator Instant() { yield break; }
        IEnumerator Parent()
        {
            // Instant ends inside StartCoroutine, so the parent yields something already finished
            // and must run on within Run; no frame is stepped before the check.
            yield return seq.StartCoroutine(Instant());
            seq.Mark("after");
        }
        TestHost.Frames(1);
        seq.Run(Parent());
        Assert.Equal(new[] { "after@1" }, seq.marks);
    }

    public static TheoryData<string> Endings => new() { "deactivate", "deactivate parent", "destroy", "destroy component" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_ends_when_its_object_is_deactivated_or_destroyed(string how)
    {
        var parent = new GameObject("parent");
        // Needed for the "deactivate parent" case, where the sequence's own object is never
        // switched off itself and only its parent is.
        seq.transform.SetParent(parent.transform);
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        var co = seq.Run(Tick());
        TestHost.Frames(2);

        switch (how)
        {
            case "deactivate": seq.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": Object.Destroy(seq.gameObject); break;
            default: Object.Destroy(seq); break;
        }
        // Read before any further frame, so a single extra tick after the ending fails the test,
        // also in the two destroy cases.
        int stoppedAt = ticks;
        // Switching the objects back on shows that deactivation ended the sequence for good and
        // didn't just pause it.
        if (how.StartsWith("deactivate")) { seq.gameObject.SetActive(true); parent.SetActive(true); }
        TestHost.Frames(3);

        Assert.Equal(stoppedAt, ticks);
        Assert.True(co.isFinished);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_sequence_running()
    {
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        seq.Run(Tick());
        seq.enabled = false;
        TestHost.Frames(3);
        // One step when the sequence starts plus one in each of the three frames.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_does_nothing_and_says_so()
    {
        seq.gameObject.SetActive(false);
        int logStart = Debug.LineCount;
        bool ran = false;
        IEnumerator Body() { ran = true; yield break; }

        var co = seq.StartCoroutine(Body());

        Assert.False(ran);
        // The caller still gets a coroutine object, already finished, so code that checks it or
        // yields on it has something to work with.
        Assert.True(co.isFinished);
        Assert.Contains("Coroutine couldn't be started because the game object 'seq' is inactive!", Debug.LinesSince(logStart));
    }

    [Fact]
    public void StopCoroutine_ends_only_that_sequence()
    {
        int a = 0, b = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator B() { while (true) { b++; yield return null; } }
        var first = seq.StartCoroutine(A());
        seq.StartCoroutine(B());
        seq.StopCoroutine(first);
        TestHost.Frames(2);
        // Both sequences step once on starting. Only B goes on through the two frames, giving 1
        // and 1 + 2 = 3.
        Assert.Equal((1, 3), (a, b));
    }
}
