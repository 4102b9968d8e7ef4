/*
 * Checks when a scene load takes effect and which objects outlive it. The constructor runs before
 * each test and registers two scenes, whose builders each create a Probe that writes its callbacks
 * to the shared journal and a SingleService that is kept in servicesBuilt. Tests enter scene 0
 * with LoadNow, which has finished when it returns, then request further loads through
 * SceneManager and step frames with TestHost to see them happen.
 */
using System.Collections;
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

public class SceneLoadTests
{
    readonly SceneCatalog catalog = new();
    readonly List<string> journal = new();
    readonly List<SingleService> servicesBuilt = new();

    public SceneLoadTests()
    {
        // The field is static and outlives a test. A service left in it by an earlier test would
        // make the first one built here take itself for a copy and destroy itself.
        SingleService.instance = null;
        catalog.Add(0, "menu", () =>
        {
            Probe.On(new GameObject("menu"), journal, "menu");
            // Create returns the component even when its Awake has asked for its own destruction,
            // so rejected copies are recorded as well.
            servicesBuilt.Add(SingleService.Create());
        });
        catalog.Add(1, "level", () =>
        {
            Probe.On(new GameObject("level"), journal, "level");
            servicesBuilt.Add(SingleService.Create());
        });
        TestHost.Boot(catalog);
    }

    [Fact]
    public void A_synchronous_load_takes_effect_at_the_end_of_the_frame()
    {
        GameEngine.Current.LoadNow(0);
        // Runs the menu's first frame, then clears the journal, so that the entries checked below
        // begin with the frame that makes the request.
        TestHost.Frames(1);
        journal.Clear();
        bool requested = false;
        GameEngine.Current.ActiveScene.RootObjects[0].GetComponent<Probe>()!.onUpdate = _ =>
        {
            if (requested) return;
            requested = true;
            SceneManager.LoadScene(1);
            journal.Add($"scene after request: {SceneManager.GetActiveScene().buildIndex}");
        };

        TestHost.Frames(1);

        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The old scene is torn down before the new one wakes, all within the requesting frame.
        // Start and Update of the new scene wait for the next frame, and Skip(6) below passes over
        // these six entries.
        Assert.Equal(new[] { "menu.Update", "scene after request: 0", "menu.OnDisable", "menu.OnDestroy", "level.Awake", "level.OnEnable" }, journal);
        TestHost.Frames(1);
        Assert.Equal(new[] { "level.Start", "level.Update" }, journal.Skip(6));
    }

    [Fact]
    public void An_asynchronous_load_stops_at_ninety_percent_while_activation_is_held_back()
    {
        GameEngine.Current.LoadNow(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        op.allowSceneActivation = false;
        var seen = new List<float>();

        for (int i = 0; i < 10; i++)
        {
            TestHost.Frames(1);
            seen.Add(op.progress);
        }

        Assert.Equal(0.9f, seen[^1]);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        // Comparing the list with its own sorted copy proves that progress never falls from one
        // frame to the next.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        op.allowSceneActivation = true;
        TestHost.Frames(1);

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    sealed class Loader : MonoBehaviour
    {
        public readonly List<string> notes = new();

        public IEnumerator LoadBehindBar(int index)
        {
            var op = SceneManager.LoadSceneAsync(index)!;
            op.allowSceneActivation = false;
            // The loop has to end on progress. The load can't finish until activation is allowed
            // further down, so waiting here for isDone would never end.
            while (op.progress < 0.9f)
            {
                notes.Add($"bar {op.progress:0.0}");
                yield return null;
            }
            notes.Add("ready");
            op.allowSceneActivation = true;
            yield return op;
            notes.Add($"loaded {SceneManager.GetActiveScene().name}");
        }
    }

    [Fact]
    public void A_surviving_sequence_that_waits_on_the_load_resumes_in_the_new_scene()
    {
        GameEngine.Current.LoadNow(0);
        var loader = new GameObject("loader").AddComponent<Loader>();
        // Without this the loader would be destroyed with the menu scene, and its sequence would
        // end before it could note the new scene.
        Object.DontDestroyOnLoad(loader);

        loader.StartCoroutine(loader.LoadBehindBar(1));
        TestHost.Frames(8);

        Assert.Equal("ready", loader.notes[^2]);
        Assert.Equal("loaded level", loader.notes[^1]);
        Assert.StartsWith("bar", loader.notes[0]);
    }

    [Fact]
    public void A_single_instance_survives_loads_and_its_later_copies_remove_themselves_unstarted()
    {
        GameEngine.Current.LoadNow(0);
        TestHost.Frames(3);
        var original = SingleService.instance!;

        SceneManager.LoadScene(1);
        TestHost.Frames(3);
        SceneManager.LoadScene(0);
        TestHost.Frames(3);

        Assert.Equal(3, servicesBuilt.Count);
        Assert.Same(original, SingleService.instance);
        Assert.False(original.isDestroyed);
        Assert.Equal(1, original.starts);
        // Three rounds of three frames give 9, so the original misses no update in the frames
        // where a load happens.
        Assert.Equal(9, original.updates);
        // The first service is the original; the other two destroy themselves in Awake, early
        // enough that neither Start nor Update reaches them.
        Assert.All(servicesBuilt.Skip(1), copy =>
        {
            Assert.True(copy.isDestroyed);
            Assert.Equal(0, copy.starts);
            Assert.Equal(0, copy.updates);
        });
        Assert.Single(GameEngine.Current.PersistentScene.RootObjects);
        Assert.Same(original.gameObject, GameObject.Find("Services"));
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_go_with_it()
    {
        GameEngine.Current.LoadNow(0);
        GameObject? madeDuringUnload = null;
        // The callback runs while LoadNow(1) is tearing the menu down, so the straggler appears
        // after the unload has begun and still must not leak into the new scene.
        GameEngine.Current.ActiveScene.RootObjects[0].GetComponent<Probe>()!.onDestroy = _ => madeDuringUnload = new GameObject("straggler");

        GameEngine.Current.LoadNow(1);

        Assert.NotNull(madeDuringUnload);
        Assert.True(madeDuringUnload!.isDestroyed);
        Assert.DoesNotContain(GameEngine.Current.ActiveScene.RootObjects, g => g.name == "straggler");
    }

    [Fact]
    public void A_scene_outside_the_build_list_is_refused_with_a_log_line()
    {
        GameEngine.Current.LoadNow(0);
        int logStart = Debug.LineCount;

        SceneManager.LoadScene(7);
        var op = SceneManager.LoadSceneAsync(8);
        // The frames give a wrongly queued load time to take effect before the active scene is
        // checked.
        TestHost.Frames(2);

        Assert.Null(op);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains("Scene '7' couldn't be loaded because it is not in the build list", Debug.LinesSince(logStart));
    }
}
