/*
 * Pins down when Awake and OnEnable run for objects touched by a scene builder. Each test
 * registers a builder in a SceneCatalog, boots the engine with it, and calls LoadNow, which runs
 * the builder and then the callbacks it left pending. Probes and builders write into one shared
 * journal, so comparing the whole list checks order as well as presence.
 */
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

/// <summary>What components see while a scene is being built: Awake after the builder, in creation order.</summary>
public class SceneBuildLifecycleTests
{
    readonly List<string> journal = new();

    [Fact]
    public void Awakes_run_after_the_builder_finished_in_creation_order()
    {
        var catalog = new SceneCatalog();
        catalog.Add(1, "level", () =>
        {
            var a = new GameObject("a");
            Probe.On(a, journal, "a");
            journal.Add("built a");
            var b = new GameObject("b");
            // Probe notes "Awake" before it invokes onAwake, so this entry falls between b.Awake
            // and b.OnEnable. It also shows that a lookup made during Awake finds objects built
            // earlier.
            Probe.On(b, journal, "b", p => p.onAwake = _ => journal.Add($"b sees a's probe: {GameObject.Find("a")?.GetComponent<Probe>() != null}"));
            journal.Add("built b");
        });
        TestHost.Boot(catalog);

        GameEngine.Current.LoadNow(1);

        Assert.Equal(new[] { "built a", "built b", "a.Awake", "a.OnEnable", "b.Awake", "b sees a's probe: True", "b.OnEnable" }, journal);
    }

    [Fact]
    public void An_object_created_inactive_in_a_scene_wakes_when_shown_later()
    {
        var catalog = new SceneCatalog();
        catalog.Add(1, "level", () =>
        {
            var panel = new GameObject("panel");
            Probe.On(panel, journal, "panel");
            // The panel is hidden before the builder returns, so its Awake has not run yet and
            // stays pending; not even OnDisable is noted.
            panel.SetActive(false);
        });
        TestHost.Boot(catalog);
        GameEngine.Current.LoadNow(1);
        TestHost.Frames(2);
        Assert.Empty(journal);

        Assert.Null(GameObject.Find("panel"));
        // Find skips inactive objects, so the panel has to be reached through the scene's list of
        // roots.
        GameEngine.Current.ActiveScene.RootObjects[0].SetActive(true);

        Assert.Equal(new[] { "panel.Awake", "panel.OnEnable" }, journal);
    }

    [Fact]
    public void A_surviving_object_switched_on_by_the_next_scenes_builder_is_enabled()
    {
        var catalog = new SceneCatalog();
        GameObject? survivor = null;
        catalog.Add(0, "menu", () => { });
        // The lambda reads survivor when the scene loads, not when it is registered, so assigning
        // the variable after Boot is enough.
        catalog.Add(1, "level", () => survivor!.SetActive(true));
        TestHost.Boot(catalog);
        survivor = new GameObject("survivor");
        Probe.On(survivor, journal);
        Object.DontDestroyOnLoad(survivor);
        survivor.SetActive(false);
        // Drops the callbacks caused by the setup, leaving only what the load triggers.
        journal.Clear();

        GameEngine.Current.LoadNow(1);

        Assert.Equal(new[] { "OnEnable" }, journal);
    }

    [Fact]
    public void A_component_added_before_a_build_to_an_inactive_object_wakes_when_the_builder_shows_it()
    {
        var catalog = new SceneCatalog();
        GameObject? hidden = null;
        catalog.Add(1, "level", () => hidden!.SetActive(true));
        TestHost.Boot(catalog);
        hidden = new GameObject("hidden");
        Object.DontDestroyOnLoad(hidden);
        hidden.SetActive(false);
        // The journal is not cleared here, so the expected list also proves that adding to an
        // inactive object did not run Awake early.
        Probe.On(hidden, journal);

        GameEngine.Current.LoadNow(1);

        Assert.Equal(new[] { "Awake", "OnEnable" }, journal);
    }
}
