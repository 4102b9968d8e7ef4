namespace Zelvaro.Desktop.Driver;

/// <summary>A command that answers only after frames have passed (or a screenshot was written).</summary>
abstract class PendingCommand
{
    public bool Done { get; protected set; }

    /// <summary>One more frame ran; answer and set <see cref="Done"/> when it is enough.</summary>
    public virtual void AfterFrame(DriverSession session) { }

    /// <summary>Something outside the frame may have finished it.</summary>
    public virtual void Poll(DriverSession session) { }

    /// <summary>The game quit while this waited: answer now.</summary>
    public abstract void GameQuit(DriverSession session);
}
