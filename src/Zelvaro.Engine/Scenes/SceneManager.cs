namespace Zelvaro.Engine;

/// <summary>Loads scenes by build index or name. Loads take effect at the end of the frame.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.ActiveScene;
    public static int sceneCountInBuildSettings => Engine.Current.Catalog.CountInBuild;

    public static void LoadScene(int buildIndex) => Engine.Current.RequestLoad(Engine.Current.Catalog.Get(buildIndex), buildIndex.ToString());
    public static void LoadScene(string name) => Engine.Current.RequestLoad(Engine.Current.Catalog.Get(name), name);

    public static AsyncOperation? LoadSceneAsync(int buildIndex) => Engine.Current.RequestLoadAsync(Engine.Current.Catalog.Get(buildIndex), buildIndex.ToString());
    public static AsyncOperation? LoadSceneAsync(string name) => Engine.Current.RequestLoadAsync(Engine.Current.Catalog.Get(name), name);

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Engine.Current.SceneLoaded += value;
        remove => Engine.Current.SceneLoaded -= value;
    }
}
