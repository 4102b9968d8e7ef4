using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Menu;

/// <summary>
/// A fresh engine with the menu at build index 0 and a small stand-in scene at every level index, an
/// in-memory store, and the process-wide flags of a new run. Each test makes its own.
/// </summary>
sealed class MenuHarness
{
    public const float Frame = 1f / 60f;

    public readonly PreferenceStore store = PreferenceStore.InMemory();
    public readonly Dictionary<int, int> levelBuilds = new();

    public MenuHarness() => Boot();

    public SceneCatalog Catalog { get; private set; } = null!;

    /// <summary>A new engine over the same store, as a restart of the game would be.</summary>
    public void Boot()
    {
        Catalog = new SceneCatalog();
        Catalog.Add(0, "Menu", MenuScene.Build);
        for (int level = 1; level <= 24; level++)
        {
            var n = level;
            Catalog.Add(n, "Level" + n, () =>
            {
                levelBuilds[n] = levelBuilds.GetValueOrDefault(n) + 1;
                new GameObject("Level" + n);
            });
        }
        GameEngine.Boot(new EngineOptions { RethrowExceptions = true, Catalog = Catalog });
        PlayerPrefs.Store = store;
        // Nothing listens there: a publisher's server running on the machine's default port stays out of the tests.
        GameSettings.Override(XMLParsingURL.FeedUrlKey, "http://127.0.0.1:9/Cross-Promotions/iOS/Quellmar.xml");
    }

    /// <summary>Loads the menu and runs its first frame, so its start steps have run.</summary>
    public MainMenu OpenMenu()
    {
        GameEngine.Current.LoadNow(0);
        Step();
        return MainMenu.Agent!;
    }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) GameEngine.Current.Step(seconds);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float frame = Frame)
    {
        var frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        Step(frames, frame);
    }

    public int ActiveBuildIndex => SceneManager.GetActiveScene().buildIndex;

    public static bool Active(GameObject? go) => go != null && go.activeInHierarchy;
    public static bool Shown(GameObject? go) => go != null && go.activeSelf;
}
