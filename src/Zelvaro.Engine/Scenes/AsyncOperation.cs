namespace Zelvaro.Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 over a few frames and stays there while
/// <see cref="allowSceneActivation"/> is false; once allowed, the scene activates at the end of a frame.
/// </summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal AsyncOperation(SceneDefinition target) { this.target = target; }

    internal readonly SceneDefinition target;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
