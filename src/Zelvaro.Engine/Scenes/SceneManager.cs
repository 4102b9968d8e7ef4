namespace Zelvaro.Engine;

/// <summary>Loads scenes by build index or name. Loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => GameEngine.Current.ActiveScene;
    public static int sceneCountInBuildSettings => GameEngine.Current.Catalog.CountInBuild;

    public static void LoadScene(int buildIndex) => GameEngine.Current.RequestLoad(GameEngine.Current.Catalog.Get(buildIndex), buildIndex.ToString());
    public static void LoadScene(string name) => GameEngine.Current.RequestLoad(GameEngine.Current.Catalog.Get(name), name);

    public static AsyncOperation? LoadSceneAsync(int buildIndex) => GameEngine.Current.RequestLoadAsync(GameEngine.Current.Catalog.Get(buildIndex), buildIndex.ToString());
    public static AsyncOperation? LoadSceneAsync(string name) => GameEngine.Current.RequestLoadAsync(GameEngine.Current.Catalog.Get(name), name);

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => GameEngine.Current.SceneLoaded += value;
        remove => GameEngine.Current.SceneLoaded -= value;
    }
}
