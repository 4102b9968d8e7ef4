using System.Buffers;

namespace Zelvaro.Engine;

/// <summary>
/// Component lifecycle: Awake when a component first sits on an active object (after the builder when a
/// scene is being built), OnEnable/OnDisable as its object or its flag changes, Start before its first
/// physics step or frame, OnDestroy once.
/// </summary>
public sealed partial class GameEngine
{
    readonly List<MonoBehaviour> behaviours = new();
    List<MonoBehaviour> pendingStart = new();
    List<MonoBehaviour> startBatch = new();
    readonly List<MonoBehaviour> deferredCreation = new();
    readonly Stack<List<GameObject>> objectListPool = new();
    bool compactNeeded;
    int building;

    internal void Register(MonoBehaviour mb)
    {
        if (!mb.gameObject.activeInHierarchy) return; // woken when the object is first active
        if (building > 0) { deferredCreation.Add(mb); return; }
        Awaken(mb);
    }

    void Awaken(MonoBehaviour mb)
    {
        if (mb.awoken || mb.isDestroyed || mb.destroying) return;
        mb.awoken = true;
        behaviours.Add(mb);
        try { mb.Awake(); }
        catch (Exception e) { ReportException(e); }
        if (mb.isDestroyed || mb.destroying) return;
        if (mb.enabled && mb.gameObject.activeInHierarchy) CallEnable(mb);
    }

    void CallEnable(MonoBehaviour mb)
    {
        mb.enabledCalled = true;
        try { mb.OnEnable(); }
        catch (Exception e) { ReportException(e); }
        if (!mb.started && !mb.queuedForStart && !mb.isDestroyed)
        {
            mb.queuedForStart = true;
            pendingStart.Add(mb);
        }
    }

    void CallDisable(MonoBehaviour mb)
    {
        mb.enabledCalled = false;
        try { mb.OnDisable(); }
        catch (Exception e) { ReportException(e); }
    }

    internal void RefreshEnabled(MonoBehaviour mb)
    {
        if (!mb.awoken || mb.isDestroyed || mb.destroying) return;
        bool shouldBeEnabled = mb.enabled && mb.gameObject.activeInHierarchy;
        if (shouldBeEnabled && !mb.enabledCalled) CallEnable(mb);
        else if (!shouldBeEnabled && mb.enabledCalled) CallDisable(mb);
    }

    /// <summary>
    /// Called for each object whose active-in-hierarchy state just changed, after the whole subtree's
    /// state was updated (so callbacks see their children's new state).
    /// </summary>
    internal void OnActiveChanged(GameObject go, bool active)
    {
        var comps = go.Components;
        int n = comps.Count;
        if (n == 0) return;
        // A pooled snapshot: callbacks may add or remove components while we walk them.
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) snapshot[i] = comps[i];
            for (int i = 0; i < n; i++)
            {
                // A callback switched the object back; the nested change already did the rest.
                if (go.activeInHierarchy != active) break;
                if (snapshot[i] is not MonoBehaviour mb || mb.isDestroyed || mb.destroying) continue;
                if (active)
                {
                    if (mb.awoken) RefreshEnabled(mb);
                    else if (building > 0) deferredCreation.Add(mb);
                    else Awaken(mb);
                }
                else
                {
                    if (mb.enabledCalled) CallDisable(mb);
                    Coroutines.StopAll(mb);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    internal List<GameObject> RentObjectList() => objectListPool.Count > 0 ? objectListPool.Pop() : new List<GameObject>();

    internal void ReturnObjectList(List<GameObject> list)
    {
        list.Clear();
        objectListPool.Push(list);
    }

    internal void NotifyDestroying(MonoBehaviour mb)
    {
        // The flag stops a Destroy called again from OnDisable or OnDestroy from recursing.
        if (mb.isDestroyed || mb.destroying) return;
        mb.destroying = true;
        if (mb.enabledCalled) CallDisable(mb);
        Coroutines.StopAll(mb);
        CancelTimers(mb, null);
        if (mb.awoken)
        {
            try { mb.OnDestroy(); }
            catch (Exception e) { ReportException(e); }
        }
        mb.isDestroyed = true;
        compactNeeded = true;
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Swap buffers: a Start that enables another component queues it for the next pass.
        (pendingStart, startBatch) = (startBatch, pendingStart);
        int i = 0;
        try
        {
            for (; i < startBatch.Count; i++)
            {
                var mb = startBatch[i];
                mb.queuedForStart = false;
                if (mb.isDestroyed || mb.started) continue;
                if (!mb.isActiveAndEnabled) continue; // queued again when it is next enabled
                mb.started = true;
                try { mb.Start(); }
                catch (Exception e) { ReportException(e); }
            }
        }
        finally
        {
            // When a rethrown failure cut the pass short, the rest keep their place for the next one.
            for (int j = i + 1; j < startBatch.Count; j++) pendingStart.Add(startBatch[j]);
            startBatch.Clear();
        }
    }

    internal void BeginBuild(Scene scene) { building++; LoadingScene = scene; }

    internal void EndBuild()
    {
        LoadingScene = null;
        building--;
        if (building > 0) return;
        // Awake in creation order, once the builder has created everything.
        var created = deferredCreation.ToArray();
        deferredCreation.Clear();
        foreach (var mb in created)
            if (!mb.isDestroyed && mb.gameObject.activeInHierarchy) Awaken(mb);
    }
}
