/*
 * Moves the engine from one scene to another. Requests are only recorded; SceneLoads carries them
 * out later, with a direct request ahead of the asynchronous queue. Both routes end in LoadNow,
 * which tears down the active scene, builds the next and raises SceneLoaded.
 */
namespace Zelvaro.Engine;

public sealed partial class GameEngine
{
    SceneDefinition? pendingLoad;
    readonly List<AsyncOperation> asyncLoads = new();

    /// <summary>Asynchronous loads climb this much progress per frame until they reach 0.9.</summary>
    const float AsyncProgressPerFrame = 0.3f;

    internal event Action<Scene>? SceneLoaded;

    internal void RequestLoad(SceneDefinition? def, string what)
    {
        if (def == null) { Debug.Log($"Scene '{what}' couldn't be loaded because it is not in the build list"); return; }
        pendingLoad = def;
    }

    internal AsyncOperation? RequestLoadAsync(SceneDefinition? def, string what)
    {
        if (def == null) { Debug.Log($"Scene '{what}' couldn't be loaded because it is not in the build list"); return null; }
        var op = new AsyncOperation(def);
        asyncLoads.Add(op);
        return op;
    }

    void SceneLoads()
    {
        if (pendingLoad != null)
        {
            var def = pendingLoad;
            // Emptied before loading, so a request made while the new scene builds is kept for the
            // next call.
            pendingLoad = null;
            LoadNow(def);
            return;
        }
        if (asyncLoads.Count == 0) return;
        // Only the head of the queue advances, so one held back by allowSceneActivation also holds
        // those behind it. Progress goes 0.3, 0.6, 0.9 in three calls and the fourth activates.
        var op = asyncLoads[0];
        if (op.progress < 0.9f) op.progress = System.Math.Min(0.9f, op.progress + AsyncProgressPerFrame);
        else if (op.allowSceneActivation)
        {
            asyncLoads.RemoveAt(0);
            LoadNow(op.target);
            op.Complete();
        }
    }

    /// <summary>Replaces the active scene at once: its objects are destroyed, the new one built and created.</summary>
    public void LoadNow(SceneDefinition def)
    {
        var old = ActiveScene;
        // An OnDestroy may create objects in the scene being unloaded; they go with it.
        for (int pass = 0; pass < 8 && old.RootObjects.Count > 0; pass++)
            foreach (var root in old.GetRootGameObjects()) root.DestroyNow();
        old.isLoaded = false;
        var scene = new Scene(def.BuildIndex, def.Name);
        ActiveScene = scene;
        EventSystem.Reset();
        BeginBuild(scene);
        // When the build throws, the new scene is already active and stays so; EndBuild still runs
        // to pair with BeginBuild.
        try { def.Build(); }
        catch (Exception e) { ReportException(e); }
        finally { EndBuild(); }
        var handlers = SceneLoaded;
        if (handlers != null) Guard(() => handlers(scene));
    }

    public void LoadNow(int buildIndex)
    {
        // Throws before anything is destroyed, so an unknown index leaves the current scene
        // loaded.
        var def = Catalog.Get(buildIndex) ?? throw new ArgumentException($"no scene with build index {buildIndex}");
        LoadNow(def);
    }

    public void LoadNow(string name)
    {
        var def = Catalog.Get(name) ?? throw new ArgumentException($"no scene named {name}");
        LoadNow(def);
    }
}
