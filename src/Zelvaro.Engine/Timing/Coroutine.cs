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
    internal int lastStepFrame = -1;
    /// <summary>A sequence that yielded this one; it goes on in the same pass that this one ends.</summary>
    internal Coroutine? awaitedBy;
    public bool isFinished { get; internal set; }
}
