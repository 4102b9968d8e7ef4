using System.Collections;

namespace Zelvaro.Engine;

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(MonoBehaviour owner) { this.owner = owner; }

    internal readonly MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal int lastStepFrame;
    public bool isFinished { get; internal set; }
}

/// <summary>Resumes every running sequence once per frame, after the frame step.</summary>
public sealed class CoroutineRunner
{
    readonly Engine engine;
    readonly List<Coroutine> running = new();

    internal CoroutineRunner(Engine engine) { this.engine = engine; }

    public int Count => running.Count(c => !c.isFinished);

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.Log($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.isFinished = true;
            return co;
        }
        co.stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.isFinished = true;

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in running)
            if (co.owner == owner) co.isFinished = true;
    }

    internal void Compact() => running.RemoveAll(c => c.isFinished);

    internal void ResumeAll()
    {
        var frame = engine.Clock.frameCount;
        // Index loop: sequences started during the pass were already stepped this frame.
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.isFinished || co.lastStepFrame == frame) continue;
            if (IsReady(co)) Advance(co);
        }
        running.RemoveAll(c => c.isFinished);
    }

    bool IsReady(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return engine.Clock.timeD >= co.resumeAt;
            case WaitForSecondsRealtime: return engine.Clock.unscaledTimeD >= co.resumeAt;
            case WaitUntil u: return Check(u.condition, true);
            case WaitWhile w: return !Check(w.condition, false);
            case Coroutine other: return other.isFinished;
            case AsyncOperation op: return op.isDone;
            default: return true;
        }
    }

    bool Check(Func<bool> condition, bool onError)
    {
        try { return condition(); }
        catch (Exception e) { engine.ReportException(e); return onError; }
    }

    void Advance(Coroutine co)
    {
        co.lastStepFrame = engine.Clock.frameCount;
        while (co.stack.Count > 0 && !co.isFinished)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                engine.ReportException(e);
                co.isFinished = true;
                return;
            }
            if (co.isFinished) return; // stopped from inside its own step
            if (!moved)
            {
                co.stack.Pop();
                continue; // the parent resumes at once, in the same frame
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.stack.Push(nested);
                continue;
            }
            co.waitingOn = yielded;
            switch (yielded)
            {
                case WaitForSeconds w: co.resumeAt = engine.Clock.timeD + w.seconds; break;
                case WaitForSecondsRealtime r: co.resumeAt = engine.Clock.unscaledTimeD + r.seconds; break;
            }
            return;
        }
        co.isFinished = true;
    }
}
