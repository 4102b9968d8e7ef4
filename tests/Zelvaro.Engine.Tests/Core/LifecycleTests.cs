/*
 * Pins down the order in which components receive their lifecycle callbacks. Probe writes each
 * callback's name into the shared journal, with a prefix when it is given one, and can run an
 * action inside a callback. Tests create, switch or destroy objects, step frames, and then compare
 * the whole journal or a filtered part of it. Awake, OnEnable, OnDisable and OnDestroy are
 * expected immediately, whereas Start and Update wait for a frame.
 */
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

public class LifecycleTests
{
    readonly List<string> journal = new();

    /// <summary>
    /// A new instance, and so a new engine and an empty journal, is made for each test.
    /// </summary>
    public LifecycleTests() => TestHost.Boot();

    [Fact]
    public void Creation_runs_awake_and_enable_at_once_and_start_before_the_first_physics_step_and_frame()
    {
        Probe.On(new GameObject("a"), journal, configure: p => p.notePhysics = true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, journal);

        // A step of 0.02 s is long enough for one physics step, which is why FixedUpdate appears
        // exactly once.
        GameEngine.Current.Step(0.02f);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update" }, journal);
    }

    [Fact]
    public void A_component_created_during_update_starts_next_frame_before_its_first_update()
    {
        var spawner = new GameObject("spawner");
        Probe.On(spawner, journal, "spawner", p => p.onUpdate = self =>
        {
            // The check on the frame count creates one late object, in the second frame. It is
            // created while updates are running, so its Start and first Update fall in the third.
            if (Time.frameCount == 2) Probe.On(new GameObject("late"), journal, "late");
        });
        TestHost.Frames(2);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, journal.Where(e => e.StartsWith("late")));

        TestHost.Frames(1);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, journal.Where(e => e.StartsWith("late")));
    }

    [Theory]
    [InlineData(false)] // the object itself is inactive
    [InlineData(true)]  // a parent is inactive
    public void Awake_waits_until_the_object_is_first_active_in_the_hierarchy(bool throughParent)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("child");
        go.transform.SetParent(parent.transform);
        // Either switch leaves the child inactive in the hierarchy, so both cases must give the
        // same journal.
        var switched = throughParent ? parent : go;
        switched.SetActive(false);

        Probe.On(go, journal);
        TestHost.Frames(3);
        Assert.Empty(journal);

        switched.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, journal);
        TestHost.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, journal);
    }

    [Fact]
    public void SetActive_sends_disable_and_enable_down_the_hierarchy_and_start_runs_once()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        Probe.On(parent, journal, "p");
        Probe.On(child, journal, "c");
        TestHost.Frames(1);
        // Drops the creation and first frame entries, so a second Start after reactivation would
        // show up below.
        journal.Clear();

        parent.SetActive(false);
        TestHost.Frames(1);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, journal);
        // Only the parent was switched off: the child keeps its own flag and is inactive through
        // the hierarchy, which is why it comes back with the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        journal.Clear();
        parent.SetActive(true);
        TestHost.Frames(1);
        Assert.Equal(new[] { "p.OnEnable", "c.OnEnable", "p.Update", "c.Update" }, journal);
    }

    [Fact]
    public void OnEnable_of_a_parent_already_sees_its_children_active()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Image>();
        bool? childActiveSeen = null;
        Image? imageSeen = null;
        // OnEnable also runs when the probe is created, with everything active. The values that
        // count are those written again by the reactivation below, so the child must already be
        // active when the parent's callback runs.
        Probe.On(parent, journal, configure: p => p.onEnable = self =>
        {
            childActiveSeen = child.activeInHierarchy;
            imageSeen = self.GetComponentInChildren<Image>();
        });
        parent.SetActive(false);

        parent.SetActive(true);

        Assert.True(childActiveSeen);
        Assert.NotNull(imageSeen);
    }

    [Fact]
    public void An_object_switched_off_by_its_first_components_onenable_does_not_wake_the_others()
    {
        var go = new GameObject("panel");
        // Switched off before the probes are added, so that both would wake in the same
        // activation.
        go.SetActive(false);
        Probe.On(go, journal, "first", p => p.onEnable = self => self.gameObject.SetActive(false));
        Probe.On(go, journal, "second");

        go.SetActive(true);

        // The second probe does not even get Awake, because the object is inactive again by the
        // time its turn comes.
        Assert.Equal(new[] { "first.Awake", "first.OnEnable", "first.OnDisable" }, journal);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_disabled_component_wakes_but_neither_enables_nor_starts_until_enabled()
    {
        // The settings are applied before the callbacks run, so the component is already disabled
        // when it wakes and OnEnable is held back.
        var probe = new GameObject("a").AddComponent<Probe>(p => { p.journal = journal; p.enabled = false; });
        TestHost.Frames(2);
        Assert.Equal(new[] { "Awake" }, journal);

        probe.enabled = true;
        TestHost.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, journal);
    }

    [Fact]
    public void Destroying_a_later_component_during_update_stops_its_update_that_same_frame()
    {
        Probe? victim = null;
        // The lambda reads victim only when a frame runs, by which time the next line has assigned
        // it. The killer is created first and so updates first.
        Probe.On(new GameObject("killer"), journal, "killer", p => p.onUpdate = _ => Object.Destroy(victim!.gameObject));
        victim = Probe.On(new GameObject("victim"), journal, "victim");
        TestHost.Frames(1);

        // Skips the creation entries. The victim's disable and destroy follow within the killer's
        // update, and no victim.Update comes after them.
        Assert.Equal(new[] { "killer.Update", "victim.OnDisable", "victim.OnDestroy" }, journal.SkipWhile(e => e != "killer.Update"));
        Assert.True(victim.isDestroyed);
    }

    [Fact]
    public void Destroy_called_again_from_ondestroy_runs_the_callbacks_once()
    {
        var go = new GameObject("a");
        Probe.On(go, journal, configure: p => p.onDestroy = self => Object.Destroy(self.gameObject));

        // Covers two kinds of repeat: a nested call made from OnDestroy while the object is being
        // destroyed, and a later call on an object already gone.
        Object.Destroy(go);
        Object.Destroy(go);

        Assert.Equal(1, journal.Count(e => e == "OnDestroy"));
        Assert.Equal(1, journal.Count(e => e == "OnDisable"));
    }

    [Fact]
    public void Destroying_a_component_takes_it_off_its_object()
    {
        var go = new GameObject("a");
        var probe = Probe.On(go, journal);
        var image = go.AddComponent<Image>();

        Object.Destroy(probe);
        Object.Destroy(image);

        // Both components leave the list at once, without a frame being stepped.
        Assert.Empty(go.Components);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, journal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on_when_not_rethrowing()
    {
        // Replaces the engine booted by the constructor, and must come before the probes are
        // created so that they belong to this one.
        GameEngine.Boot(new EngineOptions { RethrowExceptions = false });
        // Taken after the boot, so only lines logged by this test are searched.
        int logStart = Debug.LineCount;
        Probe.On(new GameObject("bad"), journal, "bad", p => p.onUpdate = _ => throw new InvalidOperationException("boom"));
        Probe.On(new GameObject("good"), journal, "good");

        TestHost.Frames(2);

        // The bad probe is created first and throws in each of the two frames, giving two recorded
        // exceptions, yet the good one still updates twice.
        Assert.Equal(2, journal.Count(e => e == "good.Update"));
        Assert.Equal(2, GameEngine.Current.Exceptions.Count);
        Assert.Contains(Debug.LinesSince(logStart), l => l.StartsWith("Exception: InvalidOperationException: boom"));
    }
}
