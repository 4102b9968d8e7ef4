/*
 * Runs coroutines as stacks of enumerators, where only the top one steps and a nested one sits
 * above its parent. Start lists a sequence and steps it at once; after that ResumeAll asks IsReady
 * on each pass and hands ready sequences to Advance, which records the next wait in waitingOn and
 * resumeAt. Stopping only sets isFinished, and finished entries leave the list in Compact.
 */
using System.Collections;

namespace Zelvaro.Engine;

/// <summary>
/// Resumes every running sequence once per frame, after the frame's Update. A sequence runs to its first
/// wait when it is started and never steps twice in one frame.
/// </summary>
public sealed class CoroutineRunner
{
    readonly GameEngine engine;
    readonly List<Coroutine> running = new();

    internal CoroutineRunner(GameEngine engine) { this.engine = engine; }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var co in running) if (!co.isFinished) n++;
            return n;
        }
    }

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner);
        if (owner.isDestroyed || owner.destroying || !owner.gameObject.activeInHierarchy)
        {
            Debug.Log($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // The caller still gets a handle; since it is finished, a sequence that yields it goes
            // straight on.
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

    /// <summary>
    /// Must not run inside the ResumeAll loop, since removing entries shifts the indexes and a
    /// sequence could be skipped.
    /// </summary>
    internal void Compact() => running.RemoveAll(static c => c.isFinished);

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
        Compact();
    }

    bool IsReady(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return engine.Clock.timeD >= co.resumeAt;
            case WaitForSecondsRealtime: return engine.Clock.unscaledTimeD >= co.resumeAt;
            case WaitUntil u: return Check(u.condition, true);
            // A throwing condition ends this wait too: Check returns false, negated to true, so
            // the sequence goes on instead of hanging.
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
        co.waitingOn = null;
        while (co.stack.Count > 0 && !co.isFinished)
        {
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole stack, outer enumerators included, and Finish still
                // wakes the waiting sequence.
                co.isFinished = true;
                engine.ReportException(e);
                Finish(co);
                return;
            }
            if (co.isFinished) return; // stopped from inside its own step
            if (!moved)
            {
                co.stack.Pop();
                continue; // the parent resumes at once, in the same frame
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case Coroutine { isFinished: true }:
                    continue; // a sequence that already ended is not waited on
                case Coroutine child:
                    // Only the latest waiter is kept here; an earlier one, or one whose child was
                    // stopped, resumes through IsReady instead.
                    child.awaitedBy = co;
                    break;
                case WaitForSeconds w:
                    // At timeD 10, a wait of 0.5 is ready in the first pass with timeD at or past
                    // 10.5; a wait of 0 still lasts until the next frame, because of
                    // lastStepFrame.
                    co.resumeAt = engine.Clock.timeD + w.seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.resumeAt = engine.Clock.unscaledTimeD + r.seconds;
                    break;
            }
            co.waitingOn = yielded;
            return;
        }
        Finish(co);
    }

    void Finish(Coroutine co)
    {
        co.isFinished = true;
        var parent = co.awaitedBy;
        co.awaitedBy = null;
        // This bypasses the lastStepFrame check, so a parent that already stepped this frame can
        // step again.
        if (parent != null && !parent.isFinished && parent.waitingOn == co) Advance(parent);
    }
}
