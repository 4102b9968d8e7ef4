/*
 * Checks how objects are found by name, path, tag and component type, and which ones a search
 * passes over. xUnit creates a new instance of the class for every test case, so the constructor
 * boots an engine and builds the same small tree each time: Menu holds Panel and an inactive
 * Hidden, and Panel holds Play. Tests may therefore retag or destroy objects without disturbing
 * one another.
 */
using Zelvaro.Engine;
using Object = Zelvaro.Engine.Object;

namespace Zelvaro.Engine.Tests;

public class LookupTests
{
    readonly GameObject menu;
    readonly GameObject button;

    public LookupTests()
    {
        TestHost.Boot();
        menu = new GameObject("Menu");
        var panel = new GameObject("Panel");
        panel.transform.SetParent(menu.transform);
        button = new GameObject("Play") { tag = "Respawn" };
        button.transform.SetParent(panel.transform);
        button.AddComponent<Button>();
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(menu.transform);
        hidden.AddComponent<Button>();
        // Hidden has a Button too, so a type search that ignored the active state would return one
        // result too many.
        hidden.SetActive(false);
    }

    [Theory]
    [InlineData("Play", true)]
    [InlineData("Menu/Panel/Play", true)]
    [InlineData("/Menu/Panel/Play", true)]
    [InlineData("Menu/Play", false)]
    [InlineData("Hidden", false)]
    [InlineData("Menu/Hidden", false)]
    [InlineData("Nobody", false)]
    public void Find_takes_a_name_or_a_path_from_a_root_and_skips_inactive_objects(string query, bool found)
    {
        Assert.Equal(found ? button : null, GameObject.Find(query));
    }

    [Fact]
    public void Searches_see_surviving_objects_and_skip_inactive_and_destroyed_ones()
    {
        var survivor = new GameObject("Survivor") { tag = "Player" };
        survivor.AddComponent<Button>();
        Object.DontDestroyOnLoad(survivor);

        Assert.Same(survivor, GameObject.FindWithTag("Player"));
        Assert.Same(button, GameObject.FindWithTag("Respawn"));
        // The two are on Play and Survivor; the third Button, on Hidden, must not count.
        Assert.Equal(2, Object.FindObjectsOfType<Button>().Length);
        Assert.Same(button.GetComponent<Button>(), Object.FindObjectOfType<Button>());

        Object.Destroy(button);
        // No frame is stepped after Destroy, so a destroyed object has to vanish from searches at
        // once.
        Assert.Same(survivor.GetComponent<Button>(), Object.FindObjectOfType<Button>());
        Assert.Null(GameObject.FindWithTag("Respawn"));
    }

    [Fact]
    public void A_child_reads_its_roots_tag_and_path()
    {
        menu.tag = "Player";
        Assert.Equal("Player", button.transform.root.tag);
        Assert.True(button.transform.root.CompareTag("Player"));
        Assert.Equal("Menu/Panel/Play", button.Path());
        Assert.Same(button.transform, menu.transform.Find("Panel/Play"));
        // The path matches as far as Play, yet a missing last segment gives null, not the deepest
        // match.
        Assert.Null(menu.transform.Find("Panel/Play/Deeper"));
    }
}
