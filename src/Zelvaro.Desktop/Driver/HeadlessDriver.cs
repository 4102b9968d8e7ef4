namespace Zelvaro.Desktop.Driver;

/// <summary>
/// The driver without a window: time stands still between requests, and a request that needs
/// frames gets them at once, 1/60 s each, so the same script gives the same run every time.
/// </summary>
public sealed class HeadlessDriver(IReplySink sink)
{
    public const float FrameSeconds = 1f / 60f;

    readonly DriverSession session = new(sink, screenshots: null);

    /// <summary>No more requests are taken: "quit" was answered or the game quit.</summary>
    public bool Ended => session.Ended || GameEngine.Current.HasQuit;

    public void Handle(ReadOnlyMemory<byte> line)
    {
        session.Execute(line);
        while (session.IsWaiting)
        {
            GameEngine.Current.Step(FrameSeconds);
            session.AfterFrame();
        }
    }

    /// <summary>Answers a request that could not even be read (see <see cref="DriverSession.Refuse"/>).</summary>
    public void Refuse(string reason) => session.Refuse(reason);

    public void Handle(string line) => Handle(System.Text.Encoding.UTF8.GetBytes(line));
}
